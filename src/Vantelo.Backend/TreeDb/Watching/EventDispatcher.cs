using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Vantelo.Backend.TreeDb.Watching;

/// <summary>Delivers listener calls one at a time in commit order, on whichever writing thread gets there first.</summary>
/// <remarks>
/// Events are queued under the write lock, so the queue is in commit order. A thread that finds another one delivering
/// leaves its events to it; a listener that writes from inside its call has its own events delivered after it returns.
/// </remarks>
internal sealed class EventDispatcher
{
    private const string ListenerFailed = "A database listener failed";

    [ThreadStatic]
    private static EventDispatcher? deliveringOnThisThread;

    private readonly ConcurrentQueue<Action> pending = new();
    // 1 while a thread delivers. Taken with one compare-and-swap: a thread that loses hands its events to the winner
    // at once, where a monitor would spin first.
    private int delivering;
    private readonly ILogger? logger;

    public EventDispatcher(ILogger? logger) => this.logger = logger;

    public void Enqueue(Action call) => pending.Enqueue(call);

    public void Drain()
    {
        if (ReferenceEquals(deliveringOnThisThread, this))
        {
            return;
        }
        while (!pending.IsEmpty)
        {
            if (Interlocked.CompareExchange(ref delivering, 1, 0) != 0)
            {
                return;
            }
            try
            {
                deliveringOnThisThread = this;
                while (pending.TryDequeue(out var call))
                {
                    try
                    {
                        call();
                    }
                    catch (Exception error)
                    {
                        logger?.LogError(error, ListenerFailed);
                    }
                }
            }
            finally
            {
                deliveringOnThisThread = null;
                // A full fence, so the check for newer events below cannot be read before the release: a thread that
                // queued one and found this one still delivering relies on that check.
                Interlocked.Exchange(ref delivering, 0);
            }
        }
    }
}
