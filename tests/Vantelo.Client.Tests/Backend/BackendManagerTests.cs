/*
 * Drives a BackendManager through its dependency check, once with a working in-process database
 * and once with a fixed bad status, and checks the static state, the log lines and the callback
 * that follow. BackendData and BackendPorts are static, so the constructor and Dispose both reset
 * them around each test, and a capturing sink takes the log for the same span. In the ready case
 * the rig's queue is drained by hand, which lets the test look at the manager both before and
 * after its continuation has run.
 */
using Vantelo.Client.Backend;
using Vantelo.Client.Platform.Database;
using Vantelo.Client.InProcess;
using Vantelo.Client.Platform.Push;
using Vantelo.Client.State;
using Vantelo.Client.Tests.Platform;
using Vantelo.Engine.Logging;
using Vantelo.Testing.Engine;

namespace Vantelo.Client.Tests.Backend;

public sealed class BackendManagerTests : IDisposable
{
    private readonly CapturingLogSink log = new();
    private readonly LogScope logScope;

    public BackendManagerTests()
    {
        BackendData.Reset();
        BackendPorts.Reset();
        logScope = Log.Use(log);
    }

    public void Dispose()
    {
        logScope.Dispose();
        BackendData.Reset();
        BackendPorts.Reset();
    }

    [Fact]
    public void A_ready_backend_is_initialised_once_online_subscribed_to_All_and_calls_back()
    {
        using var rig = new DatabaseClientRig(uid: null);
        var push = new FakePush();
        var calls = 0;
        var manager = new BackendManager(new InProcessBackendApp(rig.Client, rig.Queue), push, () => calls++);
        // The continuation waits in the rig's queue, so until the drain the manager still shows
        // UnavailableOther and nothing is initialised.
        Assert.False(BackendData.BackendIsInitialized);
        Assert.Equal(DependencyStatus.UnavailableOther, manager.dependencyStatus);
        rig.Queue.Drain();

        Assert.Equal(1, calls);
        Assert.True(BackendData.BackendIsInitialized);
        Assert.Equal(DependencyStatus.Available, manager.dependencyStatus);
        Assert.Same(rig.Client, BackendPorts.Database);
        Assert.False(rig.Client.PersistenceEnabled);
        Assert.Equal([BackendManager.AllTopic], push.Topics);
        Assert.Contains(BackendManager.InitializingLog, log.Infos);

        // The operator's seed is readable before anyone signs in.
        var version = rig.Run(rig.Client.GetReference("LatestVersion/Android").GetValueAsync());
        Assert.False(version.Exists);
        rig.Server.Set("LatestVersion/Android", Protocol.Tree.TreeValue.Of("13052020"));
        Assert.Equal("13052020", rig.Run(rig.Client.GetReference("LatestVersion/Android").GetValueAsync()).Value!.Text);

        // The handler may log that a token came but not the token itself, so the check below
        // covers the captured texts of every level.
        push.RaiseToken("secret-token-value");
        Assert.Contains(BackendManager.TokenReceivedLog, log.Infos);
        Assert.DoesNotContain(log.Texts, t => t.Contains("secret-token-value", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(DependencyStatus.UnavailableMissing)]
    [InlineData(DependencyStatus.UnavailableUpdateRequired)]
    public void An_unavailable_backend_logs_the_status_and_never_calls_back(DependencyStatus status)
    {
        var calls = 0;
        _ = new BackendManager(new FixedApp(status), null, () => calls++);
        Assert.Equal(0, calls);
        Assert.False(BackendData.BackendIsInitialized);
        // Comparing the whole list also rules out a second error; the first case expects "couldn't
        // resolve all dependencies..UnavailableMissing".
        Assert.Equal(["couldn't resolve all dependencies.." + status], log.Errors);
    }

    private sealed class FixedApp(DependencyStatus status) : IBackendApp
    {
        public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(status);

        /// <summary>
        /// Throws so that a manager asking for a database in spite of the bad status gets none.
        /// </summary>
        public IDatabase GetDatabase(string url) => throw new InvalidOperationException("not ready");
    }

    private sealed class FakePush : IPushClient
    {
        public List<string> Topics { get; } = [];

        public event EventHandler<PushTokenEventArgs>? TokenReceived;

        /// <summary>
        /// Drops its subscribers, as no test here raises a message; explicit accessors satisfy the
        /// interface without an unused backing field.
        /// </summary>
        public event EventHandler<PushMessageEventArgs>? MessageReceived
        {
            add { }
            remove { }
        }

        public Task SubscribeAsync(string topic)
        {
            Topics.Add(topic);
            return Task.CompletedTask;
        }

        public void RaiseToken(string token) => TokenReceived?.Invoke(this, new PushTokenEventArgs(token));
    }
}
