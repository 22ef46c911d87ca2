/*
 * Tests the in-process database client over an in-memory tree, comparing what the client sees with
 * what the server session reads or writes directly. The rig signs in as u1 and runs inline unless
 * told otherwise, and the test thread drains the queue as the main thread. Results and listener
 * calls arrive only in a drain, either an explicit one or those made by the rig's Run. Each
 * handler must be removed before the test ends, because disposing the rig asserts that no client
 * listener is left.
 */
using Vantelo.Client.Platform.Database;
using Vantelo.Client.InProcess;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Tests.Platform;

public sealed class InProcessDatabaseTests
{
    private static TreeValue Message(long index) => TreeValue.Map(("type", TreeValue.Of("m")), ("index", TreeValue.Of(index)))!;

    [Fact]
    public void Completions_and_listener_calls_wait_for_the_main_thread_queue()
    {
        using var rig = new DatabaseClientRig();
        var calls = new List<TreeValue?>();
        EventHandler<ValueChangedEventArgs> handler = (_, e) => calls.Add(e.Snapshot!.Value);
        var queue = rig.Client.GetReference("WaitingQ/u1");
        queue.ValueChanged += handler;
        var write = queue.Child("t_size").SetValueAsync(6L);
        // Even with inline execution the task stays open until the queue is drained, so code on
        // the main thread never sees it complete halfway through a frame.
        Assert.False(write.IsCompleted);
        Assert.Empty(calls);
        rig.Queue.Drain();
        Assert.True(write.IsCompletedSuccessfully);
        // The first call reports the location as it was when the handler was added, empty and so
        // null; the second reports it after the write.
        Assert.Equal([null, TreeValue.Map(("t_size", TreeValue.Of(6L)))], calls);
        queue.ValueChanged -= handler;
    }

    [Fact]
    public void A_listener_is_removed_by_naming_the_same_location_and_handler_and_queued_calls_are_dropped()
    {
        using var rig = new DatabaseClientRig();
        var calls = 0;
        EventHandler<ChildChangedEventArgs> handler = (_, _) => calls++;
        rig.Client.GetReference("Tables/Tables6P/t1/GamePlay").OrderByChild("index").ChildAdded += handler;
        rig.Server.Push("Tables/Tables6P/t1/GamePlay", Message(1));
        // Reference and query are built anew, so removal has to match on location, ordering and
        // handler, not on the query object. The call for the first message may already be queued,
        // and the count of 0 shows that it is dropped too.
        rig.Client.GetReference("Tables/Tables6P/t1/GamePlay").OrderByChild("index").ChildAdded -= handler;
        rig.Server.Push("Tables/Tables6P/t1/GamePlay", Message(2));
        rig.Queue.Drain();
        Assert.Equal(0, calls);
        // The client must also let go of its listener in the backend, or it would go on working
        // for nobody.
        Assert.Equal(0, rig.Backend.Database.ListenerCount);
    }

    [Fact]
    public void Child_added_reports_existing_then_new_children_in_query_order()
    {
        using var rig = new DatabaseClientRig();
        rig.Server.Set("Tables/Tables6P/t1/GamePlay/b", Message(2));
        // Key a gets the higher index, so ordering by key would give 3, 2 while ordering by index
        // gives 2, 3.
        rig.Server.Set("Tables/Tables6P/t1/GamePlay/a", Message(3));
        var indexes = new List<long>();
        EventHandler<ChildChangedEventArgs> handler = (_, e) => indexes.Add(e.Snapshot!.Child("index").Value!.Long);
        var game = rig.Client.GetReference("Tables/Tables6P/t1/GamePlay").OrderByChild("index");
        game.ChildAdded += handler;
        rig.Server.Push("Tables/Tables6P/t1/GamePlay", Message(4));
        rig.Queue.Drain();
        Assert.Equal([2L, 3L, 4L], indexes);
        game.ChildAdded -= handler;
    }

    [Fact]
    public void Ordered_reads_keep_the_query_order_in_the_snapshot()
    {
        using var rig = new DatabaseClientRig();
        for (var i = 0; i < 20; i++)
        {
            // 7 and 20 share no factor, so each score from 0 to 19 occurs once, out of step with
            // the names: p1 gets 7, p2 gets 14, p3 gets 1. The top three are p11 with 77 % 20 =
            // 17, p14 with 18 and p17 with 19.
            rig.Server.Set("LeaderboardNew/Daily/p" + i, TreeValue.Map(("score", TreeValue.Of((long)((i * 7) % 20)))));
        }
        var top = rig.Run(rig.Client.GetReference("LeaderboardNew/Daily").OrderByChild("score").LimitToLast(3).GetValueAsync());
        // LimitToLast picks the highest scores but keeps them ascending, so a leaderboard that
        // shows the best first has to reverse them.
        Assert.Equal([17L, 18L, 19L], top.Children.Select(c => c.Child("score").Value!.Long));
        Assert.Equal(3, top.ChildrenCount);
        Assert.Equal("Daily", top.Key);
    }

    [Fact]
    public void Updates_take_plain_dictionaries_or_maps_and_write_multi_segment_keys()
    {
        using var rig = new DatabaseClientRig();
        rig.Run(rig.Client.GetReference("WaitingQ/u1").UpdateChildrenAsync(new Dictionary<string, object> { ["t_size"] = 6, ["nick"] = "ab1", ["pro"] = false }));
        // Keys with slashes are paths below the reference, so one update from the root writes into
        // two branches.
        rig.Run(rig.Client.RootReference.UpdateChildrenAsync(new Dictionary<string, TreeValue?> { ["WaitingQ/u1/display"] = TreeValue.Of("One"), ["Players/u1/nick"] = TreeValue.Of("ab1") }));
        rig.Run(rig.Client.GetReference("Players/u1").UpdateChildrenAsync(TreeValue.Map(("display", TreeValue.Of("One")))!));
        // A null value removes the child, which is why pro is missing from the expected map.
        rig.Run(rig.Client.GetReference("WaitingQ/u1").UpdateChildrenAsync(new Dictionary<string, object?> { ["pro"] = null }));
        // Updates merge: t_size and nick from the first call survive the later ones, and the int 6
        // is stored as a long.
        Assert.Equal(TreeValue.Map(("t_size", TreeValue.Of(6L)), ("nick", TreeValue.Of("ab1")), ("display", TreeValue.Of("One"))), rig.Server.Get("WaitingQ/u1"));
        Assert.Equal("ab1", rig.Server.Get("Players/u1/nick")!.Text);
    }

    [Fact]
    public void Values_are_copies_not_the_backends_objects()
    {
        using var rig = new DatabaseClientRig();
        var stored = TreeValue.Map(("nick", TreeValue.Of("ab1")), ("display", TreeValue.Of("One")))!;
        rig.Server.Set("Players/u1", stored);
        var read = rig.Run(rig.Client.GetReference("Players/u1").GetValueAsync());
        Assert.Equal(stored, read.Value);
        // Equal in content but a different object from the one in the backend's snapshot.
        Assert.NotSame(rig.Backend.Database.Snapshot!.Get(TreePath.Parse("Players/u1")), read.Value);
        Assert.Equal("One", ((Dictionary<string, object>)read.GetValue()!)["display"]);
    }

    [Fact]
    public void Refused_and_malformed_operations_fail_with_a_message_instead_of_throwing()
    {
        using var rig = new DatabaseClientRig();
        // The rig acts as u1, so a write under u2 is refused. This Run overload returns the ended
        // task whatever its outcome, which leaves the fault to be inspected.
        var denied = rig.Run(rig.Client.GetReference("Players/u2/display").SetValueAsync("x"));
        Assert.Equal(DatabaseError.PermissionDenied, Assert.IsType<DatabaseException>(denied.Exception!.InnerException).Message);
        var malformed = rig.Run(rig.Client.GetReference("Players/u1").UpdateChildrenAsync(new Dictionary<string, object?> { ["bad.key"] = 1L }));
        Assert.True(malformed.IsFaulted);
        // The cast picks the Run overload that accepts a failed task; the generic one asserts
        // success.
        var read = rig.Run((Task)rig.Client.GetReference("PlayersData/u2").GetValueAsync());
        Assert.True(read.IsFaulted);

        DatabaseError? listenerError = null;
        EventHandler<ValueChangedEventArgs> handler = (_, e) => listenerError = e.DatabaseError;
        // A listener has no task to fail, so the refusal reaches the handler as an event carrying
        // DatabaseError, again only after a drain.
        rig.Client.GetReference("PlayersData/u2/Balance").ValueChanged += handler;
        rig.Queue.Drain();
        Assert.Equal(DatabaseError.PermissionDenied, listenerError?.Message);
        rig.Client.GetReference("PlayersData/u2/Balance").ValueChanged -= handler;
        // Neither the refused write nor the malformed update left anything behind.
        Assert.Null(rig.Server.Get("Players"));
    }

    [Fact]
    public void Transactions_commit_the_functions_value_abort_as_cancelled_and_fail_with_its_error()
    {
        using var rig = new DatabaseClientRig();
        var balance = rig.Client.GetReference("PlayersData/u1/Balance");
        var committed = rig.Run(balance.RunTransaction(data =>
        {
            // Turns an empty location into 5000 and any present value into 0, so running again on
            // its own result would show up as 0.
            data.Value = TreeValue.Of(data.Value is null ? "5000" : "0");
            return TransactionResult.Success(data);
        }));
        Assert.Equal("5000", committed.Value!.Text);

        var aborted = rig.Run((Task)balance.RunTransaction(_ => TransactionResult.Abort()));
        // An abort ends the task as cancelled, not faulted, so callers can tell a declined
        // transaction from a broken one.
        Assert.True(aborted.IsCanceled);

        // An exception thrown inside the function comes out through the task with its own message.
        var failed = rig.Run((Task)balance.RunTransaction(_ => throw new FormatException("not a number")));
        Assert.Equal("not a number", failed.Exception!.InnerException!.Message);

        var reward = rig.Client.GetReference("PlayersData/u1/Rewards/aces");
        var withChild = rig.Run(reward.RunTransaction(data =>
        {
            // On an empty location the child reads as null and counts as 0, so the first run
            // writes 1 and creates the parent with it.
            data.Child("count").Value = TreeValue.Of((data.Child("count").Value?.Long ?? 0) + 1);
            return TransactionResult.Success(data);
        }));
        Assert.Equal(1L, withChild.Child("count").Value!.Long);
        // Still the committed value: the aborted and the failed transaction wrote nothing.
        Assert.Equal("5000", rig.Server.Get("PlayersData/u1/Balance")!.Text);
    }

    [Fact]
    public void Server_time_placeholder_and_push_keys_work_through_the_client()
    {
        using var rig = new DatabaseClientRig();
        // Chat is written by a player seated at the table, under his public name.
        rig.Server.Set("Players/u1", TreeValue.Map(("display", TreeValue.Of("One"))));
        rig.Server.Set("ActivePlayers/Tables6P/u1", TreeValue.Map(("table", TreeValue.Of("t1")), ("seat", TreeValue.Of("s1"))));
        var chat = rig.Client.GetReference("Tables/Tables6P/t1/Chat");
        var first = chat.Push();
        var second = chat.Push();
        // Push hands out its keys without a drain, and a later key sorts after an earlier one even
        // when both are made back to back, which keeps chat in order.
        Assert.True(TreeKey.Compare(first.Key!, second.Key!) < 0);
        rig.Run(first.SetValueAsync(new Dictionary<string, object?> { ["data"] = "Hello", ["from"] = "One", ["timestamp"] = ((IDatabase)rig.Client).ServerTimestamp }));
        // The placeholder is replaced by the backend's time on writing. Exact equality relies on
        // that clock not moving between the write and this read.
        Assert.Equal(rig.Backend.Database.ServerTimeMillis(), rig.Server.Get("Tables/Tables6P/t1/Chat/" + first.Key + "/timestamp")!.Long);
    }

    [Fact]
    public void Going_offline_runs_on_disconnect_removals_and_fails_later_operations()
    {
        using var rig = new DatabaseClientRig();
        rig.Server.Set("ActivePlayers/Tables6P/u1", TreeValue.Map(("table", TreeValue.Of("t1"))));
        var seat = rig.Client.GetReference("ActivePlayers/Tables6P/u1");
        // Run makes sure the removal is registered before the connection drops.
        rig.Run(seat.OnDisconnect().RemoveValue());
        rig.Client.GoOffline();
        // The seat was the only entry, and a parent without children does not exist, so the whole
        // branch reads as null.
        Assert.Null(rig.Server.Get("ActivePlayers"));
        // Offline reads fail at once instead of waiting for the connection to return.
        var offline = rig.Run((Task)seat.GetValueAsync());
        Assert.True(offline.IsFaulted);
        rig.Client.GoOnline();
        // Back online the read succeeds and finds nothing: reconnecting does not restore what the
        // disconnect removed.
        Assert.False(rig.Run(seat.GetValueAsync()).Exists);
    }

    [Fact]
    public void Background_execution_keeps_issue_order_and_completes_on_the_draining_thread()
    {
        using var rig = new DatabaseClientRig(InProcessExecution.Background);
        var counter = rig.Client.GetReference("PlayersData/u1/Rewards/aces/count");
        var threads = new List<int>();
        Task last = Task.CompletedTask;
        for (var i = 1; i <= 50; i++)
        {
            // ExecuteSynchronously records the thread that completes each write. The plain list
            // needs no lock as long as those completions all happen on the draining thread, which
            // is what the test asserts.
            last = counter.SetValueAsync((long)i).ContinueWith(_ => threads.Add(Environment.CurrentManagedThreadId), TaskContinuationOptions.ExecuteSynchronously);
        }
        // Waits for the last write only; if writes could overtake each other, the count read next
        // might not be 50.
        rig.Run(last);
        Assert.Equal(50L, rig.Run(counter.GetValueAsync()).Value!.Long);
        Assert.All(threads, t => Assert.Equal(Environment.CurrentManagedThreadId, t));
    }
}
