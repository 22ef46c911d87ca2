using Vantelo.Client.Network;
using Vantelo.Engine.Threading;
using Vantelo.Testing.Backend;

namespace Vantelo.Server.Tests.Network;

/// <summary>A desktop started while its server is down: told so at the first refused attempt, in again on a retry once the server is up.</summary>
public class UnreachableServerTests
{
    // Only a retry can start the next attempt within the test.
    private static readonly NetworkOptions SlowBackoff = new() { FirstBackoff = TimeSpan.FromHours(1), MaxBackoff = TimeSpan.FromHours(1) };

    // Guards against a hang only; the answers come from the attempts, not from a timeout.
    private static readonly TimeSpan Guard = TimeSpan.FromSeconds(30);

    [Fact]
    public async Task A_refused_attempt_ends_the_wait_at_once_and_a_retry_reaches_the_server_once_it_is_up()
    {
        await using var rig = await ServerRig.StartAsync();
        using var tokens = new TempDirectory("vantelo-unreachable");
        var address = rig.Server.SocketAddress.ToString();
        NetworkPlatform? platform = null;
        bool? reachedWhileDown = null, retriedWhileDown = null;

        await rig.RestartAsync(whileDown: () =>
        {
            platform = NetworkPlatform.Create(address, new MainThreadQueue(), tokens.Path, options: SlowBackoff);
            reachedWhileDown = platform.ReachAsync(Timeout.InfiniteTimeSpan).WaitAsync(Guard).GetAwaiter().GetResult();
            retriedWhileDown = platform.ReachAsync(Timeout.InfiniteTimeSpan).WaitAsync(Guard).GetAwaiter().GetResult();
        });
        using var joined = platform!;

        Assert.False(reachedWhileDown);
        Assert.False(retriedWhileDown);
        Assert.Equal(address, joined.Address);
        Assert.True(await joined.ReachAsync(Timeout.InfiniteTimeSpan).WaitAsync(Guard, TestContext.Current.CancellationToken));
        Assert.True(joined.Connection.IsConnected);
        Assert.Equal(1, joined.Connection.ConnectCount);
    }

    /// <summary>A retry asked right as an attempt is reported failed, before its back-off began, still tries again at once.</summary>
    [Fact]
    public async Task A_retry_asked_as_an_attempt_fails_is_not_lost_to_the_back_off()
    {
        await using var rig = await ServerRig.StartAsync();
        var address = rig.Server.SocketAddress;
        await rig.Server.KillAsync();
        using var connection = new NetworkConnection(address, TimeProvider.System, SlowBackoff);
        var failures = 0;
        var second = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        connection.AttemptFailed += () =>
        {
            // Raised on the connection's own loop, ahead of its back-off: the earliest a caller can retry.
            if (Interlocked.Increment(ref failures) == 1)
            {
                connection.RetryNow();
            }
            else
            {
                second.TrySetResult();
            }
        };
        connection.GoOnline();

        await second.Task.WaitAsync(Guard, TestContext.Current.CancellationToken);
    }
}
