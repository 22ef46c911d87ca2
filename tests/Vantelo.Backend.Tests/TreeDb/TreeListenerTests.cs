/*
 * Pins down when tree listeners are called, in what order and with what. The tests open an
 * in-memory harness, register callbacks that append to a list, write through the server session
 * and compare the list with the exact calls expected. Value and query listeners fire once on
 * registration and then on changes, while child-added listeners report children as they enter the
 * query's result. Further tests cover sessions that go offline, writes made inside a callback, and
 * disposal.
 */
using Vantelo.Backend.TreeDb;
using Vantelo.Backend.TreeDb.Rules;
using Vantelo.Protocol.Tree;
using Vantelo.Testing.Backend;

namespace Vantelo.Backend.Tests.TreeDb;

public sealed class TreeListenerTests
{
    /// <summary>
    /// From is declared to return null for some inputs. The callers here pass non-null plain
    /// objects, which is what the null-forgiving mark relies on.
    /// </summary>
    private static TreeValue V(object value) => TreeValue.From(value)!;

    private static TreeValue Message(long index) => V(new Dictionary<string, object> { ["type"] = "m", ["index"] = index });

    [Fact]
    public void Value_listener_gets_the_value_now_then_each_change_but_not_unchanged_rewrites()
    {
        using var h = TreeDbHarness.InMemory();
        var calls = new List<TreeValue?>();
        using (h.Server.ListenValue("a/b", calls.Add))
        {
            h.Server.Set("a/b/c", V(1L));
            // Repeats the stored value, so no call follows. The next write touches a sibling of
            // "a/b" and is silent too, while removing "a" takes "a/b" with it and delivers null.
            h.Server.Set("a/b/c", V(1L));
            h.Server.Set("a/other", V(2L));
            h.Server.Set("a", null);
        }
        // The listener was disposed at the end of the using block, so the 3 must be missing from
        // the calls.
        h.Server.Set("a/b/c", V(3L));
        Assert.Equal([null, V(new Dictionary<string, object> { ["c"] = 1L }), null], calls);
    }

    [Fact]
    public void Child_added_delivers_existing_children_in_query_order_then_new_ones()
    {
        using var h = TreeDbHarness.InMemory();
        h.Server.Set("g/k1", Message(3));
        h.Server.Set("g/k2", Message(1));
        h.Server.Set("g/k3", Message(2));
        var seen = new List<string>();
        using var listener = h.Server.ListenChildAdded("g", TreeQuery.ByChild("index"), c => seen.Add(c.Key));
        // The stored indexes are k1=3, k2=1 and k3=2, so ordering by index gives k2, k3, k1 rather
        // than key order.
        Assert.Equal(["k2", "k3", "k1"], seen);
        h.Server.Push("g", Message(4));
        // Moves k1 from index 3 to 9. It was already reported, so the count stays at four: three
        // existing children and the pushed one.
        h.Server.Set("g/k1", Message(9));
        Assert.Equal(4, seen.Count);
    }

    [Fact]
    public void Child_added_with_a_start_bound_skips_earlier_children_and_reports_entries_once()
    {
        using var h = TreeDbHarness.InMemory();
        h.Server.Push("chat", V(new Dictionary<string, object> { ["timestamp"] = 5L }));
        var seen = new List<long>();
        // The bound is inclusive: 5 was stored earlier and 9 comes later, yet both lie below 10
        // and are skipped, while 10 itself is reported.
        using var listener = h.Server.ListenChildAdded("chat", TreeQuery.ByChild("timestamp").StartingAt(V(10L)), c => seen.Add(c.Value.Child("timestamp")!.Long));
        h.Server.Push("chat", V(new Dictionary<string, object> { ["timestamp"] = 9L }));
        h.Server.Push("chat", V(new Dictionary<string, object> { ["timestamp"] = 10L }));
        h.Server.Push("chat", V(new Dictionary<string, object> { ["timestamp"] = 12L }));
        Assert.Equal([10L, 12L], seen);
    }

    [Fact]
    public void A_multi_path_update_adding_several_children_reports_them_in_query_order()
    {
        using var h = TreeDbHarness.InMemory();
        var seen = new List<string>();
        using var listener = h.Server.ListenChildAdded("g", TreeQuery.ByChild("index"), c => seen.Add(c.Key));
        // Key order would be a, m, z. The indexes 1, 2 and 3 belong to z, m and a, so the result
        // shows that the query's order decides.
        h.Server.Update("g", [new("z", Message(1)), new("a", Message(3)), new("m", Message(2))]);
        Assert.Equal(["z", "m", "a"], seen);
    }

    [Fact]
    public void One_commit_below_a_watched_and_an_unwatched_sibling_reaches_each_listener()
    {
        // Nothing watches below "u": the commit's shape stops there, yet "t" must still learn that "u" changed.
        using var h = TreeDbHarness.InMemory();
        var added = new List<string>();
        var deep = new List<TreeValue?>();
        using var children = h.Server.ListenChildAdded("t", null, c => added.Add(c.Key));
        using var value = h.Server.ListenValue("t/w/x", deep.Add);
        // Two of the three writes fall under "t/u", yet "u" must be reported once, because one
        // commit adds it once.
        h.Server.WriteAll([
            new TreeWrite(TreePath.Parse("t/u/a/b"), V(1L)),
            new TreeWrite(TreePath.Parse("t/w/x/y"), V(2L)),
            new TreeWrite(TreePath.Parse("t/u/c"), V(3L)),
        ]);
        Assert.Equal(["u", "w"], added);
        Assert.Equal([null, V(new Dictionary<string, object> { ["y"] = 2L })], deep);
    }

    [Fact]
    public void Last_n_child_added_reports_children_entering_the_window()
    {
        using var h = TreeDbHarness.InMemory();
        for (var i = 1; i <= 5; i++)
        {
            h.Server.Set("board/u" + i, V(new Dictionary<string, object> { ["score"] = (long)(i * 10) }));
        }
        var seen = new List<string>();
        using var listener = h.Server.ListenChildAdded("board", TreeQuery.ByChild("score").LastN(2), c => seen.Add(c.Key));
        Assert.Equal(["u4", "u5"], seen);
        // The window holds u4 (40) and u5 (50). A score of 5 stays below it and reports nothing,
        // whereas raising u1 from 10 to 99 brings it in and pushes u4 out.
        h.Server.Set("board/u6", V(new Dictionary<string, object> { ["score"] = 5L }));
        h.Server.Set("board/u1", V(new Dictionary<string, object> { ["score"] = 99L }));
        Assert.Equal(["u4", "u5", "u1"], seen);
    }

    [Fact]
    public void Query_listener_gets_the_ordered_result_whenever_it_changes()
    {
        using var h = TreeDbHarness.InMemory();
        var results = new List<string>();
        using var listener = h.Server.ListenQuery("p", TreeQuery.ByChild("pro").EqualTo(TreeValue.True), rows => results.Add(string.Join(",", rows.Select(r => r.Key))));
        h.Server.Set("p/b", V(new Dictionary<string, object> { ["pro"] = true }));
        // A child whose "pro" is false leaves the result as it was, so no call is expected between
        // "b" and "b,c".
        h.Server.Set("p/a", V(new Dictionary<string, object> { ["pro"] = false }));
        h.Server.Set("p/c", V(new Dictionary<string, object> { ["pro"] = true }));
        Assert.Equal([string.Empty, "b", "b,c"], results);
    }

    [Fact]
    public void Listeners_of_an_offline_session_catch_up_when_it_comes_back()
    {
        using var h = TreeDbHarness.InMemory(TreeRules.AllowAll);
        var user = h.User("u1");
        var values = new List<TreeValue?>();
        var added = new List<string>();
        using var value = user.ListenValue("n", values.Add);
        using var child = user.ListenChildAdded("list", null, c => added.Add(c.Key));
        user.GoOffline();
        h.Server.Set("n", V(1L));
        // Overwrites the 1 while the session is still offline. Catching up compares with the
        // latest state, so the listener goes from null to 2 and the 1 is not delivered.
        h.Server.Set("n", V(2L));
        h.Server.Set("list/a", V(1L));
        Assert.Equal([null], values);
        Assert.Empty(added);
        user.GoOnline();
        Assert.Equal([null, V(2L)], values);
        Assert.Equal(["a"], added);
    }

    [Fact]
    public void A_listener_that_writes_sees_its_own_event_after_it_returns()
    {
        using var h = TreeDbHarness.InMemory();
        var order = new List<string>();
        using var a = h.Server.ListenValue("x", v =>
        {
            order.Add("x=" + v);
            if (v is { Kind: TreeKind.Long, Long: 1 })
            {
                // The event for "y" waits until this callback has returned, which is why "after
                // write" is recorded before "y=1". Delivery nested inside the write would swap the
                // two.
                h.Server.Set("y", V(1L));
                order.Add("after write");
            }
        });
        using var b = h.Server.ListenValue("y", v => order.Add("y=" + v));
        h.Server.Set("x", V(1L));
        Assert.Equal(["x=", "y=", "x=1", "after write", "y=1"], order);
    }

    [Fact]
    public void Removed_listeners_are_never_called_again_and_the_harness_counts_leaks()
    {
        // Declared without using, because the last line expects Dispose itself to throw over a
        // listener left registered.
        var h = TreeDbHarness.InMemory();
        var calls = 0;
        var kept = h.Server.ListenValue("a", _ => calls++);
        h.Server.ListenValue("b", _ => { }).Dispose();
        kept.Dispose();
        // A second Dispose must do nothing: the listener count still has to come out as zero.
        kept.Dispose();
        h.Server.Set("a", V(1L));
        Assert.Equal(1, calls);
        Assert.Equal(0, h.Database.ListenerCount);
        h.Server.ListenValue("c", _ => { });
        Assert.Throws<InvalidOperationException>(h.Dispose);
    }
}
