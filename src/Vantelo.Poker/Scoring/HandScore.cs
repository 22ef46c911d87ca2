using System.Globalization;
using Vantelo.Poker.Hands;

namespace Vantelo.Poker.Scoring;

/// <summary>The score of a seat on a hand: its net gain in big blinds, rounded to hundredths.</summary>
/// <remarks>
/// <code>score = round(profit / bigBlind, 2)   (profit = final stack - starting stack; halves round away from zero)</code>
/// Every table that deals the same recorded hand starts each seat with the same stack and blinds, so the scores of one
/// seat of one deal compare directly, whatever the opponents did; dividing by the big blind keeps them comparable between
/// blind levels too. Folding a hand loses only what was put in, so a good fold scores higher than a bad call.
/// Scores are shown and stored with the format "0.##" in the invariant culture.
/// </remarks>
public static class HandScore
{
    /// <summary>The display and storage format of scores.</summary>
    public const string Format = "0.##";

    /// <summary>The score of a net gain at a big blind.</summary>
    public static double Of(long profit, long bigBlind)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(bigBlind);
        return Math.Round(profit / (double)bigBlind, 2, MidpointRounding.AwayFromZero);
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

    /// <summary>The score as text, for example "-2.5" or "12".</summary>
    public static string ToText(double score) => score.ToString(Format, CultureInfo.InvariantCulture);
}
