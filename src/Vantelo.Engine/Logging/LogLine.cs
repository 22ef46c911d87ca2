namespace Vantelo.Engine.Logging;

/// <summary>Formats events as single lines: line breaks inside a text become a visible "⏎" so one event is one line.</summary>
public static class LogLine
{
    public const string InformationTag = "INFO";
    public const string ErrorTag = "ERROR";

    /// <summary>The text with every line break replaced.</summary>
    public static string OneLine(string text) =>
        text.Contains('\n') || text.Contains('\r') ? text.Replace("\r\n", " ⏎ ").Replace('\n', '⏎').Replace('\r', '⏎') : text;

    /// <summary>"LEVEL text".</summary>
    public static string Format(LogLevel level, string text) =>
        (level == LogLevel.Error ? ErrorTag : InformationTag) + " " + OneLine(text);
}
