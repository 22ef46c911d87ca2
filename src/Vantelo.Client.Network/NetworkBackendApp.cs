using Vantelo.Client.Platform.Database;
using Vantelo.Engine.Threading;

namespace Vantelo.Client.Network;

/// <summary>The network backend as the backend manager sees it: ready once the server answered, one database whatever the address.</summary>
public sealed class NetworkBackendApp(NetworkPlatform platform, IMainThreadQueue mainThread) : IBackendApp
{
    /// <summary>How long the readiness check waits for the first connection; a failed attempt ends it sooner.</summary>
    public static readonly TimeSpan ConnectWait = TimeSpan.FromSeconds(10);

    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var completion = new TaskCompletionSource<DependencyStatus>();
        platform.ReachAsync(ConnectWait).ContinueWith(
            t =>
            {
                var status = t.IsCompletedSuccessfully && t.Result ? DependencyStatus.Available : DependencyStatus.UnavailableOther;
                mainThread.Post(() => completion.TrySetResult(status));
            },
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
        return completion.Task;
    }

    public IDatabase GetDatabase(string url) => platform.Database;

    public string? ServerAddress => platform.Address;
}
