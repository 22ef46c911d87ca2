using Vantelo.Poker.Cards;
using Vantelo.Poker.Deals;
using Vantelo.Poker.Evaluation;

namespace Vantelo.Poker.Hands;

/// <summary>How one seat's hand ended.</summary>
/// <param name="Won">Chips taken from pots.</param>
/// <param name="Returned">Chips of its own bets that nobody matched and that came back.</param>
/// <param name="Contributed">Chips left in the pots (put in, less the returned part).</param>
/// <param name="Best">The best five cards when the seat showed its hand at the showdown.</param>
public sealed record SeatResult(
    int Seat,
    HoleCards Hole,
    long StartStack,
    long Contributed,
    long Won,
    long Returned,
    long FinalStack,
    bool Folded,
    bool Left,
    bool Showed,
    BestHand? Best)
{
    /// <summary>The seat id, "s1" to "s9".</summary>
    public string SeatId => SeatIds.Of(Seat);

    /// <summary>Everything the seat takes back at the end: pot winnings and returned chips.</summary>
    public long WinAmount => Won + Returned;

    /// <summary>The net gain of the hand (negative for a loss).</summary>
    public long Profit => FinalStack - StartStack;
}
