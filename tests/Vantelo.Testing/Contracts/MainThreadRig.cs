using Vantelo.Engine.Threading;
using Xunit;

namespace Vantelo.Testing.Contracts;

/// <summary>A contract rig whose test thread plays the main thread: it drains <see cref="Queue"/> while it waits.</summary>
public abstract class MainThreadRig : IDisposable
{
    /// <summary>How long any wait may take before the test fails.</summary>
    public static readonly TimeSpan Deadline = TimeSpan.FromSeconds(120);

    public MainThreadQueue Queue { get; } = new();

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
    public void Until(Func<bool> condition, string because) =>
        Assert.True(SpinWait.SpinUntil(() =>
        {
            Queue.Drain();
            return condition();
        }, Deadline), because);

    public void Dispose()
    {
        BeforeClose();
        Close();
        Queue.Drain();
        GC.SuppressFinalize(this);
    }

    /// <summary>Checks what must hold before the rig closes.</summary>
    protected virtual void BeforeClose()
    {
    }

    /// <summary>Closes the clients and the backend.</summary>
    protected abstract void Close();
}
