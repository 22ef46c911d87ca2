/*
 * Checks the basic operations of a tree session: set, get, remove, update, push, transactions,
 * server time and removals on disconnect. Most tests open an in-memory harness, act through the
 * unrestricted server session or a user session, and read the result back through the server.
 * Refused writes are followed by a read showing that nothing was stored. Time comes from a fake
 * clock that moves only when a test advances it. The last test opens a directory twice to check
 * how seed values are treated.
 */
using Vantelo.Backend.TreeDb;
using Vantelo.Backend.TreeDb.Rules;
using Vantelo.GameServer.Configuration;
using Vantelo.Protocol.Tree;
using Vantelo.Testing.Backend;

namespace Vantelo.Backend.Tests.TreeDb;

public sealed class TreeOperationsTests
{
    private static TreeValue V(object value) => TreeValue.From(value)!;

    [Fact]
    public void Set_get_and_remove_replace_whole_locations()
    {
        using var h = TreeDbHarness.InMemory();
        h.Server.Set("a/b", V(new Dictionary<string, object> { ["x"] = 1L, ["y"] = "z" }));
        h.Server.Set("a/b", V(new Dictionary<string, object> { ["x"] = 2L }));
        Assert.Equal(V(new Dictionary<string, object> { ["x"] = 2L }), h.Server.Get("a/b"));
        // Removing the last child must also remove the parents it leaves empty, so "a/b" and "a"
        // both read as null rather than as empty maps.
        h.Server.Remove("a/b/x");
        Assert.Null(h.Server.Get("a/b"));
        Assert.Null(h.Server.Get("a"));
    }

    [Fact]
    public void Update_writes_multi_segment_keys_atomically_and_leaves_other_children()
    {
        using var h = TreeDbHarness.InMemory();
        h.Server.Set("q/u1", V(new Dictionary<string, object> { ["keep"] = true, ["t_size"] = 6L }));
        var calls = new List<TreeValue?>();
        // Listening at the root counts commits: one call on registration and one for the whole
        // update, although it names three paths. Writing them one by one would give more than two.
        using var listener = h.Server.ListenValue(string.Empty, calls.Add);
        h.Server.Update(string.Empty, new Dictionary<string, TreeValue?>
        {
            ["q/u1/t_size"] = V(9L),
            ["seat/u1/table"] = V("t1"),
            ["q/u2"] = null,
        });
        // The null for "q/u2" removes a location that never existed, which is allowed and does not
        // upset the update.
        Assert.Equal(2, calls.Count);
        Assert.True(h.Server.Get("q/u1/keep")!.Bool);
        Assert.Equal(9L, h.Server.Get("q/u1/t_size")!.Long);
        Assert.Equal("t1", h.Server.Get("seat/u1/table")!.Text);
    }

    [Fact]
    public void An_update_refused_for_one_path_stores_none_of_them()
    {
        using var h = TreeDbHarness.InMemory();
        var user = h.User("u1");
        var denied = Assert.Throws<TreeAccessDeniedException>(() => user.Update(string.Empty, new Dictionary<string, TreeValue?>
        {
            ["WaitingQ/u1/t_size"] = V(6L),
            ["Players/u1/pro"] = TreeValue.True,
        }));
        Assert.StartsWith(TreeAccessDeniedException.DeniedMessage, denied.Message, StringComparison.Ordinal);
        // Both locations are read through the server, which shows that the refusal held back the
        // whole update and not just one path.
        Assert.Null(h.Server.Get("WaitingQ"));
        Assert.Null(h.Server.Get("Players"));
    }

    [Theory]
    [InlineData("a/b", "a")]
    [InlineData("a", "a")]
    public void Overlapping_update_paths_are_refused(string first, string second)
    {
        using var h = TreeDbHarness.InMemory();
        // Passed as a list because a dictionary could not hold "a" twice. In the other case "a"
        // contains "a/b", so the outcome would depend on which was written first.
        Assert.Throws<TreeValidationException>(() => h.Server.Update("x", [new(first, V(1L)), new(second, V(2L))]));
        Assert.Null(h.Server.Get("x"));
    }

    [Fact]
    public void Invalid_values_and_too_deep_writes_store_nothing()
    {
        using var h = TreeDbHarness.InMemory();
        var deep = TreeValue.Of(1L);
        // Wraps the leaf in MaxDepth maps; placed under "a" it reaches deeper still, past the
        // limit.
        for (var i = 0; i < TreeLimits.MaxDepth; i++)
        {
            deep = TreeValue.Map(("n", deep))!;
        }
        Assert.Throws<TreeValidationException>(() => h.Server.Set("a", deep));
        Assert.Throws<TreeValidationException>(() => h.Server.Set("a/b.c", V(1L)));
        // Each text is half of MaxTextBytes and so within the limit for a single text. Together
        // they come to one and a half times that, so it is the size of the whole write that gets
        // it refused.
        var bulky = TreeValue.Map([.. Enumerable.Range(0, 3).Select(i => new KeyValuePair<string, TreeValue?>("k" + i, TreeValue.Of(new string('x', TreeLimits.MaxTextBytes / 2))))])!;
        Assert.Throws<TreeValidationException>(() => h.User("u1").Set("PlayersData/u1/Rewards", bulky));
        // An empty tree has a null snapshot, so this one check covers all three refused writes.
        Assert.Null(h.Database.Snapshot);
    }

    [Fact]
    public void Push_keys_sort_after_every_earlier_key_even_within_one_millisecond()
    {
        using var h = TreeDbHarness.InMemory();
        var keys = new List<string>();
        for (var i = 0; i < 300; i++)
        {
            keys.Add(h.Server.Push("log", V((long)i)));
            // The clock moves after every hundredth push, so a hundred keys share one millisecond
            // and the time alone cannot keep them in order.
            if (i % 100 == 99)
            {
                h.Time.Advance(TimeSpan.FromMilliseconds(1));
            }
        }
        Assert.Equal(keys, keys.Order(TreeKey.Comparer));
        // Sorting would not reveal two equal keys, so uniqueness is checked apart from the order.
        Assert.Equal(keys.Distinct().Count(), keys.Count);
        Assert.All(keys, k => Assert.Equal(20, k.Length));
        var stored = h.Server.Get("log")!.Children.Keys.ToList();
        Assert.Equal(keys, stored);
    }

    [Fact]
    public void Server_time_placeholder_stores_the_servers_clock_in_milliseconds()
    {
        using var h = TreeDbHarness.InMemory();
        h.Time.Advance(TimeSpan.FromMilliseconds(1234));
        var user = h.User("u1");
        var result = user.RunTransaction("Timestamp", _ => TreeTransactionStep.Commit(TreeValue.Map(("timestamp", TreeValue.ServerTime))));
        Assert.True(result.Committed);
        // The clock was advanced by 1234 ms from Start, and the transaction's result must already
        // hold that number instead of the placeholder.
        Assert.Equal(TreeDbHarness.Start.ToUnixTimeMilliseconds() + 1234, result.Value!.Child("timestamp")!.Long);
        user.Set("PlayersData/u1/LastLogin", TreeValue.ServerTime);
        Assert.Equal(h.Database.ServerTimeMillis(), h.Server.Get("PlayersData/u1/LastLogin")!.Long);
    }

    [Fact]
    public void Transactions_see_the_current_value_may_abort_and_return_what_was_committed()
    {
        using var h = TreeDbHarness.InMemory();
        var seen = new List<TreeValue?>();
        var first = h.Server.RunTransaction("n", v => { seen.Add(v); return TreeTransactionStep.Commit(V((v?.Long ?? 0) + 1)); });
        // Sees the 1 committed by the first transaction and stores 2. The abort that follows
        // reports this 2 as its value and leaves it in place.
        var second = h.Server.RunTransaction("n", v => { seen.Add(v); return TreeTransactionStep.Commit(V(v!.Long + 1)); });
        var aborted = h.Server.RunTransaction("n", _ => TreeTransactionStep.Abort());
        Assert.Equal([null, V(1L)], seen);
        Assert.True(first.Committed);
        Assert.Equal(V(2L), second.Value);
        Assert.False(aborted.Committed);
        Assert.Equal(V(2L), aborted.Value);
        Assert.Equal(V(2L), h.Server.Get("n"));
    }

    [Fact]
    public void A_transaction_whose_value_changed_underneath_runs_again_on_the_new_value()
    {
        using var h = TreeDbHarness.InMemory();
        h.Server.Set("n", V(10L));
        var runs = 0;
        var result = h.Server.RunTransaction("n", v =>
        {
            // Interferes in the first run alone: that run read 10, so its 11 must be dropped once
            // 100 is stored. The second run reads 100 and commits 101. Interfering every time
            // would keep causing conflicts.
            if (runs++ == 0)
            {
                h.Server.Set("n", V(100L));
            }
            return TreeTransactionStep.Commit(V(v!.Long + 1));
        });
        Assert.Equal(2, runs);
        Assert.Equal(V(101L), result.Value);
        Assert.Equal(2, result.Attempts);
    }

    [Fact]
    public void On_disconnect_removal_runs_when_the_session_goes_offline_and_is_checked_again_then()
    {
        using var h = TreeDbHarness.InMemory();
        h.Server.Set("ActivePlayers/Tables6P/u1", V(new Dictionary<string, object> { ["table"] = "t1", ["seat"] = "s2" }));
        var user = h.User("u1");
        user.OnDisconnectRemove("ActivePlayers/Tables6P/u1");
        // Permission is checked when the removal is registered, so naming another user's seat
        // fails here and not at disconnect.
        Assert.Throws<TreeAccessDeniedException>(() => user.OnDisconnectRemove("ActivePlayers/Tables6P/u2"));
        user.GoOffline();
        Assert.Null(h.Server.Get("ActivePlayers"));
        // An offline session refuses reads instead of answering from old data; after GoOnline the
        // same read works and finds the entry gone.
        Assert.Throws<TreeOfflineException>(() => user.Get("ActivePlayers/Tables6P/u1"));
        user.GoOnline();
        Assert.Null(user.Get("ActivePlayers/Tables6P/u1"));
    }

    [Fact]
    public void Cancelled_on_disconnect_removals_do_not_run()
    {
        // AllowAll lets the user write "x" and register its removal, so a refusal cannot be what
        // keeps the value.
        using var h = TreeDbHarness.InMemory(TreeRules.AllowAll);
        var user = h.User("u1");
        user.Set("x", V(1L));
        user.OnDisconnectRemove("x");
        user.CancelOnDisconnect("x");
        // Ends the session with the removal cancelled, so the value must still be there.
        user.Dispose();
        Assert.Equal(V(1L), h.Server.Get("x"));
    }

    [Fact]
    public void A_new_data_directory_gets_the_operator_seed_and_an_existing_one_keeps_its_value()
    {
        using var dir = new TempDirectory();
        var time = new Microsoft.Extensions.Time.Testing.FakeTimeProvider(TreeDbHarness.Start);
        using (var db = TreeDatabase.Open(dir.Path, time, GameTreeOptions.Default))
        {
            // Read through an anonymous session, which shows that the seed is there and readable
            // without signing in.
            Assert.Equal("13052020", db.OpenSession(TreeIdentity.Anonymous).Get("LatestVersion/Android")!.Text);
            db.Server.Set("LatestVersion/Android", V("14000000"));
        }
        using (var db = TreeDatabase.Open(dir.Path, time, GameTreeOptions.Default))
        {
            // Seeding again on this second open would bring back the first value and undo the
            // change.
            Assert.Equal("14000000", db.Server.Get("LatestVersion/Android")!.Text);
        }
    }
}
