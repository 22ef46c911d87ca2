using System.Globalization;
using Microsoft.Extensions.Logging;
using Vantelo.Backend.TreeDb.Storage;

namespace Vantelo.App;

/// <summary>The tree database's log while the game's data opens: every line goes on to <paramref name="inner"/>, and a conversion's progress becomes a line for the player.</summary>
/// <param name="inner">The log the lines go on to.</param>
/// <param name="show">Takes the player's line; null once the conversion is done.</param>
public sealed class DataOpeningLogger(ILogger inner, Action<string?> show) : ILogger
{
    public const string ConvertingText = "Updating saved games…";

    public IDisposable? BeginScope<TState>(TState state)
        where TState : notnull => inner.BeginScope(state);

    public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information && logLevel != LogLevel.None;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        inner.Log(logLevel, eventId, state, exception, formatter);
        if (state is not IReadOnlyList<KeyValuePair<string, object?>> fields || Field(fields, "Log") is not string log)
        {
            return;
        }
        if (log.StartsWith(SqliteTreeStorage.ConvertedLog, StringComparison.Ordinal))
        {
            show(null);
        }
        else if (log.StartsWith(SqliteTreeStorage.ConvertingLog, StringComparison.Ordinal))
        {
            // The conversion reads every row twice: once to reshape them, once for the index rows.
            var indexing = Field(fields, "{OriginalFormat}") is string format && format.EndsWith("indexed", StringComparison.Ordinal);
            show(Field(fields, "Rows") is long rows
                ? ConvertingText + " " + rows.ToString("N0", CultureInfo.InvariantCulture) + (indexing ? " rows indexed" : " rows read")
                : ConvertingText);
        }
    }

    private static object? Field(IReadOnlyList<KeyValuePair<string, object?>> fields, string name)
    {
        foreach (var (key, value) in fields)
        {
            if (string.Equals(key, name, StringComparison.Ordinal))
            {
                return value;
            }
        }
        return null;
    }
}
