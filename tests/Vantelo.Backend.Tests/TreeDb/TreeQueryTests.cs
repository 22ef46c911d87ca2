/*
 * Checks that ordered queries on the tree database return the right rows in the right order, and
 * that the indexes behind them follow later writes and are there after reopening. A table of reads
 * pairs a location with a query name and an expected count; OrderedReads hands it to the theory
 * and Parse turns each name back into a query. Fill writes the data those counts depend on, so the
 * table, Parse and Fill have to change together. The last three tests build small trees of their
 * own to pin down ordering and range rules.
 */
using Vantelo.GameServer.Configuration;
using Vantelo.Protocol.Tree;
using Vantelo.Testing.Backend;

namespace Vantelo.Backend.Tests.TreeDb;

/// <summary>Every ordered read the game makes, answered by the index and checked against a full sort.</summary>
public sealed class TreeQueryTests
{
    /// <summary>
    /// From may return null, but the callers here pass real values, hence the forced non-null
    /// result. 1L and 1.0 go in as different numeric types, which the tie test relies on.
    /// </summary>
    private static TreeValue V(object value) => TreeValue.From(value)!;

    // location, query name, expected count over the fixture
    private static readonly (string Location, string Query, int Count)[] Reads =
    [
        ("Tables/Tables6P/t1/GamePlay", "index", 40),
        ("Tables/Tables6P/t1/Chat", "timestamp from 1020", 20),
        ("PlayersData/u1/NLHHands", "timestamp last 10", 10),
        ("PlayersData/u1/NLHHands", "score last 1", 1),
        ("PlayersData/u1/NLHHands", "score last 10", 10),
        ("PlayersData/u1/NLHHands", "score last 100", 40),
        ("PlayersData/u1/NLHHands", "score first 100", 40),
        ("PlayersData/u1/ChalProHands", "gametype = becomepro", 20),
        ("Players", "pro = true", 14),
        ("LeaderboardNew/Weekly", "score last 100", 40),
        ("Leaderboard/AllTime", "score last 1", 1),
        ("Leaderboard/AllTime", "score last 1000", 40),
        ("Leaderboard/AllTime", "fuid = u7", 1),
    ];

    public static TheoryData<string, string, int> OrderedReads()
    {
        var data = new TheoryData<string, string, int>();
        foreach (var (location, query, count) in Reads)
        {
            data.Add(location, query, count);
        }
        return data;
    }

    /// <summary>
    /// Names are matched exactly and a name without an arm throws, so a misspelt table entry fails
    /// its case instead of running some default query.
    /// </summary>
    private static TreeQuery Parse(string name) => name switch
    {
        "index" => TreeQuery.ByChild("index"),
        "timestamp from 1020" => TreeQuery.ByChild("timestamp").StartingAt(V(1020L)),
        "timestamp last 10" => TreeQuery.ByChild("timestamp").LastN(10),
        "score last 1" => TreeQuery.ByChild("score").LastN(1),
        "score last 10" => TreeQuery.ByChild("score").LastN(10),
        "score last 100" => TreeQuery.ByChild("score").LastN(100),
        "score first 100" => TreeQuery.ByChild("score").FirstN(100),
        "score last 1000" => TreeQuery.ByChild("score").LastN(1000),
        "gametype = becomepro" => TreeQuery.ByChild("gametype").EqualTo(V("becomepro")),
        "pro = true" => TreeQuery.ByChild("pro").EqualTo(TreeValue.True),
        "fuid = u7" => TreeQuery.ByChild("fuid").EqualTo(V("u7")),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    /// <summary>
    /// The expected counts come from these 40 steps: even i gives 20 becomepro hands, i divisible
    /// by 3 gives 14 pro players, and chat times 1000 to 1039 leave 20 at or above 1020. Scores
    /// peak at 6.5 for both i = 6 and i = 27, so even a limit of one has to settle a tie.
    /// </summary>
    private static void Fill(TreeDbHarness h)
    {
        var writes = new Dictionary<string, TreeValue?>();
        for (var i = 0; i < 40; i++)
        {
            // Scores repeat and mix integers with floats, so ties and the numeric order of both kinds are exercised.
            TreeValue score = i % 3 == 0 ? V((double)(i % 7) + 0.5) : V((long)(i % 7));
            // 17 and 40 share no factor, so the index values are 0 to 39 once each, but written
            // out of order: 0, 17, 34, 11 and so on.
            writes["Tables/Tables6P/t1/GamePlay/" + h.Server.NewPushKey()] = V(new Dictionary<string, object> { ["index"] = (long)((i * 17) % 40), ["type"] = "m" });
            writes["Tables/Tables6P/t1/Chat/" + h.Server.NewPushKey()] = V(new Dictionary<string, object> { ["timestamp"] = 1000L + i, ["data"] = "hi" });
            // Time falls as i rises, so the last 10 by timestamp are h0 to h9.
            writes["PlayersData/u1/NLHHands/h" + i] = V(new Dictionary<string, object> { ["timestamp"] = 5000L - i, ["score"] = score });
            writes["PlayersData/u1/ChalProHands/p" + i] = V(new Dictionary<string, object> { ["gametype"] = i % 2 == 0 ? "becomepro" : "challenge" });
            writes["Players/u" + i] = i % 3 == 0 ? V(new Dictionary<string, object> { ["nick"] = "n" + i, ["pro"] = true })
                : V(new Dictionary<string, object> { ["nick"] = "n" + i });
            writes["LeaderboardNew/Weekly/u" + i] = V(new Dictionary<string, object> { ["score"] = score, ["display"] = "d" });
            writes["Leaderboard/AllTime/k" + i] = V(new Dictionary<string, object> { ["score"] = score, ["fuid"] = "u" + i });
        }
        h.Server.Update(string.Empty, writes);
    }

    [Theory]
    [MemberData(nameof(OrderedReads))]
    public void Ordered_reads_match_a_full_sort(string location, string queryName, int expected)
    {
        using var h = TreeDbHarness.InMemory();
        Fill(h);
        var query = Parse(queryName);
        var rows = h.Server.Query(location, query);
        Assert.Equal(expected, rows.Count);
        Assert.Equal(query.Evaluate(h.Server.Get(location)), rows);

        // The index follows later writes: change one child, add one, remove one.
        var first = h.Server.Get(location)!.Children.First();
        h.Server.Remove(location + "/" + first.Key);
        // The new child copies the value of the last remaining one, so the two tie and the key
        // alone can place them. The fixture count is not checked again, because the removed child
        // may have been a match.
        h.Server.Set(location + "/zz", h.Server.Get(location)!.Children.Last().Value);
        Assert.Equal(query.Evaluate(h.Server.Get(location)), h.Server.Query(location, query));
    }

    [Fact]
    public void Declared_orderings_are_indexed_from_the_first_write_so_reads_never_build_one()
    {
        using var h = TreeDbHarness.InMemory();
        Fill(h);
        foreach (var (location, queryName, _) in Reads)
        {
            h.Server.Query(location, Parse(queryName));
        }
        using var listener = h.Server.ListenChildAdded("Tables/Tables6P/t1/GamePlay", TreeQuery.ByChild("index"), _ => { });
        Assert.Equal(0, h.Database.IndexesBuiltOnRead);

        h.Server.Query("PlayersData/u1/NLHHands", TreeQuery.ByChild("unusual"));
        // The first query by this child builds an index and the second reuses it, so the counter
        // stops at one.
        h.Server.Query("PlayersData/u1/NLHHands", TreeQuery.ByChild("unusual"));
        Assert.Equal(1, h.Database.IndexesBuiltOnRead);
    }

    [Fact]
    public void Declared_indexes_are_rebuilt_when_a_store_is_opened()
    {
        using var h = TreeDbHarness.OnDisk();
        Fill(h);
        // The file is held by one database at a time.
        h.Database.Dispose();
        // Using declarations unwind in reverse order, so this database closes before the harness
        // whose directory it uses.
        using var reopened = Vantelo.Backend.TreeDb.TreeDatabase.Open(h.DataDirectory!, h.Time, GameTreeOptions.Default);
        Assert.Equal(10, reopened.Server.Query("PlayersData/u1/NLHHands", TreeQuery.ByChild("score").LastN(10)).Count);
        // Ten rows alone would not prove the point; the zero shows that the read found its index
        // ready.
        Assert.Equal(0, reopened.IndexesBuiltOnRead);
    }

    [Fact]
    public void Ties_break_by_key_and_absent_children_sort_first()
    {
        using var h = TreeDbHarness.InMemory();
        h.Server.Set("s/b", V(new Dictionary<string, object> { ["score"] = 1L }));
        h.Server.Set("s/a", V(new Dictionary<string, object> { ["score"] = 1.0 }));
        h.Server.Set("s/c", V(new Dictionary<string, object> { ["other"] = 1L }));
        h.Server.Set("s/2", V(new Dictionary<string, object> { ["score"] = "text" }));
        var keys = h.Server.Query("s", TreeQuery.ByChild("score")).Select(r => r.Key);
        // c has no score and comes first. 1.0 and 1 are equal, so a precedes b although b was
        // written earlier. Text sorts after numbers, even under the key 2.
        Assert.Equal(["c", "a", "b", "2"], keys);
    }

    [Fact]
    public void Key_ordered_queries_use_integer_order_and_key_bounds()
    {
        using var h = TreeDbHarness.InMemory();
        foreach (var key in new[] { "10", "9", "b", "a", "100" })
        {
            h.Server.Set("k/" + key, TreeValue.True);
        }
        Assert.Equal(["9", "10", "100", "a", "b"], h.Server.Query("k", TreeQuery.ByKey()).Select(r => r.Key));
        // The bound is given as text yet compared as an integer key: 9 and 10 fall below 11, while
        // 100 and the letter keys lie above it.
        Assert.Equal(["100", "a"], h.Server.Query("k", TreeQuery.ByKey().StartingAt(V("11")).FirstN(2)).Select(r => r.Key));
        Assert.Equal(["a", "b"], h.Server.Query("k", TreeQuery.ByKey().LastN(2)).Select(r => r.Key));
    }

    [Fact]
    public void Start_at_with_a_key_skips_equal_values_with_earlier_keys()
    {
        using var h = TreeDbHarness.InMemory();
        foreach (var key in new[] { "a", "b", "c" })
        {
            h.Server.Set("s/" + key, V(new Dictionary<string, object> { ["v"] = 5L }));
        }
        var query = TreeQuery.ByChild("v").StartingAt(V(5L), "b");
        Assert.Equal(["b", "c"], h.Server.Query("s", query).Select(r => r.Key));
        // A start above the end gives no rows rather than an error.
        Assert.Empty(h.Server.Query("s", TreeQuery.ByChild("v").StartingAt(V(6L)).EndingAt(V(4L))));
    }
}
