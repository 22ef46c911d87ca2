namespace Vantelo.Engine.Devices;

/// <summary>Where the game keeps its files, after the XDG base-directory rules: data, config (preferences) and state (logs), each in a "vantelo" folder.</summary>
public static class XdgDirectories
{
    /// <summary>The folder name under each base directory.</summary>
    public const string AppFolder = "vantelo";

    /// <summary>$XDG_DATA_HOME/vantelo, else ~/.local/share/vantelo.</summary>
    public static string Data => Resolve("XDG_DATA_HOME", ".local/share");

    /// <summary>$XDG_CONFIG_HOME/vantelo, else ~/.config/vantelo.</summary>
    public static string Config => Resolve("XDG_CONFIG_HOME", ".config");

    /// <summary>$XDG_STATE_HOME/vantelo, else ~/.local/state/vantelo.</summary>
    public static string State => Resolve("XDG_STATE_HOME", ".local/state");

    /// <summary>The folder for <paramref name="variable"/>: its value when absolute (relative values are ignored, as the rules say), else the home fallback.</summary>
    public static string Resolve(string variable, string homeFallback, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var value = environment(variable);
        if (!string.IsNullOrEmpty(value) && System.IO.Path.IsPathRooted(value))
        {
            return System.IO.Path.Combine(value, AppFolder);
        }
        var home = environment("HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }
        return System.IO.Path.Combine(home, homeFallback, AppFolder);
    }
}
