using Vantelo.Backend.Functions;
using Vantelo.Client.Platform.Auth;
using Vantelo.Client.Platform.Files;
using Vantelo.Client.Platform.Functions;
using Vantelo.Engine.Threading;
using Xunit;

namespace Vantelo.Testing.Contracts;

/// <summary>What the accounts, files and functions contract needs from an adapter family over one backend.</summary>
/// <remarks>The test thread plays the main thread: it drains <see cref="Queue"/> while it waits.</remarks>
public abstract class ServicesContractRig : IDisposable
{
    public MainThreadQueue Queue { get; } = new();

    public abstract IAuthClient Auth { get; }

    public abstract IFunctionsClient Functions { get; }

    public abstract IFileStoreClient Files { get; }

    /// <summary>The backend's functions, to register what a test calls.</summary>
    public abstract FunctionRegistry Registry { get; }

    /// <summary>Closes the clients and opens new ones over the same backend and token folder, as a new start of the app does.</summary>
    public abstract void Restart();

    public Task Ended(Task task)
    {
        Until(() => task.IsCompleted, "the task did not end");
        return task;
    }

    public T Run<T>(Task<T> task)
    {
        Ended(task);
        Assert.True(task.IsCompletedSuccessfully, "the task ended " + task.Status + ": " + task.Exception?.InnerException?.Message);
        return task.Result;
    }

    public void Until(Func<bool> condition, string because) =>
        Assert.True(SpinWait.SpinUntil(() =>
        {
            Queue.Drain();
            return condition();
        }, DatabaseContractRig.Deadline), because);

    public void Dispose()
    {
        Close();
        Queue.Drain();
        GC.SuppressFinalize(this);
    }

    protected abstract void Close();
}
