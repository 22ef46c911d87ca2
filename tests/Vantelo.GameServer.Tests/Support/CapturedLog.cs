/*
 * Turns each log entry into text as it arrives and keeps it in a list. Writers and readers take
 * the same lock, and readers get a copy, so a test can search the lines while the server goes on
 * logging.
 */
using Microsoft.Extensions.Logging;

namespace Vantelo.GameServer.Tests.Support;

/// <summary>A logger that keeps every line, so tests can assert the exact texts.</summary>
public sealed class CapturedLog : ILogger
{
    private readonly List<string> lines = [];

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (lines)
            {
                return [.. lines];
            }
        }
    }

    public bool Contains(string text) => Lines.Any(l => l.Contains(text, StringComparison.Ordinal));

    public IDisposable? BeginScope<TState>(TState state)
        where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => true;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        lock (lines)
        {
            // The exception follows the message on the same entry, so Contains can match either
            // part.
            lines.Add(formatter(state, exception) + (exception is null ? string.Empty : " | " + exception));
        }
    }
}
