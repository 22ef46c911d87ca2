/*
 * Checks how BuildSettingsLoader turns an operator's JSON file into BuildSettings. Values are
 * judged one by one: a bad or absent value falls back to its default, while a file that cannot be
 * read as a JSON object yields the default settings as a whole. Problems are logged and never
 * thrown, so the tests capture the log and compare it with the expected reason. DefaultPath takes
 * its environment lookup as a parameter, which keeps the tests away from the real process
 * environment.
 */
using Vantelo.Client.Config;
using Vantelo.Engine.Logging;
using Vantelo.Testing.Engine;

namespace Vantelo.Client.Tests.Config;

public sealed class BuildSettingsLoaderTests
{
    [Fact]
    public void A_missing_file_gives_the_defaults_without_complaint()
    {
        var log = new CapturingLogSink();
        using (Log.Use(log))
        {
            // The fresh GUID names a folder that does not exist, so the file is surely missing.
            Assert.Same(BuildSettings.Defaults, BuildSettingsLoader.Load(Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N"), "none.json")));
        }
        // Running without a settings file is normal and must leave no log entry at any level.
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Values_in_the_file_replace_defaults_and_absent_keys_keep_them()
    {
        // The text holds a comment, an unknown key and a trailing comma on purpose; strict JSON
        // parsing would reject the first and the last, and the unknown key is ignored.
        var settings = BuildSettingsLoader.Parse("""
            {
              // operator's build
              "database_url": "wss://poker.example:8443/db",
              "support_email": "help@poker.example",
              "nickname_prefix": "ZX",
              "unknown": 12,
            }
            """);
        Assert.Equal("wss://poker.example:8443/db", settings.DatabaseUrl);
        Assert.Equal("help@poker.example", settings.SupportEmail);
        Assert.Equal("ZX", settings.NicknamePrefix);
        Assert.Equal(BuildSettings.Defaults.StorageBucket, settings.StorageBucket);
        Assert.Equal(BuildSettings.Defaults.AndroidStoreUrl, settings.AndroidStoreUrl);
    }

    /// <summary>
    /// Each row breaks one rule: a scheme outside the allowed list, a link without a scheme, a
    /// display name around an address, a third letter or a digit in the prefix, or a slash in a
    /// bucket name.
    /// </summary>
    [Theory]
    [InlineData("database_url", "ftp://x.example", "database_url must be an absolute http, https, ws, wss or inprocess address")]
    [InlineData("android_store_url", "javascript:alert(1)", "android_store_url must be an absolute http or https link")]
    [InlineData("website_url", "vantelo.example", "website_url must be an absolute http or https link")]
    [InlineData("support_email", "Help <a@b.example>", "support_email must be an e-mail address")]
    [InlineData("nickname_prefix", "ABC", "nickname_prefix must be two letters")]
    [InlineData("nickname_prefix", "V1", "nickname_prefix must be two letters")]
    [InlineData("storage_bucket", "../pictures", "storage_bucket must be a bucket name (letters, digits, '.', '-', '_') or an absolute address")]
    public void A_bad_value_is_logged_and_its_default_kept(string key, string value, string reason)
    {
        var log = new CapturingLogSink();
        BuildSettings settings;
        using (Log.Use(log))
        {
            // With two dollar signs only double braces interpolate, so the single braces stay as
            // the JSON object's own.
            settings = BuildSettingsLoader.Parse($$"""{ "{{key}}": "{{value}}" }""");
        }
        // Compares the settings by value, and the exact log list below shows that one bad key
        // causes one error.
        Assert.Equal(BuildSettings.Defaults, settings);
        Assert.Equal([new LogEntry(LogLevel.Error, BuildSettingsLoader.BadValueLog + reason)], log.Entries);
    }

    /// <summary>
    /// The first text is not JSON at all; the second is valid JSON, but an array has no keys to
    /// read.
    /// </summary>
    [Theory]
    [InlineData("{ broken")]
    [InlineData("[1, 2]")]
    public void An_unreadable_file_is_logged_once_and_defaults_used(string json)
    {
        var log = new CapturingLogSink();
        using (Log.Use(log))
        {
            Assert.Same(BuildSettings.Defaults, BuildSettingsLoader.Parse(json));
        }
        Assert.StartsWith(BuildSettingsLoader.UnreadableLog, Assert.Single(log.Errors));
    }

    [Fact]
    public void The_file_comes_from_the_environment_variable_when_set()
    {
        Assert.Equal("/etc/vantelo.json", BuildSettingsLoader.DefaultPath(n => n == BuildSettingsLoader.PathVariable ? "/etc/vantelo.json" : null));
        // With no variable set, the path falls back to the fixed file name beside the program.
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, BuildSettingsLoader.FileName), BuildSettingsLoader.DefaultPath(_ => null));
    }
}
