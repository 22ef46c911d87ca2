using Vantelo.Backend.TreeDb;
using Vantelo.Client.InProcess;
using Vantelo.Engine.Threading;
using Vantelo.Testing.Backend;

namespace Vantelo.Client.Tests.Platform;

/// <summary>A tree database with the client's in-process database over it; the test thread plays the main thread.</summary>
public sealed class DatabaseClientRig : IDisposable
{
    public DatabaseClientRig(InProcessExecution execution = InProcessExecution.Inline, string? uid = "u1")
    {
        Client = new InProcessDatabase(Backend.Database, Queue, execution);
        if (uid is not null)
        {
            Client.SetIdentity(TreeIdentity.User(uid));
        }
    }

    public TreeDbHarness Backend { get; } = TreeDbHarness.InMemory();

    public MainThreadQueue Queue { get; } = new();

    public InProcessDatabase Client { get; }

    public TreeSession Server => Backend.Server;

    /// <summary>Drains the queue until <paramref name="task"/> has ended; returns it for inspection.</summary>
    public Task Run(Task task)
    {
        Assert.True(SpinWait.SpinUntil(() =>
        {
            Queue.Drain();
            return task.IsCompleted;
        }, TimeSpan.FromSeconds(10)), "the task did not end");
        return task;
    }

    /// <summary>Drains the queue until <paramref name="task"/> has completed and returns its value.</summary>
    public T Run<T>(Task<T> task)
    {
        Run((Task)task);
        Assert.True(task.IsCompletedSuccessfully, "the task ended " + task.Status + ": " + task.Exception?.InnerException?.Message);
        return task.Result;
    }

    public void Dispose()
    {
        Assert.Equal(0, Client.ListenerCount);
        Client.Dispose();
        Queue.Drain();
        Backend.Dispose();
    }
}
