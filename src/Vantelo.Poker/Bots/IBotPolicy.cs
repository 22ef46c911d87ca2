using Vantelo.Poker.Hands;

namespace Vantelo.Poker.Bots;

/// <summary>Chooses a bot's action for its turn; the same seed and the same situations give the same choices.</summary>
public interface IBotPolicy
{
    /// <summary>An action for the seat to act, always one that <see cref="HoldemHand.Validate"/> accepts.</summary>
    PlayerAction Decide(HoldemHand hand, LegalActions legal);
}
