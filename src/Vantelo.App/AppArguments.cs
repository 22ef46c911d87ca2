using System.Globalization;

namespace Vantelo.App;

/// <summary>Command-line options: "--screen WxH" (virtual screen), "--frames N" (quit after N frames), "--screenshot FILE" (save the last frame as PNG).</summary>
public sealed record AppArguments(int ScreenWidth, int ScreenHeight, int? Frames, string? Screenshot)
{
    public const string Usage = "usage: Vantelo.App [--screen WIDTHxHEIGHT] [--frames N] [--screenshot FILE.png]";

    /// <summary>Parses the arguments; null (with <paramref name="error"/>) when they make no sense.</summary>
    public static AppArguments? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        int width = 1080, height = 1920;
        int? frames = null;
        string? shot = null;
        for (var i = 0; i < args.Count; i++)
        {
            var value = i + 1 < args.Count ? args[i + 1] : null;
            switch (args[i])
            {
                case "--screen" when value is not null && TrySize(value, out width, out height):
                    i++;
                    break;
                case "--frames" when value is not null && int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0:
                    frames = n;
                    i++;
                    break;
                case "--screenshot" when !string.IsNullOrWhiteSpace(value):
                    shot = value;
                    i++;
                    break;
                default:
                    error = "unknown or incomplete option " + args[i] + Environment.NewLine + Usage;
                    return null;
            }
        }
        return new AppArguments(width, height, frames, shot);
    }

    private static bool TrySize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.Split('x');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 100 and <= 8192 && height is >= 100 and <= 8192;
    }
}
