using Vantelo.Backend.TreeDb;
using Vantelo.Client.Platform.Database;
using Vantelo.Engine.Threading;
using Xunit;

namespace Vantelo.Testing.Contracts;

/// <summary>What the database contract needs from an adapter: a client acting for one user, and the backend behind it.</summary>
/// <remarks>The test thread plays the main thread: it drains <see cref="Queue"/> while it waits.</remarks>
public abstract class DatabaseContractRig : IDisposable
{
    /// <summary>How long any wait may take before the test fails.</summary>
    public static readonly TimeSpan Deadline = TimeSpan.FromSeconds(120);

    public MainThreadQueue Queue { get; } = new();

    /// <summary>The adapter under test, signed in as the rig's user.</summary>
    public abstract IDatabase Client { get; }

    /// <summary>The backend's own session, to arrange and inspect data around the client.</summary>
    public abstract TreeSession Server { get; }

    /// <summary>The backend's clock in milliseconds, as the server-time placeholder resolves.</summary>
    public abstract long ServerTimeMillis { get; }

    /// <summary>Listeners the client holds.</summary>
    public abstract int ClientListenerCount { get; }

    /// <summary>Listeners the backend holds for every session.</summary>
    public abstract int BackendListenerCount { get; }

    /// <summary>Drains the queue until <paramref name="task"/> has ended; returns it for inspection.</summary>
    public Task Run(Task task)
    {
        Until(() => task.IsCompleted, "the task did not end");
        return task;
    }

    /// <summary>Drains the queue until <paramref name="task"/> has completed and returns its value.</summary>
    public T Run<T>(Task<T> task)
    {
        Run((Task)task);
        Assert.True(task.IsCompletedSuccessfully, "the task ended " + task.Status + ": " + task.Exception?.InnerException?.Message);
        return task.Result;
    }

    /// <summary>Drains the queue until <paramref name="condition"/> holds, failing after <see cref="Deadline"/>.</summary>
    public void Until(Func<bool> condition, string because)
    {
        Assert.True(SpinWait.SpinUntil(() =>
        {
            Queue.Drain();
            return condition();
        }, Deadline), because);
    }

    public void Dispose()
    {
        Assert.Equal(0, ClientListenerCount);
        Until(() => BackendListenerCount == 0, "every removed listener reaches the backend");
        Close();
        Queue.Drain();
        GC.SuppressFinalize(this);
    }

    /// <summary>Closes the client and the backend.</summary>
    protected abstract void Close();
}
