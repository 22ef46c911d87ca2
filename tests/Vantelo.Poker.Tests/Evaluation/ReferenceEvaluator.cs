/*
 * Ranks five-card hands by counting ranks and suits, with no lookup tables, so that the fast
 * evaluator can be checked against it. Classify finds the class and the ranks that break ties, and
 * Key packs both into one number whose size gives the order.
 */
using Vantelo.Poker.Cards;
using Vantelo.Poker.Evaluation;

namespace Vantelo.Poker.Tests.Evaluation;

/// <summary>A slow, plainly written five-card evaluator: the class and the ranks that break ties, compared in order.</summary>
internal static class ReferenceEvaluator
{
    /// <summary>A key that orders five-card hands exactly as poker does: class first, then tie-breaking ranks.</summary>
    public static long Key(ReadOnlySpan<Card> five)
    {
        var (handClass, ranks) = Classify(five);
        var key = (long)handClass;
        foreach (var rank in ranks)
        {
            // Each rank is one base-16 digit, which is enough for 0 to 12. A pair of aces with K,
            // Q, J gives class 1 and ranks 12, 11, 10, 9, and after padding the key is 0x1CBA90.
            key = (key * 16) + rank;
        }

        // Padding to five digits keeps the class in the top place; otherwise a straight with its
        // single rank would get a smaller key than a high card hand with five.
        for (var i = ranks.Count; i < 5; i++)
        {
            key *= 16;
        }

        return key;
    }

    public static (HandClass Class, List<int> TieBreak) Classify(ReadOnlySpan<Card> five)
    {
        var ranks = new List<int>();
        var suits = new List<int>();
        foreach (var card in five)
        {
            ranks.Add((int)card.Rank);
            suits.Add((int)card.Suit);
        }

        var flush = suits.Distinct().Count() == 1;
        var distinct = ranks.Distinct().OrderByDescending(r => r).ToList();
        int? straightTop = null;
        if (distinct.Count == 5)
        {
            // Five different ranks that span 4 must be consecutive.
            if (distinct[0] - distinct[4] == 4)
            {
                straightTop = distinct[0];
            }
            else if (distinct.SequenceEqual([12, 3, 2, 1, 0]))
            {
                // The ace plays low here, so the top is the five (rank 3), which places this
                // straight below six high.
                straightTop = 3;
            }
        }

        // Groups by size, then by rank, both descending: the tie-break order for every class but straights.
        var groups = ranks.GroupBy(r => r).OrderByDescending(g => g.Count()).ThenByDescending(g => g.Key).ToList();
        var byGroups = groups.Select(g => g.Key).ToList();
        // The shape lists group sizes, largest first: K K K 9 9 gives "32" with tie-break ranks
        // 11, 7.
        var shape = string.Concat(groups.Select(g => g.Count().ToString(System.Globalization.CultureInfo.InvariantCulture)));

        // This must come before the flush and straight tests, since such a hand would satisfy
        // both.
        if (straightTop is { } top && flush)
        {
            return (HandClass.StraightFlush, [top]);
        }

        if (shape == "41")
        {
            return (HandClass.FourOfAKind, byGroups);
        }

        if (shape == "32")
        {
            return (HandClass.FullHouse, byGroups);
        }

        if (flush)
        {
            return (HandClass.Flush, byGroups);
        }

        if (straightTop is { } high)
        {
            return (HandClass.Straight, [high]);
        }

        return shape switch
        {
            "311" => (HandClass.ThreeOfAKind, byGroups),
            "221" => (HandClass.TwoPair, byGroups),
            "2111" => (HandClass.OnePair, byGroups),
            _ => (HandClass.HighCard, byGroups),
        };
    }
}
