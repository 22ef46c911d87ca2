/*
 * Runs real clients against a server whose connections are cut or which is restarted, and checks
 * that listeners, disconnect work and acknowledged writes survive. Client events wait in a queue
 * that the test has to drain itself; Until does this while polling, and Run builds on it to finish
 * a task. ServerTree looks at and changes the data from the server's side, past the client. The
 * derived class repeats all tests on another store by overriding Store.
 */
using Vantelo.Backend.TreeDb;
using Vantelo.Client.Platform.Database;
using Vantelo.Client.Network;
using Vantelo.Engine.Threading;
using Vantelo.Protocol.Tree;
using Vantelo.Testing.Backend;

namespace Vantelo.Server.Tests.Network;

/// <summary>Connections dropped, servers killed and restarted, over a server that keeps its tree in SQLite.</summary>
public class ConnectionLifeTests : IAsyncLifetime
{
    /// <summary>
    /// Stands in for the client's main thread: events reach the handlers when Until drains it, so
    /// the handlers can fill plain lists.
    /// </summary>
    private readonly MainThreadQueue queue = new();
    private ServerRig rig = null!;

    /// <summary>Where the server keeps its tree.</summary>
    protected virtual TreeStoreKind Store => TreeStoreKind.Sqlite;

    /// <summary>
    /// xUnit creates the class anew and calls this for each test, so each test has a server of its
    /// own.
    /// </summary>
    public async ValueTask InitializeAsync() => rig = await ServerRig.StartAsync(store: Store);

    public async ValueTask DisposeAsync() => await rig.DisposeAsync();

    /// <summary>
    /// Looked up on each use, because a restart may replace the server behind the rig.
    /// </summary>
    private TreeSession ServerTree => rig.Server.Backend.Database.Server;

    /// <summary>
    /// Drains before each check, so a condition sees the events that have just arrived. The limit
    /// of ten seconds is real time, also where a test uses a fake clock.
    /// </summary>
    private void Until(Func<bool> condition, string because) =>
        Assert.True(SpinWait.SpinUntil(() =>
        {
            queue.Drain();
            return condition();
        }, TimeSpan.FromSeconds(10)), because);

    /// <summary>
    /// Blocking on the task directly would leave the queue undrained. By the time Result is read
    /// the task has ended, so that read does not wait.
    /// </summary>
    private T Run<T>(Task<T> task)
    {
        Until(() => task.IsCompleted, "the task ends");
        Assert.True(task.IsCompletedSuccessfully, task.Exception?.InnerException?.Message);
        return task.Result;
    }

    [Fact]
    public void A_dropped_connection_comes_back_with_its_listeners_and_on_disconnect_work_and_repeats_nothing()
    {
        using var client = rig.Database("u1", queue);
        var values = new List<TreeValue?>();
        var children = new List<string>();
        EventHandler<ValueChangedEventArgs> onValue = (_, e) => values.Add(e.Snapshot!.Value);
        EventHandler<ChildChangedEventArgs> onChild = (_, e) => children.Add(e.Snapshot!.Key!);
        client.GetReference("WaitingQ/u1").ValueChanged += onValue;
        client.GetReference("Tables/Tables6P/t1/GamePlay").ChildAdded += onChild;
        ServerTree.Set("Tables/Tables6P/t1/GamePlay/m1", TreeValue.Of(1L));
        ServerTree.Set("ActivePlayers/Tables6P/u1", TreeValue.Of("t1"));
        // ContinueWith gives the plain task a result, which Run needs for its type.
        Run(client.GetReference("ActivePlayers/Tables6P/u1").OnDisconnect().RemoveValue().ContinueWith(_ => true));
        // Both listeners must have reported before the cut; otherwise later events couldn't be
        // told from first ones. The empty WaitingQ path reports null.
        Until(() => values.Count == 1 && children.Count == 1, "the first events arrive");

        client.Connection.Sever();
        Until(() => ServerTree.Get("ActivePlayers/Tables6P/u1") is null, "the lost connection's seat is removed");
        ServerTree.Set("Tables/Tables6P/t1/GamePlay/m2", TreeValue.Of(2L));
        ServerTree.Set("WaitingQ/u1/t_size", TreeValue.Of(6L));
        // The counts are compared exactly: if reconnecting repeated m1 or the first null, they
        // would pass 2 and the lists below would not match.
        Until(() => client.Connection.ConnectCount == 2 && children.Count == 2 && values.Count == 2, "the connection and its listeners are back");
        Assert.Equal(["m1", "m2"], children);
        Assert.Equal([null, TreeValue.Map(("t_size", TreeValue.Of(6L)))], values);

        // The removal was armed again on the new connection.
        ServerTree.Set("ActivePlayers/Tables6P/u1", TreeValue.Of("t2"));
        client.Connection.Sever();
        Until(() => ServerTree.Get("ActivePlayers/Tables6P/u1") is null, "the removal runs after the second drop too");
        Until(() => client.Connection.ConnectCount == 3, "it reconnects again");
        // The second reconnect must not announce m1 and m2 again.
        Assert.Equal(2, children.Count);
        client.GetReference("WaitingQ/u1").ValueChanged -= onValue;
        client.GetReference("Tables/Tables6P/t1/GamePlay").ChildAdded -= onChild;
    }

    [Fact]
    public async Task A_killed_and_restarted_server_keeps_every_acknowledged_write_and_its_clients_carry_on()
    {
        using var client = rig.Database("u1", queue);
        for (var i = 0; i < 20; i++)
        {
            // Run waits for each write to end before the next one starts.
            Run(client.GetReference("Tables/Tables6P/t1/UserAction/u1/r" + i).SetValueAsync((long)i).ContinueWith(t => t.IsCompletedSuccessfully));
        }
        var counts = new List<long?>();
        EventHandler<ValueChangedEventArgs> onValue = (_, e) => counts.Add(e.Snapshot!.Value?.Long);
        client.GetReference("Tables/Tables6P/t1/UserAction/u1/late").ValueChanged += onValue;
        Until(() => counts.Count == 1, "the listener starts");

        Task? late = null;
        // The callback runs while the server is down, so the late write has to wait in the client
        // until the connection is back.
        await rig.RestartAsync(whileDown: () =>
        {
            // Written once the client knows the server is gone: a write sent on the dying connection is reported as
            // unconfirmed, which is right for it and not what this test is about.
            Until(() => !client.Connection.IsConnected, "the client sees the server go");
            late = client.GetReference("Tables/Tables6P/t1/UserAction/u1/late").SetValueAsync(7L);
        });
        Until(() => late!.IsCompleted, "the write made while the server was down goes out once it is back");
        Assert.True(late!.IsCompletedSuccessfully, late.Exception?.InnerException?.Message);
        Until(() => counts.Count == 2, "the listener hears the write");
        // The null from before the restart, then the write, with no repeat of the first value in
        // between.
        Assert.Equal([null, 7L], counts);
        for (var i = 0; i < 20; i++)
        {
            Assert.Equal(i, ServerTree.Get("Tables/Tables6P/t1/UserAction/u1/r" + i)!.Long);
        }
        Assert.Equal(7L, ServerTree.Get("Tables/Tables6P/t1/UserAction/u1/late")!.Long);
        client.GetReference("Tables/Tables6P/t1/UserAction/u1/late").ValueChanged -= onValue;
    }

    [Fact]
    public void The_back_off_doubles_up_to_its_cap_with_jitter_between_half_and_all_of_it()
    {
        var options = new NetworkOptions { FirstBackoff = TimeSpan.FromMilliseconds(100), MaxBackoff = TimeSpan.FromSeconds(1), Jitter = () => 0 };
        // With no jitter half the delay remains: 100, 200, 400 and 800 ms give 50, 100, 200 and
        // 400. The fifth delay would be 1600, is capped at 1000 and gives 500, as does each later
        // one.
        Assert.Equal([50, 100, 200, 400, 500, 500], Enumerable.Range(0, 6).Select(a => options.Backoff(a).TotalMilliseconds));
        var full = options with { Jitter = () => 0.999999 };
        // Attempt 10 is far past the cap, so almost full jitter comes close to the whole 1000 ms.
        Assert.InRange(full.Backoff(10).TotalMilliseconds, 999, 1000);
    }

    [Fact]
    public void A_client_whose_server_goes_silent_drops_the_connection_and_reconnects()
    {
        // A clock for the client connection alone, so advancing it does not move the server's
        // time.
        var time = new Microsoft.Extensions.Time.Testing.FakeTimeProvider(Testing.Backend.TreeDbHarness.Start);
        var options = ServerRig.FastReconnect with { HeartbeatInterval = TimeSpan.FromSeconds(1), SilentAfter = TimeSpan.FromSeconds(3) };
        using var connection = new NetworkConnection(rig.Server.SocketAddress, time, options);
        connection.GoOnline();
        Until(() => connection.ConnectCount == 1, "it connects");
        // Pongs keep it alive while the server answers; four beats of fake time with no answer count as silence.
        time.Advance(TimeSpan.FromSeconds(4));
        Until(() => connection.IsWaitingToReconnect, "silence drops the connection");
        // The back-off runs on the fake clock too, so no second connection comes before the next
        // advance.
        Assert.Equal(1, connection.ConnectCount);
        time.Advance(TimeSpan.FromSeconds(1));
        Until(() => connection.ConnectCount == 2, "it connects again after its back-off");
    }
}

/// <summary>The same over a server that keeps its tree in PostgreSQL.</summary>
public sealed class ConnectionLifeOnPostgresTests : ConnectionLifeTests
{
    /// <summary>
    /// xUnit runs the inherited tests for this class as well, each against this store.
    /// </summary>
    protected override TreeStoreKind Store => TreeStoreKind.Postgres;
}
