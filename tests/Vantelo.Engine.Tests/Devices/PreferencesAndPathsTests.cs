/*
 * Checks how settings, directories and links are handled at the edge of the device: when
 * preferences reach the disk, what happens to a corrupt file, how XDG directories resolve, and
 * which links may be opened. The preference tests work on real files in a temporary directory.
 * xUnit creates a new instance of the class for each case, so each gets its own directory name and
 * Dispose clears it afterwards.
 */
using Vantelo.Engine.Devices;
using Vantelo.Engine.Logging;
using Vantelo.Testing.Engine;

namespace Vantelo.Engine.Tests.Devices;

public sealed class PreferencesAndPathsTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "vantelo-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The theories never create the directory, and Directory.Delete throws on a missing one.
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Values_survive_a_flush_and_a_new_store_on_the_same_file_but_not_without_a_flush()
    {
        var path = Path.Combine(dir, "preferences.json");
        var prefs = new FilePreferences(path);
        prefs.SetString("SoundEnabled", "False");
        prefs.SetInt("AppOpenCount", 3);
        // A second store on the same path sees just what is on disk. Neither file nor directory
        // exists yet, so this also shows that a missing file reads as an empty store.
        Assert.Empty(new FilePreferences(path).Entries);
        prefs.Flush();
        prefs.SetInt("AppOpenCount", 4);

        var again = new FilePreferences(path);
        Assert.Equal("False", again.GetString("SoundEnabled", "True"));
        // The value is 3 and not 4, because the second SetInt came after the flush.
        Assert.Equal(3, again.GetInt("AppOpenCount"));
        Assert.Equal("True", again.GetString("VibrationEnabled", "True"));
        // The key exists, but its text "False" is not an integer, so the caller's default is
        // returned.
        Assert.Equal(7, again.GetInt("SoundEnabled", 7));
    }

    [Fact]
    public void An_unreadable_file_starts_empty_and_is_kept_aside()
    {
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "preferences.json");
        File.WriteAllText(path, "{ not json");
        var log = new CapturingLogSink();
        FilePreferences prefs;
        // The scope has to surround the constructor, because that is where the file is read and
        // the error logged.
        using (Log.Use(log))
        {
            prefs = new FilePreferences(path);
        }
        Assert.Empty(prefs.Entries);
        Assert.StartsWith("Preferences could not be read, starting empty: ", Assert.Single(log.Errors));
        Assert.True(File.Exists(path + ".bad"));
    }

    [Theory]
    [InlineData("XDG_CONFIG_HOME", "/tmp/cfg", ".config", "/tmp/cfg/vantelo")]
    [InlineData("XDG_CONFIG_HOME", "", ".config", "/home/ann/.config/vantelo")]
    [InlineData("XDG_STATE_HOME", "relative/dir", ".local/state", "/home/ann/.local/state/vantelo")]
    [InlineData("XDG_DATA_HOME", null, ".local/share", "/home/ann/.local/share/vantelo")]
    public void Xdg_directories_follow_the_variable_when_absolute_else_home(string variable, string? value, string fallback, string expected)
    {
        // A fixed HOME keeps the result independent of the machine. A relative value counts as
        // unset: "relative/dir" gives /home/ann/.local/state/vantelo.
        string? Env(string name) => name == variable ? value : name == "HOME" ? "/home/ann" : null;
        Assert.Equal(expected, XdgDirectories.Resolve(variable, fallback, Env));
    }

    [Theory]
    [InlineData("https://vantelo.example/store", true)]
    [InlineData("http://vantelo.example", true)]
    [InlineData("mailto:support@vantelo.example?subject=Help", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("--help", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("relative/page", false)]
    [InlineData("https://x.example/\nrm", false)]
    [InlineData("", false)]
    public void Only_web_and_mail_links_go_to_the_system(string url, bool allowed)
    {
        // An accepted scheme is not enough: the https link containing a line break is refused too.
        Assert.Equal(allowed, LinkPolicy.IsAllowed(url));
    }
}
