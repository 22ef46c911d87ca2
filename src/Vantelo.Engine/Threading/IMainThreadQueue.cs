namespace Vantelo.Engine.Threading;

/// <summary>Accepts work from any thread and runs it on the main thread at the frame's delivery point.</summary>
public interface IMainThreadQueue
{
    /// <summary>Queues <paramref name="action"/>; safe to call from any thread.</summary>
    void Post(Action action);
}
