namespace Vantelo.GameServer.Hosting;

/// <summary>Runs the game server's work one item at a time, in the order posted, so table state needs no locks.</summary>
/// <remarks>
/// The thread that posts into an idle loop drains it; work posted while draining (for instance by a listener that a
/// write inside the current item fires) runs after the current item. Under a fake clock everything therefore runs
/// inline and in the same order every time.
/// </remarks>
public sealed class SerialLoop
{
    private readonly Queue<Action> pending = new();
    private readonly object gate = new();
    private readonly Action<Exception> onError;
    private bool draining;
    private int drainingThread = -1;

    public SerialLoop(Action<Exception> onError) => this.onError = onError;

    /// <summary>Called on the draining thread when the queue has run empty, before the loop goes idle.</summary>
    /// <remarks>The tree adapter flushes the writes of a whole drain here as one commit.</remarks>
    public event Action? Idle;

    /// <summary>Whether the calling thread is the one running the loop's work now.</summary>
    public bool IsRunningHere => drainingThread == Environment.CurrentManagedThreadId;

    /// <summary>Work items run so far.</summary>
    public long Executed { get; private set; }

    /// <summary>Queues <paramref name="work"/> and runs the queue unless another thread is already running it.</summary>
    public void Post(Action work)
    {
        lock (gate)
        {
            pending.Enqueue(work);
            if (draining)
            {
                return;
            }

            draining = true;
        }

        Drain();
    }

    private void Drain()
    {
        drainingThread = Environment.CurrentManagedThreadId;
        while (true)
        {
            Action? next;
            lock (gate)
            {
                pending.TryDequeue(out next);
            }

            if (next is null)
            {
                RunIdle();
                lock (gate)
                {
                    if (pending.Count == 0)
                    {
                        drainingThread = -1;
                        draining = false;
                        return;
                    }
                }

                continue;
            }

            try
            {
                next();
            }
            catch (Exception ex)
            {
                // One broken item must not stop every table on the server.
                onError(ex);
            }

            Executed++;
        }
    }

    private void RunIdle()
    {
        try
        {
            Idle?.Invoke();
        }
        catch (Exception ex)
        {
            onError(ex);
        }
    }
}
