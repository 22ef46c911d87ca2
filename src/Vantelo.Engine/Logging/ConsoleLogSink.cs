namespace Vantelo.Engine.Logging;

/// <summary>Writes information to standard output and errors to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly Lock gate = new();

    public void Write(LogLevel level, string text)
    {
        var line = LogLine.Format(level, text);
        lock (gate)
        {
            (level == LogLevel.Error ? Console.Error : Console.Out).WriteLine(line);
        }
    }
}
