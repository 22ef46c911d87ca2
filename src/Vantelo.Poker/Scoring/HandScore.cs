using Vantelo.Poker.Hands;

namespace Vantelo.Poker.Scoring;

/// <summary>The score of a seat on a hand: its net gain in big blinds, rounded to hundredths.</summary>
/// <remarks>
/// <code>score = round(profit / bigBlind, 2)   (profit = final stack - starting stack; halves round away from zero)</code>
/// Every table that deals the same recorded hand starts each seat with the same stack and blinds, so the scores of one
/// seat of one deal compare directly, whatever the opponents did; dividing by the big blind keeps them comparable between
/// blind levels too. Folding a hand loses only what was put in, so a good fold scores higher than a bad call.
/// The quotient is taken and rounded in decimal arithmetic: a double cannot hold a half such as 81.725 and would round
/// it down. A score that rounds to zero is a plain zero, never a negative one.
/// </remarks>
public static class HandScore
{
    /// <summary>The score of a net gain at a big blind, as carried between server and client.</summary>
    public static double Of(long profit, long bigBlind) => (double)Exact(profit, bigBlind);

    /// <summary>The score of a net gain at a big blind, exactly to the hundredth.</summary>
    public static decimal Exact(long profit, long bigBlind)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(bigBlind);
        var rounded = decimal.Round((decimal)profit / bigBlind, 2, MidpointRounding.AwayFromZero);
        return rounded == 0 ? 0m : rounded;
    }

    /// <summary>The score of a seat of a complete hand.</summary>
    public static double Of(HoldemHand hand, int seat)
    {
        ArgumentNullException.ThrowIfNull(hand);
        if (!hand.IsComplete)
        {
            throw new InvalidOperationException("The hand is not complete");
        }

        return Of(hand.StackOf(seat) - hand.StartStackOf(seat), hand.Setup.BigBlind);
    }
}
