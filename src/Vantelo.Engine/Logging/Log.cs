namespace Vantelo.Engine.Logging;

/// <summary>The game's log: information and error events, one line each, to a swappable sink.</summary>
/// <remarks>
/// <see cref="Use"/> overrides the sink for the current execution flow (a test, or one frame of a frame loop
/// that has its own sink); otherwise events go to <see cref="Sink"/>.
/// </remarks>
public static class Log
{
    private static readonly AsyncLocal<ILogSink?> FlowSink = new();
    private static ILogSink sink = new ConsoleLogSink();

    /// <summary>The process-wide sink (file and console in the app).</summary>
    public static ILogSink Sink
    {
        get => sink;
        set => sink = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The sink events go to right now.</summary>
    public static ILogSink Current => FlowSink.Value ?? sink;

    public static void Info(string text) => Current.Write(LogLevel.Information, text ?? string.Empty);

    public static void Error(string text) => Current.Write(LogLevel.Error, text ?? string.Empty);

    /// <summary>Logs an exception as one error event: its type and message.</summary>
    public static void Error(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Error(exception.GetType().Name + ": " + exception.Message);
    }

    /// <summary>Sends this flow's events to <paramref name="flowSink"/> until the returned scope is disposed.</summary>
    public static LogScope Use(ILogSink flowSink)
    {
        ArgumentNullException.ThrowIfNull(flowSink);
        var previous = FlowSink.Value;
        FlowSink.Value = flowSink;
        return new LogScope(previous);
    }

    internal static void Restore(ILogSink? previous) => FlowSink.Value = previous;
}
