/*
 * Opens real data directories and checks what the player and the log get to see. One test copies
 * an old-layout fixture, opens it through a DataOpeningLogger and follows the texts handed to the
 * splash callback until a null clears them; a second opening must show nothing. The other stamps a
 * database with a layout number one above the supported one and expects GameBackend to return null
 * and log the reason. LineLogger and ErrorSink collect the log lines, and each test deletes its
 * temporary folder in a finally block.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Vantelo.Backend.TreeDb;
using Vantelo.Backend.TreeDb.Storage;
using Vantelo.Engine;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Logging;
using LogLevel = Microsoft.Extensions.Logging.LogLevel;
using Vantelo.Engine.Timing;
using Vantelo.GameServer.Configuration;

namespace Vantelo.App.Tests;

/// <summary>The desktop opening its data directory: a conversion's progress for the splash, a layout it cannot read refused with its reason.</summary>
public sealed class DataDirectoryOpeningTests
{
    [Fact]
    public void A_conversion_on_open_tells_the_player_how_far_it_is_and_clears_the_line_when_done()
    {
        var dir = Directory.CreateTempSubdirectory("vantelo-app-convert").FullName;
        try
        {
            // The conversion changes the database it opens, so the test works on a copy and the
            // fixture keeps its old layout for the next run.
            foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Fixtures", "layout3")))
            {
                File.Copy(file, Path.Combine(dir, Path.GetFileName(file)));
            }
            var lines = new LineLogger();
            var shown = new List<string?>();
            var logger = new DataOpeningLogger(lines, shown.Add);
            // A progress line per row, so a small directory shows both passes.
            var storage = new SqliteTreeStorage(Path.Combine(dir, SqliteTreeStorage.FileName)) { Logger = logger, ProgressRows = 1 };
            // Opening alone runs the conversion, so the body is empty. Disposing the database here
            // lets the same file be opened again below and its folder be deleted.
            using (TreeDatabase.Open(storage, TimeProvider.System, GameTreeOptions.Default))
            {
            }
            // The order matters: the bare text comes first, before a row is counted, then the
            // counts of both passes, and null last to clear the line.
            Assert.Equal(DataOpeningLogger.ConvertingText, shown[0]);
            Assert.Contains(shown, s => s is not null && s.StartsWith(DataOpeningLogger.ConvertingText + " 1 rows read", StringComparison.Ordinal));
            Assert.Contains(shown, s => s is not null && s.EndsWith(" rows indexed", StringComparison.Ordinal));
            Assert.Null(shown[^1]);
            // Every line still reaches the log, the conversion's among them.
            Assert.Contains(lines.Lines, l => l.StartsWith(SqliteTreeStorage.ConvertedLog, StringComparison.Ordinal));
            Assert.True(lines.Lines.Count >= shown.Count);

            shown.Clear();
            var again = new SqliteTreeStorage(Path.Combine(dir, SqliteTreeStorage.FileName)) { Logger = logger };
            using (TreeDatabase.Open(again, TimeProvider.System, GameTreeOptions.Default))
            {
            }
            // With the list cleared beforehand, an empty one shows that the first opening stored
            // the converted layout: not even a clearing null is reported.
            Assert.Empty(shown);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public async Task A_data_directory_of_a_newer_layout_is_refused_with_the_reason_in_the_log()
    {
        var dir = Directory.CreateTempSubdirectory("vantelo-app-newer").FullName;
        try
        {
            // Without pooling, disposing the connection really closes the file. A pooled
            // connection would keep it open, which on Windows makes deleting the folder fail.
            using (var connection = new SqliteConnection("Data Source=" + Path.Combine(dir, SqliteTreeStorage.FileName) + ";Pooling=False"))
            {
                connection.Open();
                using var command = connection.CreateCommand();
                command.CommandText = "PRAGMA user_version = " + (SqliteTreeStorage.FormatVersion + 1).ToString(CultureInfo.InvariantCulture);
                command.ExecuteNonQuery();
            }
            var errors = new ErrorSink();
            GameBackend? backend;
            // The sink has to be in place for the whole awaited start, since the refusal is
            // reported only through the log and a null result.
            using (Log.Use(errors))
            {
                backend = await GameBackend.StartAsync(new AppArguments(1080, 1920, null, null, DataDirectory: dir), new GameLoop(new VirtualClock(), new NullRenderer()));
            }
            Assert.Null(backend);
            // Exactly one error may start with this text; errors with other texts would not fail
            // the check.
            var error = Assert.Single(errors.Lines, l => l.StartsWith(GameBackend.OpenFailedLog, StringComparison.Ordinal));
            Assert.Contains("newer than the layout " + SqliteTreeStorage.FormatVersion, error, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private sealed class ErrorSink : ILogSink
    {
        public List<string> Lines { get; } = [];

        public void Write(Vantelo.Engine.Logging.LogLevel level, string text)
        {
            if (level == Vantelo.Engine.Logging.LogLevel.Error)
            {
                // List is not safe for concurrent adds, and log lines can be written from more
                // than one thread while a backend starts.
                lock (Lines)
                {
                    Lines.Add(text);
                }
            }
        }
    }

    /// <summary>
    /// Stores the formatted message of each entry whatever its level, so the test can match on the
    /// text as a reader of the log would see it.
    /// </summary>
    private sealed class LineLogger : ILogger
    {
        public List<string> Lines { get; } = [];

        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            Lines.Add(formatter(state, exception));
    }
}
