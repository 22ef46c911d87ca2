using Vantelo.Poker.Hands;

namespace Vantelo.GameServer.Bots;

/// <summary>Decides a bot's action for its turn; the same seed and situations give the same decisions.</summary>
public interface IBotPolicy
{
    PlayerAction Decide(HoldemHand hand, LegalActions legal);
}
