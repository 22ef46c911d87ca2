using Vantelo.Poker.Hands;

namespace Vantelo.GameServer.Tables;

/// <summary>Gives a seat its score for a finished hand.</summary>
public interface IHandScorer
{
    double Score(HoldemHand hand, HandResult result, int seat);
}
