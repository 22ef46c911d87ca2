/*
 * Checks the order in which Gamelog.SortGameLog lays out a stored gamelog for replay. Each test
 * writes the gamelog as a short text, Stored turns that into a tree map, and the sorted result is
 * keyed by replay position. Unindexed messages take the first positions in key order, and an
 * indexed one sits at its index plus the number of unindexed ones. A capturing sink is in use
 * during each test, so the logged count and errors can be checked too.
 */
using Vantelo.Client.Replay;
using Vantelo.Engine.Logging;
using Vantelo.Protocol.Tree;
using Vantelo.Testing.Engine;

namespace Vantelo.Client.Tests.Replay;

public sealed class GamelogOrderTests : IDisposable
{
    private readonly CapturingLogSink log = new();
    private readonly LogScope scope;

    /// <summary>
    /// Field initialisers run before this body, so the sink exists when it is put in use. xUnit
    /// creates an instance per test case, so no case sees the log lines of another.
    /// </summary>
    public GamelogOrderTests() => scope = Log.Use(log);

    public void Dispose() => scope.Dispose();

    /// <summary>A gamelog as "key:index" items ("key:" has no index) and the keys expected in replay order, with the no-index count.</summary>
    public static TheoryData<string, string, long> Cases => new()
    {
        // Stored out of stream order: the stream index decides, not the key.
        { "0:3 1:0 2:2 3:1", "1 3 2 0", 0 },
        // Unindexed messages come first, in key order, wherever they sit.
        { "a:1 b: c:0 d:", "b d c a", 2 },
        // Integer keys sort numerically, so "10" follows "9".
        { "10: 9: 2:", "2 9 10", 3 },
        // Of two messages at one position the first in key order is kept.
        { "a:0 b:0 c:1", "a c", 0 },
        // A whole-number index stored as floating point is an index; a text one is none.
        { "a:1.0 b:x c:0", "b c a", 1 },
        { "", "", 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Messages_are_replayed_unindexed_first_then_by_index(string gamelog, string expected, long noIndexCount)
    {
        var sorted = Gamelog.SortGameLog(Stored(gamelog));

        Assert.Equal(Words(expected), sorted.Values.Select(m => m.Child("key")!.Text));
        // The keys must already come out ascending, otherwise the order of Values checked above
        // would not be the replay order.
        Assert.Equal(sorted.Keys.Order(), sorted.Keys);
        Assert.Contains(Gamelog.NoIndexCountLog + noIndexCount, log.Infos);
    }

    [Fact]
    public void Forty_one_indexed_messages_keep_positions_0_to_40()
    {
        var gamelog = Stored(string.Join(' ', Enumerable.Range(0, 41).Select(i => $"m{i:00}:{i}")));

        var sorted = Gamelog.SortGameLog(gamelog);

        Assert.Equal(Enumerable.Range(0, 41).Select(i => (long)i), sorted.Keys);
        Assert.Equal(Enumerable.Range(0, 41).Select(i => $"m{i:00}"), sorted.Values.Select(m => m.Child("key")!.Text));
        Assert.Contains(Gamelog.NoIndexCountLog + "0", log.Infos);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Two_unindexed_messages_shift_the_indexed_ones_by_two()
    {
        var gamelog = Stored("x: " + string.Join(' ', Enumerable.Range(0, 10).Select(i => $"m{i}:{i}")) + " y:");

        var sorted = Gamelog.SortGameLog(gamelog);

        // Two unindexed plus ten indexed messages fill positions 0 to 11: m0 moves to 0 + 2 and m9
        // to 9 + 2. "y" is written last but still takes position 1.
        Assert.Equal(Enumerable.Range(0, 12).Select(i => (long)i), sorted.Keys);
        Assert.Equal(["x", "y"], sorted.Values.Take(2).Select(m => m.Child("key")!.Text));
        Assert.Equal("m0", sorted[2].Child("key")!.Text);
        Assert.Equal("m9", sorted[11].Child("key")!.Text);
    }

    [Fact]
    public void A_repeated_index_is_logged_with_its_position_and_left_out()
    {
        // "u" takes position 0, so "a" and "b" both aim at 4 + 1 = 5. The error names that shifted
        // position, not the stored index 4, and positions 1 to 4 simply stay absent.
        var sorted = Gamelog.SortGameLog(Stored("u: a:4 b:4"));

        Assert.Equal("a", sorted[5].Child("key")!.Text);
        Assert.Equal(2, sorted.Count);
        Assert.Equal([Gamelog.IndexAgainLogPrefix + "5" + Gamelog.IndexAgainLogSuffix], log.Errors);
    }

    [Fact]
    public void A_missing_or_non_map_gamelog_is_empty()
    {
        Assert.Empty(Gamelog.SortGameLog(null));
        Assert.Empty(Gamelog.SortGameLog(TreeValue.Of("gamelog")));
    }

    private static string[] Words(string text) => text.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    private static TreeValue? Stored(string items) =>
        TreeValue.Map(Words(items).Select(item =>
        {
            // Splits at the first colon. An item without one makes the slice throw, so even an
            // unindexed message must be written with its colon, as "b:".
            var (key, index) = (item[..item.IndexOf(':')], item[(item.IndexOf(':') + 1)..]);
            // The order of the cases matters: whole numbers are tried first, so "1" is stored as
            // an integer, "1.0" falls through to floating point, and "x" fails both and stays
            // text.
            TreeValue? indexValue = index switch
            {
                "" => null,
                _ when long.TryParse(index, out var n) => TreeValue.Of(n),
                _ when double.TryParse(index, System.Globalization.CultureInfo.InvariantCulture, out var d) => TreeValue.Of(d),
                _ => TreeValue.Of(index),
            };
            // The key is repeated inside the message because the sorted result is keyed by
            // position, and the tests need it to tell which message landed where.
            return new KeyValuePair<string, TreeValue?>(key, TreeValue.Map(("key", TreeValue.Of(key)), ("type", TreeValue.Of("joining")), ("index", indexValue)));
        })) ?? TreeValue.Map(("empty", null));
}
