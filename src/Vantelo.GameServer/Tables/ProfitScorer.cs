using Vantelo.Poker.Hands;

namespace Vantelo.GameServer.Tables;

/// <summary>Scores a hand by the seat's net gain in big blinds, so results at different blinds compare.</summary>
public sealed class ProfitScorer : IHandScorer
{
    public double Score(HoldemHand hand, HandResult result, int seat) =>
        Math.Round(result.Seat(seat).Profit / (double)hand.Setup.BigBlind, 2);
}
