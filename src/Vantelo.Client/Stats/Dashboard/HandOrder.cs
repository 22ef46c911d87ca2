using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Stats.Dashboard;

/// <summary>Orders stored hands by one numeric key, highest first.</summary>
/// <remarks>
/// A missing or non-numeric value reads as 0, so a hand without a "timestamp" still takes its place; equal values are
/// ordered by hand id, so the order is total and the same whatever order the hands came in.
/// </remarks>
public static class HandOrder
{
    public static List<(string Id, TreeValue Hand)> HighestFirst(IEnumerable<KeyValuePair<string, TreeValue>> hands, string key)
    {
        ArgumentNullException.ThrowIfNull(hands);
        return hands
            .Select(hand => (hand.Key, hand.Value, Order: ValueOf(hand.Value, key)))
            .OrderByDescending(h => h.Order)
            .ThenBy(h => h.Key, StringComparer.Ordinal)
            .Select(h => (h.Key, h.Value))
            .ToList();
    }

    /// <summary>The value under <paramref name="key"/> as a number (an integer first, else a double); 0 when missing, not a number or NaN.</summary>
    public static double ValueOf(TreeValue? hand, string key) =>
        VanteloStatsService.Number(hand, key) is { } value && !double.IsNaN(value) ? value : 0;
}
