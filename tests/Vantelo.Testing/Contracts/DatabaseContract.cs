/*
 * Holds a database client to one set of behaviours: event order, queries, value kinds, refusals,
 * transactions and disconnects. The class is abstract, so the tests run once for each deriving
 * class, against the rig its CreateRig returns. Each test builds its own rig, arranges or inspects
 * data through rig.Server and exercises the adapter through rig.Client. Callbacks posted to the
 * rig's queue are run while rig.Run or rig.Until drains it on the test thread. Disposing the rig
 * asserts that the client holds no listeners and waits for the backend to hold none, so a handler
 * must be removed before its test ends.
 */
using Vantelo.Client.Platform.Database;
using Vantelo.Protocol.Tree;
using Xunit;

namespace Vantelo.Testing.Contracts;

/// <summary>What every database adapter must do the same way; each adapter's tests derive from this.</summary>
public abstract class DatabaseContract
{
    /// <summary>A fresh backend and a client acting for "u1".</summary>
    protected abstract DatabaseContractRig CreateRig();

    /// <summary>
    /// The index child is what the ordered queries below sort by, so it can be chosen to disagree
    /// with the key order.
    /// </summary>
    private static TreeValue Message(long index) => TreeValue.Map(("type", TreeValue.Of("m")), ("index", TreeValue.Of(index)))!;

    [Fact]
    public void Completions_and_listener_calls_run_on_the_draining_thread_in_order()
    {
        using var rig = CreateRig();
        var calls = new List<TreeValue?>();
        var threads = new HashSet<int>();
        EventHandler<ValueChangedEventArgs> handler = (_, e) =>
        {
            threads.Add(Environment.CurrentManagedThreadId);
            calls.Add(e.Snapshot!.Value);
        };
        var queue = rig.Client.GetReference("WaitingQ/u1");
        queue.ValueChanged += handler;
        rig.Until(() => calls.Count == 1, "the first value arrives");
        // Starts completed so the variable is assigned before the loop; afterwards it holds the
        // continuation of the twentieth write.
        Task last = Task.CompletedTask;
        for (var i = 1; i <= 20; i++)
        {
            // ExecuteSynchronously lets the continuation run on the thread that completes the
            // write, so the recorded id is the adapter's completing thread. Without it the
            // continuation would be scheduled on the thread pool and the thread check would fail.
            last = queue.Child("t_size").SetValueAsync((long)i).ContinueWith(_ => threads.Add(Environment.CurrentManagedThreadId), TaskContinuationOptions.ExecuteSynchronously);
        }
        rig.Run(last);
        // Waits for the value as well as the task, since the write may complete before the
        // listener has reported it. The null-conditional covers the first report, which is null.
        rig.Until(() => calls[^1]?.Child("t_size")?.Long == 20, "the last write is seen");
        // A listener on an empty location still gets a first call, with a null value.
        Assert.Null(calls[0]);
        // Compares the sizes with their sorted selves: 1, 2, 2, 5 would pass and 1, 3, 2 would
        // fail. The number of reports is left open.
        Assert.Equal(calls.Skip(1).Select(c => c!.Child("t_size")!.Long).Order(), calls.Skip(1).Select(c => c!.Child("t_size")!.Long));
        Assert.Equal([Environment.CurrentManagedThreadId], threads);
        queue.ValueChanged -= handler;
    }

    [Fact]
    public void Child_added_reports_existing_then_new_children_in_query_order_until_removed()
    {
        // Child b gets index 2 and child a index 3, so key order would report 3, 2 while the query
        // order reports 2, 3.
        using var rig = CreateRig();
        rig.Server.Set("Tables/Tables6P/t1/GamePlay/b", Message(2));
        rig.Server.Set("Tables/Tables6P/t1/GamePlay/a", Message(3));
        var indexes = new List<long>();
        EventHandler<ChildChangedEventArgs> handler = (_, e) => indexes.Add(e.Snapshot!.Child("index").Value!.Long);
        var game = rig.Client.GetReference("Tables/Tables6P/t1/GamePlay").OrderByChild("index");
        game.ChildAdded += handler;
        rig.Until(() => indexes.Count == 2, "existing children arrive");
        rig.Server.Push("Tables/Tables6P/t1/GamePlay", Message(4));
        rig.Until(() => indexes.Count == 3, "the new child arrives");
        Assert.Equal([2L, 3L, 4L], indexes);
        // The handler is removed through a newly built query, not the instance it was added to, so
        // an adapter has to match listeners by location, order and handler rather than by object
        // identity.
        rig.Client.GetReference("Tables/Tables6P/t1/GamePlay").OrderByChild("index").ChildAdded -= handler;
        rig.Until(() => rig.BackendListenerCount == 0, "the backend drops the listener");
        rig.Server.Push("Tables/Tables6P/t1/GamePlay", Message(5));
        // The read is a round trip made after the push; draining the queue meanwhile gives a
        // wrongly kept listener the chance to report index 5 before the count is checked.
        rig.Run(rig.Client.GetReference("Tables/Tables6P/t1/GamePlay").GetValueAsync());
        Assert.Equal(3, indexes.Count);
    }

    [Fact]
    public void A_child_removed_and_added_again_is_reported_again()
    {
        using var rig = CreateRig();
        var keys = new List<string>();
        EventHandler<ChildChangedEventArgs> handler = (_, e) => keys.Add(e.Snapshot!.Key!);
        var chat = rig.Client.GetReference("Tables/Tables6P/t1/Chat");
        chat.ChildAdded += handler;
        rig.Server.Set("Tables/Tables6P/t1/Chat/a", Message(1));
        rig.Until(() => keys.Count == 1, "the child arrives");
        rig.Server.Remove("Tables/Tables6P/t1/Chat/a");
        // Follows the removal with no wait between, so an adapter that compared only the states
        // before and after would see the same key a and miss the second addition.
        rig.Server.Set("Tables/Tables6P/t1/Chat/a", Message(2));
        rig.Until(() => keys.Count == 2, "the child arrives again");
        Assert.Equal(["a", "a"], keys);
        chat.ChildAdded -= handler;
    }

    [Fact]
    public void Ordered_reads_and_ordered_value_listeners_keep_the_query_order()
    {
        using var rig = CreateRig();
        for (var i = 0; i < 20; i++)
        {
            // Since 7 and 20 share no factor, i * 7 % 20 gives every score from 0 to 19 once, out
            // of key order: p1 gets 7, p2 gets 14, p3 gets 1.
            rig.Server.Set("LeaderboardNew/Daily/p" + i, TreeValue.Map(("score", TreeValue.Of((long)((i * 7) % 20)))));
        }
        var top = rig.Run(rig.Client.GetReference("LeaderboardNew/Daily").OrderByChild("score").LimitToLast(3).GetValueAsync());
        Assert.Equal([17L, 18L, 19L], top.Children.Select(c => c.Child("score").Value!.Long));
        Assert.Equal("Daily", top.Key);

        IDataSnapshot? seen = null;
        EventHandler<ValueChangedEventArgs> handler = (_, e) => seen = e.Snapshot;
        var query = rig.Client.GetReference("LeaderboardNew/Daily").OrderByChild("score").StartAt(18L);
        query.ValueChanged += handler;
        rig.Until(() => seen is not null, "the first rows arrive");
        // Moves p0 from score 0, outside the query, to 50, inside it. The result grows from two
        // rows to three, and p0 comes last by score although its key sorts first.
        rig.Server.Set("LeaderboardNew/Daily/p0/score", TreeValue.Of(50L));
        rig.Until(() => seen!.ChildrenCount == 3, "the change arrives");
        Assert.Equal([18L, 19L, 50L], seen!.Children.Select(c => c.Child("score").Value!.Long));
        query.ValueChanged -= handler;
    }

    [Fact]
    public void A_page_starting_at_a_value_and_key_resumes_inside_a_tie()
    {
        // How a reader pages through history: the next page starts at the last row seen, ties broken by key.
        using var rig = CreateRig();
        long[] scores = [5, 5, 5, 6, 6, 7];
        for (var i = 0; i < scores.Length; i++)
        {
            rig.Server.Set("LeaderboardNew/Daily/p" + i, TreeValue.Map(("score", TreeValue.Of(scores[i]))));
        }
        var byScore = rig.Client.GetReference("LeaderboardNew/Daily").OrderByChild("score");

        // Starting at score 5 and key p1 skips p0, which has the same score but a smaller key; the
        // limit of three then runs on past the tie to p3.
        var page = rig.Run(byScore.StartAt(TreeValue.Of(5L), "p1").LimitToFirst(3).GetValueAsync());
        // The start is inclusive, so p3, the last row of the previous page, comes back as the
        // first row of this one.
        var next = rig.Run(byScore.StartAt(TreeValue.Of(6L), "p3").LimitToFirst(3).GetValueAsync());
        var byKey = rig.Run(rig.Client.GetReference("LeaderboardNew/Daily").OrderByKey().StartAt("p4").LimitToFirst(5).GetValueAsync());

        Assert.Equal(["p1", "p2", "p3"], page.Children.Select(c => c.Key));
        Assert.Equal(["p3", "p4", "p5"], next.Children.Select(c => c.Key));
        Assert.Equal(["p4", "p5"], byKey.Children.Select(c => c.Key));
    }

    [Fact]
    public void Sets_updates_and_removes_take_plain_data_or_trees_and_keep_value_kinds()
    {
        using var rig = CreateRig();
        // The plain int 6 must be stored as the long 6, while 2.0 must stay a double even though
        // it has no fraction.
        rig.Run(rig.Client.GetReference("WaitingQ/u1").UpdateChildrenAsync(new Dictionary<string, object> { ["t_size"] = 6, ["nick"] = "ab1", ["pro"] = false, ["ratio"] = 2.0 }));
        // Keys containing slashes are paths below the root, so one update writes into two
        // branches. It adds display to WaitingQ/u1 and leaves the children already there.
        rig.Run(rig.Client.RootReference.UpdateChildrenAsync(new Dictionary<string, TreeValue?> { ["WaitingQ/u1/display"] = TreeValue.Of("One"), ["Players/u1/nick"] = TreeValue.Of("ab1") }));
        // A null in an update removes that child, which is why pro is missing from the expected
        // map below.
        rig.Run(rig.Client.GetReference("WaitingQ/u1").UpdateChildrenAsync(new Dictionary<string, object?> { ["pro"] = null }));
        var stored = rig.Server.Get("WaitingQ/u1")!;
        Assert.Equal(TreeValue.Map(("t_size", TreeValue.Of(6L)), ("nick", TreeValue.Of("ab1")), ("display", TreeValue.Of("One")), ("ratio", TreeValue.Of(2.0))), stored);
        Assert.Equal(TreeKind.Double, stored.Child("ratio")!.Kind);
        var read = rig.Run(rig.Client.GetReference("WaitingQ/u1").GetValueAsync());
        Assert.Equal(stored, read.Value);
        Assert.Equal(TreeKind.Double, read.Child("ratio").Value!.Kind);
        Assert.Equal("One", ((Dictionary<string, object>)read.GetValue()!)["display"]);
        rig.Run(rig.Client.GetReference("WaitingQ/u1").RemoveValueAsync());
        Assert.Null(rig.Server.Get("WaitingQ/u1"));
        Assert.False(rig.Run(rig.Client.GetReference("WaitingQ/u1").GetValueAsync()).Exists);
    }

    [Fact]
    public void Refused_and_malformed_operations_fail_with_the_backends_message()
    {
        using var rig = CreateRig();
        // SetValueAsync returns a plain Task, so this Run overload hands back the failed task for
        // inspection instead of asserting success.
        var denied = rig.Run(rig.Client.GetReference("Players/u2/display").SetValueAsync("x"));
        Assert.Equal(DatabaseError.PermissionDenied, Assert.IsType<DatabaseException>(denied.Exception!.InnerException).Message);
        var malformed = rig.Run(rig.Client.GetReference("Players/u1").UpdateChildrenAsync(new Dictionary<string, object?> { ["bad.key"] = 1L }));
        Assert.IsType<DatabaseException>(malformed.Exception!.InnerException);
        // The cast picks the non-generic Run; the generic overload would fail the test on the very
        // error expected here.
        var read = rig.Run((Task)rig.Client.GetReference("PlayersData/u2").GetValueAsync());
        Assert.Equal(DatabaseError.PermissionDenied, read.Exception!.InnerException!.Message);
        var serverBranch = rig.Run(rig.Client.GetReference("NLHHands/h1").SetValueAsync("forged"));
        Assert.True(serverBranch.IsFaulted);

        DatabaseError? listenerError = null;
        EventHandler<ValueChangedEventArgs> handler = (_, e) => listenerError = e.DatabaseError;
        rig.Client.GetReference("PlayersData/u2/Balance").ValueChanged += handler;
        // A refused listener learns of it through its own event, with DatabaseError set, not
        // through an exception when the handler is added.
        rig.Until(() => listenerError is not null, "the listener is refused");
        Assert.Equal(DatabaseError.PermissionDenied, listenerError!.Message);
        rig.Client.GetReference("PlayersData/u2/Balance").ValueChanged -= handler;
        // Checks the whole branch, which covers both the refused write to u2 and the malformed
        // update to u1.
        Assert.Null(rig.Server.Get("Players"));
        Assert.Null(rig.Server.Get("NLHHands"));
    }

    [Fact]
    public void Transactions_commit_abort_as_cancelled_fail_with_the_functions_error_and_rerun_on_conflict()
    {
        using var rig = CreateRig();
        var balance = rig.Client.GetReference("PlayersData/u1/Balance");
        var committed = rig.Run(balance.RunTransaction(data =>
        {
            // Answering "0" for existing data makes the expected "5000" prove that the committed
            // run saw an empty location.
            data.Value = TreeValue.Of(data.Value is null ? "5000" : "0");
            return TransactionResult.Success(data);
        }));
        Assert.Equal("5000", committed.Value!.Text);
        // An abort ends the task as cancelled, whereas an exception thrown by the function, as in
        // the next check, ends it as faulted with that exception inside.
        Assert.True(rig.Run((Task)balance.RunTransaction(_ => TransactionResult.Abort())).IsCanceled);
        Assert.Equal("not a number", rig.Run((Task)balance.RunTransaction(_ => throw new FormatException("not a number"))).Exception!.InnerException!.Message);

        var counter = rig.Client.GetReference("PlayersData/u1/Rewards/aces");
        var runs = 0;
        var withConflict = rig.Run(counter.RunTransaction(data =>
        {
            if (Interlocked.Increment(ref runs) == 1)
            {
                // Another writer gets in between this run's read and its commit.
                rig.Server.Set("PlayersData/u1/Rewards/aces/count", TreeValue.Of(10L));
            }
            // The first run reads nothing and computes 1, but the server has meanwhile stored 10.
            // The rerun reads 10 and commits 11; a commit without a rerun would leave 1.
            data.Child("count").Value = TreeValue.Of((data.Child("count").Value?.Long ?? 0) + 1);
            return TransactionResult.Success(data);
        }));
        Assert.Equal(11L, withConflict.Child("count").Value!.Long);
        Assert.True(runs >= 2);
        Assert.Equal(11L, rig.Server.Get("PlayersData/u1/Rewards/aces/count")!.Long);
    }

    [Fact]
    public void Server_time_placeholder_and_push_keys_work_through_the_client()
    {
        using var rig = CreateRig();
        // Chat is written by a player seated at the table, under his public name.
        rig.Server.Set("Players/u1", TreeValue.Map(("display", TreeValue.Of("One"))));
        rig.Server.Set("ActivePlayers/Tables6P/u1", TreeValue.Map(("table", TreeValue.Of("t1")), ("seat", TreeValue.Of("s1"))));
        var chat = rig.Client.GetReference("Tables/Tables6P/t1/Chat");
        var first = chat.Push();
        var second = chat.Push();
        Assert.True(TreeKey.Compare(first.Key!, second.Key!) < 0);
        rig.Run(first.SetValueAsync(new Dictionary<string, object?> { ["data"] = "Hello", ["from"] = "One", ["timestamp"] = rig.Client.ServerTimestamp }));
        // Exact equality needs the rig's clock to read the same at the write and at this check.
        Assert.Equal(rig.ServerTimeMillis, rig.Server.Get("Tables/Tables6P/t1/Chat/" + first.Key + "/timestamp")!.Long);
    }

    [Fact]
    public void Going_offline_runs_on_disconnect_removals_once_and_fails_operations_until_online()
    {
        using var rig = CreateRig();
        rig.Server.Set("ActivePlayers/Tables6P/u1", TreeValue.Map(("table", TreeValue.Of("t1"))));
        rig.Server.Set("ActivePlayers/Tables6P/u9", TreeValue.Map(("table", TreeValue.Of("t1"))));
        var seat = rig.Client.GetReference("ActivePlayers/Tables6P/u1");
        // Waits for the registration to finish before going offline, so that the removal is in
        // place when the disconnect happens.
        rig.Run(seat.OnDisconnect().RemoveValue());
        // Registering a removal for another user's seat is refused at once, and the later check
        // that u9 still exists shows nothing was kept.
        Assert.True(rig.Run(rig.Client.GetReference("ActivePlayers/Tables6P/u9").OnDisconnect().RemoveValue()).IsFaulted);
        rig.Client.GoOffline();
        rig.Until(() => rig.Server.Get("ActivePlayers/Tables6P/u1") is null, "the seat is removed on disconnect");
        Assert.NotNull(rig.Server.Get("ActivePlayers/Tables6P/u9"));
        // While offline a read fails rather than waiting for the connection to return.
        Assert.True(rig.Run((Task)seat.GetValueAsync()).IsFaulted);
        rig.Client.GoOnline();
        Assert.False(rig.Run(seat.GetValueAsync()).Exists);
        // Once run, the removal is spent: a new seat survives the next disconnect.
        rig.Server.Set("ActivePlayers/Tables6P/u1", TreeValue.Map(("table", TreeValue.Of("t2"))));
        rig.Client.GoOffline();
        rig.Client.GoOnline();
        Assert.True(rig.Run(seat.GetValueAsync()).Exists);
    }

    [Fact]
    public void Cancelled_on_disconnect_removals_do_not_run()
    {
        using var rig = CreateRig();
        rig.Server.Set("ActivePlayers/Tables6P/u1", TreeValue.Map(("table", TreeValue.Of("t1"))));
        var seat = rig.Client.GetReference("ActivePlayers/Tables6P/u1");
        rig.Run(seat.OnDisconnect().RemoveValue());
        // The cancellation is awaited too, so it takes effect before the disconnect that would
        // otherwise remove the seat.
        rig.Run(seat.OnDisconnect().Cancel());
        rig.Client.GoOffline();
        rig.Client.GoOnline();
        Assert.True(rig.Run(seat.GetValueAsync()).Exists);
    }
}
