namespace Vantelo.Engine.Logging;

/// <summary>Restores the previous log sink of the current flow when disposed.</summary>
public readonly struct LogScope : IDisposable
{
    private readonly ILogSink? previous;
    private readonly bool active;

    internal LogScope(ILogSink? previous)
    {
        this.previous = previous;
        active = true;
    }

    public void Dispose()
    {
        if (active)
        {
            Log.Restore(previous);
        }
    }
}
