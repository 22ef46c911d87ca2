using Vantelo.Engine.Logging;

namespace Vantelo.App;

/// <summary>Sends the game's log to the file in the state folder and to the console; console only when the file cannot be opened.</summary>
public static class AppLog
{
    /// <summary>Logged when the log file cannot be opened; followed by the reason.</summary>
    public const string NoFileLog = "Log file not available, logging to the console only: ";

    /// <summary>Installs the sinks; dispose the result at exit to close the file.</summary>
    public static IDisposable? Open(string stateDirectory)
    {
        var console = new ConsoleLogSink();
        try
        {
            var file = new FileLogSink(Path.Combine(stateDirectory, FileLogSink.FileName), TimeProvider.System);
            Log.Sink = new TeeLogSink(file, console);
            return file;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Sink = console;
            Log.Error(NoFileLog + e.Message);
            return null;
        }
    }
}
