namespace Vantelo.App;

/// <summary>Command-line options of the desktop game; <see cref="AppCommandLine"/> reads them.</summary>
/// <param name="Server">A ws:// address to join instead of running the backend in this process.</param>
/// <param name="DataDirectory">Where the embedded backend keeps its data; none is the profile's data folder.</param>
/// <param name="Gallery">Play the scripted table scenes instead of the game.</param>
/// <param name="Profile">A folder holding everything this desktop keeps (sign-in, preferences, log, embedded data); none is the XDG directories.</param>
/// <param name="ExportHands">A folder to write the signed-in player's stored hands into as hand-history files, instead of playing.</param>
public sealed record AppArguments(
    int ScreenWidth,
    int ScreenHeight,
    int? Frames,
    string? Screenshot,
    string? Server = null,
    string? DataDirectory = null,
    bool Gallery = false,
    string? Profile = null,
    string? ExportHands = null)
{
    /// <summary>Parses the arguments; null (with <paramref name="error"/>) when they make no sense or ask only for the usage.</summary>
    public static AppArguments? Parse(IReadOnlyList<string> args, out string? error)
    {
        var outcome = AppCommandLine.Parse(args);
        error = outcome.Arguments is null ? outcome.Text : null;
        return outcome.Arguments;
    }

    /// <summary>The folders this desktop keeps its files in.</summary>
    public AppFolders Folders() => AppFolders.For(Profile, DataDirectory);
}
