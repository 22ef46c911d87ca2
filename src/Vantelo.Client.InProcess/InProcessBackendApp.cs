/*
 * The dependency check answers through the main-thread queue, so its task ends only when the queue
 * runs the posted item; the address passed for a database is never read.
 */
using Vantelo.Client.Platform.Database;
using Vantelo.Engine.Threading;

namespace Vantelo.Client.InProcess;

/// <summary>The embedded backend: always ready, one database whatever the address.</summary>
public sealed class InProcessBackendApp(InProcessDatabase database, IMainThreadQueue mainThread) : IBackendApp
{
    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var completion = new TaskCompletionSource<DependencyStatus>();
        mainThread.Post(() => completion.TrySetResult(DependencyStatus.Available));
        return completion.Task;
    }

    public IDatabase GetDatabase(string url) => database;
}
