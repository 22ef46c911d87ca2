using Microsoft.Extensions.Logging;

namespace Vantelo.App;

/// <summary>Lets the embedded backend and game server write into the game's own log: warnings and worse as errors, the rest as information.</summary>
public sealed class EngineLogger(string category) : ILogger
{
    public IDisposable? BeginScope<TState>(TState state)
        where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information && logLevel != LogLevel.None;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        if (!IsEnabled(logLevel))
        {
            return;
        }
        var text = category + ": " + formatter(state, exception) + (exception is null ? "" : " (" + exception.Message + ")");
        if (logLevel >= LogLevel.Warning)
        {
            Engine.Logging.Log.Error(text);
        }
        else
        {
            Engine.Logging.Log.Info(text);
        }
    }
}
