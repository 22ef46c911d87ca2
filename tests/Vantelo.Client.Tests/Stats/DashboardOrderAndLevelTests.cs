/*
 * Checks the two calculations behind the statistics dashboard: the level bar's range and fill for
 * a number of hands, and the order in which hands are listed.
 */
using Vantelo.Client.Stats.Dashboard;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Tests.Stats;

public sealed class DashboardOrderAndLevelTests
{
    /// <summary>
    /// A range includes its upper end: 10 hands still fill 0 to 10, while 11 open 10 to 50 with (11
    /// - 10) / (50 - 10) = 1/40.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10, 0f)]
    [InlineData(10, 0, 10, 1f)]
    [InlineData(11, 10, 50, 1f / 40)]
    [InlineData(100, 50, 100, 1f)]
    [InlineData(101, 100, 500, 1f / 400)]
    [InlineData(750, 500, 1000, 0.5f)]
    [InlineData(1000, 500, 1000, 1f)]
    [InlineData(1001, 1000, 2000, 1f / 1000)]
    [InlineData(5000, 4000, 8000, 0.25f)]
    public void TheLevelBarRangeAndFill(long hands, long min, long max, float fill)
    {
        Assert.Equal((min, max), LevelBar.RangeOf(hands));
        Assert.Equal(fill, LevelBar.FillOf(hands, min, max), 6);
    }

    private static KeyValuePair<string, TreeValue> Hand(string id, TreeValue? timestamp) =>
        new(id, TreeValue.Map(("timestamp", timestamp))!);

    [Fact]
    public void HandsWithoutANumberSortAsZeroAndTiesByIdWhateverTheirArrival()
    {
        // The map-walk sort this replaces never finished on a hand without a timestamp.
        KeyValuePair<string, TreeValue>[] hands =
        [
            Hand("c", null),
            Hand("a", TreeValue.Of(5L)),
            Hand("d", TreeValue.Of("yesterday")),
            Hand("b", TreeValue.Of(7.5)),
            Hand("e", TreeValue.Of(-3L)),
            Hand("f", TreeValue.Of(5L)),
        ];
        // b leads with 7.5, a and f tie at 5, c without a number and d with text both count as 0,
        // and e is last with -3. Ties go by id.
        string[] expected = ["b", "a", "f", "c", "d", "e"];
        Assert.Equal(expected, HandOrder.HighestFirst(hands, "timestamp").Select(h => h.Id));
        Assert.Equal(expected, HandOrder.HighestFirst(hands.Reverse(), "timestamp").Select(h => h.Id));

        var map = hands.ToDictionary(h => h.Key, h => h.Value);
        VanteloStats.SortDictionaryByKey(map, "timestamp", out var records, out var ids);
        Assert.Equal(expected, ids);
        Assert.Equal(6, records.Count);
        // The sort empties the map it is given, so a caller must read the hands from the two out
        // lists afterwards.
        Assert.Empty(map);
    }
}
