/*
 * Turns the command line into one immutable options record, or into an error text that ends with
 * the usage line. Parse walks the arguments once, and an option's case matches only if its value
 * passes the check in its guard. A missing or bad value therefore lands in the same default branch
 * as an unknown option. Nothing is opened or created here; callers get null and must show the
 * error.
 */
using System.Globalization;

namespace Vantelo.App;

/// <summary>Command-line options of the desktop game.</summary>
/// <param name="Server">A ws:// address to join instead of running the backend in this process.</param>
/// <param name="DataDirectory">Where the embedded backend keeps its data; none is the XDG data directory.</param>
/// <param name="Gallery">Play the scripted table scenes instead of the game.</param>
public sealed record AppArguments(
    int ScreenWidth,
    int ScreenHeight,
    int? Frames,
    string? Screenshot,
    string? Server = null,
    string? DataDirectory = null,
    bool Gallery = false)
{
    public const string Usage =
        "usage: Vantelo.App [--server ws://HOST:PORT] [--data DIR] [--gallery] [--screen WIDTHxHEIGHT] [--frames N] [--screenshot FILE.png]";

    /// <summary>Parses the arguments; null (with <paramref name="error"/>) when they make no sense.</summary>
    public static AppArguments? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        // Portrait size used when --screen is absent.
        int width = 1080, height = 1920;
        int? frames = null;
        string? shot = null, server = null, data = null;
        var gallery = false;
        for (var i = 0; i < args.Count; i++)
        {
            // Null at the last argument, so an option that needs a value fails its guard there
            // instead of reading past the end.
            var value = i + 1 < args.Count ? args[i + 1] : null;
            switch (args[i])
            {
                // The extra i++ skips the value just consumed. A failed TrySize may leave width
                // and height changed, which does no harm because the default branch then returns
                // null.
                case "--screen" when value is not null && TrySize(value, out width, out height):
                    i++;
                    break;
                // NumberStyles.None takes digits only, so "-5", "+5" and " 5" are refused, and n >
                // 0 refuses "0".
                case "--frames" when value is not null && int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0:
                    frames = n;
                    i++;
                    break;
                case "--screenshot" when !string.IsNullOrWhiteSpace(value):
                    shot = value;
                    i++;
                    break;
                case "--server" when value is not null && IsServerAddress(value):
                    server = value;
                    i++;
                    break;
                case "--data" when !string.IsNullOrWhiteSpace(value):
                    // Made absolute now, against the current directory, so a later change of
                    // directory cannot move the data.
                    data = Path.GetFullPath(value);
                    i++;
                    break;
                case "--gallery":
                    gallery = true;
                    break;
                default:
                    error = "unknown or incomplete option " + args[i] + Environment.NewLine + Usage;
                    return null;
            }
        }
        // Checked after the loop so that the order of the two options does not matter.
        if (server is not null && data is not null)
        {
            error = "--data names the embedded backend's folder; it makes no sense with --server" + Environment.NewLine + Usage;
            return null;
        }
        return new AppArguments(width, height, frames, shot, server, data, gallery);
    }

    private static bool IsServerAddress(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && uri.Scheme is "ws" or "wss" && !string.IsNullOrEmpty(uri.Host);

    /// <summary>
    /// "1080x1920" splits into two parts and passes; "1080", "1x2x3" and "50x1920" fail, the last
    /// because each side must lie within 100 to 8192.
    /// </summary>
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
