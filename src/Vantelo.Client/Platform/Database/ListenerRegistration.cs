using Vantelo.Engine.Threading;

namespace Vantelo.Client.Platform.Database;

/// <summary>One added listener; once removed, none of its calls still waiting in the main-thread queue run.</summary>
internal abstract class ListenerRegistration
{
    private volatile bool removed;

    public bool Removed
    {
        get => removed;
        set => removed = value;
    }

    /// <summary>Posts <paramref name="call"/> to the main thread, to run only if the listener is still there by then.</summary>
    public void Post(IMainThreadQueue mainThread, Action call) => mainThread.Post(() =>
    {
        if (!removed)
        {
            call();
        }
    });
}
