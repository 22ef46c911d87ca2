using System.Collections.Concurrent;

namespace Vantelo.Engine.Threading;

/// <summary>The frame loop's inbox: other threads post, the main thread drains once per frame.</summary>
public sealed class MainThreadQueue : IMainThreadQueue
{
    private readonly ConcurrentQueue<Action> pending = new();

    /// <inheritdoc />
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        pending.Enqueue(action);
    }

    /// <summary>Number of actions waiting to run.</summary>
    public int Count => pending.Count;

    /// <summary>Runs what was queued before this call; work posted while draining waits for the next frame.</summary>
    /// <returns>How many actions ran.</returns>
    public int Drain()
    {
        var budget = pending.Count;
        var ran = 0;
        while (ran < budget && pending.TryDequeue(out var action))
        {
            action();
            ran++;
        }
        return ran;
    }
}
