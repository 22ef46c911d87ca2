/*
 * Opens the file once in the constructor, creating its directory if needed, and holds it open
 * until Dispose. Writes from several threads share one writer behind a lock, so lines don't mix.
 */
using System.Globalization;
using System.Text;

namespace Vantelo.Engine.Logging;

/// <summary>Appends one timestamped line per event to a file (the game's log in the XDG state directory).</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>File name inside the state directory.</summary>
    public const string FileName = "vantelo.log";

    private readonly StreamWriter writer;
    private readonly TimeProvider time;
    private readonly Lock gate = new();

    public FileLogSink(string path, TimeProvider time)
    {
        ArgumentNullException.ThrowIfNull(path);
        this.time = time ?? throw new ArgumentNullException(nameof(time));
        // Resolving the full path first gives a bare file name a directory too.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }
        FilePath = path;
        // Appending keeps earlier lines, sharing lets others open the file meanwhile, and
        // AutoFlush pushes out each line as it is written.
        writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false)) { AutoFlush = true };
    }

    /// <summary>The file written.</summary>
    public string FilePath { get; }

    public void Write(LogLevel level, string text)
    {
        // The Z is literal text, correct only because the time is UTC.
        var stamp = time.GetUtcNow().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        var line = stamp + " " + LogLine.Format(level, text);
        lock (gate)
        {
            writer.WriteLine(line);
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            writer.Dispose();
        }
    }
}
