/*
 * Pairs a level with its text and compares by value, so tests can look up exact events.
 */
using Vantelo.Engine.Logging;

namespace Vantelo.Testing.Engine;

/// <summary>One captured log event.</summary>
public readonly record struct LogEntry(LogLevel Level, string Text)
{
    public override string ToString() => LogLine.Format(Level, Text);
}
