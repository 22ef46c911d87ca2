using Vantelo.Client.Platform.Auth;
using Vantelo.Client.Platform.Functions;
using Vantelo.Client.Platform.Store;
using Vantelo.Engine.Threading;
using Xunit;

namespace Vantelo.Testing.Contracts;

/// <summary>What the store contract needs from an adapter family over one backend with the store's functions.</summary>
/// <remarks>The test thread plays the main thread: it drains <see cref="Queue"/> while it waits.</remarks>
public abstract class StoreContractRig : IDisposable
{
    public MainThreadQueue Queue { get; } = new();

    /// <summary>The store's confirmation, shared by every start of the rig.</summary>
    public FixedStorePurchaseDialog Dialog { get; } = new() { Buys = true };

    public abstract IAuthClient Auth { get; }

    public abstract IFunctionsClient Functions { get; }

    public abstract IStoreClient Store { get; }

    /// <summary>Closes the clients and opens new ones over the same backend and token folder, as a new start of the app does.</summary>
    public abstract void Restart();

    public T Run<T>(Task<T> task)
    {
        Until(() => task.IsCompleted, "the task did not end");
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
