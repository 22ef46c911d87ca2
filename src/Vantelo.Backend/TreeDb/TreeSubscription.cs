namespace Vantelo.Backend.TreeDb;

/// <summary>A registered listener; disposing it removes the listener, after which it is never called again.</summary>
public sealed class TreeSubscription : IDisposable
{
    private readonly Action remove;
    private int disposed;

    internal TreeSubscription(Action remove) => this.remove = remove;

    /// <summary>Whether the listener has been removed.</summary>
    public bool IsDisposed => Volatile.Read(ref disposed) != 0;

    public void Dispose()
    {
        if (Interlocked.Exchange(ref disposed, 1) == 0)
        {
            remove();
        }
    }
}
