using Vantelo.Engine.Logging;

namespace Vantelo.Testing.Engine;

/// <summary>A log sink that keeps every (level, text) so tests can assert exact lines.</summary>
public sealed class CapturingLogSink : ILogSink
{
    private readonly List<LogEntry> entries = [];
    private readonly Lock gate = new();

    /// <summary>A copy of every event so far, in order.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (gate)
            {
                return [.. entries];
            }
        }
    }

    /// <summary>The texts of every event.</summary>
    public IReadOnlyList<string> Texts => [.. Entries.Select(e => e.Text)];

    /// <summary>The texts of the information events.</summary>
    public IReadOnlyList<string> Infos => [.. Entries.Where(e => e.Level == LogLevel.Information).Select(e => e.Text)];

    /// <summary>The texts of the error events.</summary>
    public IReadOnlyList<string> Errors => [.. Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text)];

    public void Write(LogLevel level, string text)
    {
        lock (gate)
        {
            entries.Add(new LogEntry(level, text));
        }
    }

    /// <summary>True when an event of <paramref name="level"/> has exactly this text.</summary>
    public bool Contains(LogLevel level, string text) => Entries.Contains(new LogEntry(level, text));

    public void Clear()
    {
        lock (gate)
        {
            entries.Clear();
        }
    }

    public override string ToString() => string.Join(Environment.NewLine, Entries);
}
