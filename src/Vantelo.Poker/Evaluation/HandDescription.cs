using Vantelo.Poker.Cards;

namespace Vantelo.Poker.Evaluation;

/// <summary>The "handDetail" wording of a best five, for example "Full house, kings over nines".</summary>
/// <remarks>
/// <code>
/// StraightFlush  "Royal flush" | "Straight flush, nine high"
/// FourOfAKind    "Four of a kind, queens"
/// FullHouse      "Full house, kings over nines"
/// Flush          "Flush, ace high"
/// Straight       "Straight, ten high"             (the wheel is "Straight, five high")
/// ThreeOfAKind   "Three of a kind, sevens"
/// TwoPair        "Two pair, jacks and fours"
/// OnePair        "Pair of eights"
/// HighCard       "High card, king"
/// </code>
/// </remarks>
public static class HandDescription
{
    /// <summary>The description of five cards already in showing order (see <see cref="BestHand"/>).</summary>
    public static string Of(HandClass handClass, IReadOnlyList<Card> five)
    {
        var first = five[0].Rank;
        return handClass switch
        {
            HandClass.StraightFlush when first == Rank.Ace => "Royal flush",
            HandClass.StraightFlush => $"Straight flush, {RankNames.Singular(first)} high",
            HandClass.FourOfAKind => $"Four of a kind, {RankNames.Plural(first)}",
            HandClass.FullHouse => $"Full house, {RankNames.Plural(first)} over {RankNames.Plural(five[3].Rank)}",
            HandClass.Flush => $"Flush, {RankNames.Singular(first)} high",
            HandClass.Straight => $"Straight, {RankNames.Singular(first)} high",
            HandClass.ThreeOfAKind => $"Three of a kind, {RankNames.Plural(first)}",
            HandClass.TwoPair => $"Two pair, {RankNames.Plural(first)} and {RankNames.Plural(five[2].Rank)}",
            HandClass.OnePair => $"Pair of {RankNames.Plural(first)}",
            _ => $"High card, {RankNames.Singular(first)}",
        };
    }
}
