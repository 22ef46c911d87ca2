namespace Vantelo.Engine.Logging;

/// <summary>Receives log events, one per call.</summary>
public interface ILogSink
{
    /// <summary>Writes one event; may be called from any thread.</summary>
    void Write(LogLevel level, string text);
}
