/*
 * Passes each event to the sinks in array order on the caller's thread; an exception from one
 * stops the rest.
 */
namespace Vantelo.Engine.Logging;

/// <summary>Writes every event to several sinks.</summary>
public sealed class TeeLogSink(params ILogSink[] sinks) : ILogSink
{
    private readonly ILogSink[] sinks = sinks ?? throw new ArgumentNullException(nameof(sinks));

    public void Write(LogLevel level, string text)
    {
        foreach (var s in sinks)
        {
            s.Write(level, text);
        }
    }
}
