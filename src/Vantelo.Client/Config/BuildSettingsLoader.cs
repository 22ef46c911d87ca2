using System.Net.Mail;
using System.Text.Json;
using System.Text.RegularExpressions;
using Vantelo.Engine.Logging;

namespace Vantelo.Client.Config;

/// <summary>Reads the one settings file (JSON, keys as in <see cref="Keys"/>) at start, keeping the default for every key it lacks or holds wrongly.</summary>
/// <remarks>
/// The file is "vantelo.settings.json" beside the executable, or the path in the environment variable
/// "VANTELO_SETTINGS". A missing file is normal; an unreadable file or a bad value is logged as an error and the
/// default stays, so a typo never stops the game.
/// </remarks>
public static partial class BuildSettingsLoader
{
    /// <summary>Name of the settings file beside the executable.</summary>
    public const string FileName = "vantelo.settings.json";

    /// <summary>Environment variable that names another settings file.</summary>
    public const string PathVariable = "VANTELO_SETTINGS";

    /// <summary>Logged (followed by the reason) when the file cannot be read as a whole.</summary>
    public const string UnreadableLog = "Settings file ignored: ";

    /// <summary>Logged (followed by key and reason) when one value is refused.</summary>
    public const string BadValueLog = "Setting ignored: ";

    /// <summary>The keys of the settings file.</summary>
    public static class Keys
    {
        public const string DatabaseUrl = "database_url";
        public const string StorageBucket = "storage_bucket";
        public const string AndroidStoreUrl = "android_store_url";
        public const string IosStoreUrl = "ios_store_url";
        public const string SupportEmail = "support_email";
        public const string WebsiteUrl = "website_url";
        public const string NicknamePrefix = "nickname_prefix";
        public const string StoreFailure = "store_failure";
    }

    /// <summary>The settings file to read: the variable's path if set, else the file beside the executable.</summary>
    public static string DefaultPath(Func<string, string?>? environment = null)
    {
        var fromEnv = (environment ?? Environment.GetEnvironmentVariable)(PathVariable);
        return string.IsNullOrWhiteSpace(fromEnv) ? Path.Combine(AppContext.BaseDirectory, FileName) : fromEnv;
    }

    /// <summary>Reads the settings file at <paramref name="path"/>; defaults when it does not exist.</summary>
    public static BuildSettings Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!File.Exists(path))
        {
            return BuildSettings.Defaults;
        }
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(UnreadableLog + e.Message);
            return BuildSettings.Defaults;
        }
        return Parse(json);
    }

    /// <summary>Reads settings from JSON text.</summary>
    public static BuildSettings Parse(string json)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            Log.Error(UnreadableLog + e.Message);
            return BuildSettings.Defaults;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error(UnreadableLog + "not a JSON object");
                return BuildSettings.Defaults;
            }
            var root = doc.RootElement;
            var d = BuildSettings.Defaults;
            return new BuildSettings
            {
                DatabaseUrl = Read(root, Keys.DatabaseUrl, d.DatabaseUrl, IsEndpoint, "an absolute http, https, ws, wss or inprocess address"),
                StorageBucket = Read(root, Keys.StorageBucket, d.StorageBucket, IsBucket, "a bucket name (letters, digits, '.', '-', '_') or an absolute address"),
                AndroidStoreUrl = Read(root, Keys.AndroidStoreUrl, d.AndroidStoreUrl, IsWebLink, "an absolute http or https link"),
                IosStoreUrl = Read(root, Keys.IosStoreUrl, d.IosStoreUrl, IsWebLink, "an absolute http or https link"),
                SupportEmail = Read(root, Keys.SupportEmail, d.SupportEmail, IsEmail, "an e-mail address"),
                WebsiteUrl = Read(root, Keys.WebsiteUrl, d.WebsiteUrl, IsWebLink, "an absolute http or https link"),
                NicknamePrefix = Read(root, Keys.NicknamePrefix, d.NicknamePrefix, IsPrefix, "two letters"),
                StoreFailure = Read(root, Keys.StoreFailure, d.StoreFailure, IsStoreFailure, "empty, \"initialize\", \"purchase\" or \"redeem\""),
            };
        }
    }

    private static string Read(JsonElement root, string key, string fallback, Func<string, bool> valid, string expected)
    {
        if (!root.TryGetProperty(key, out var value))
        {
            return fallback;
        }
        if (value.ValueKind != JsonValueKind.String || value.GetString() is not { } text || !valid(text.Trim()))
        {
            Log.Error(BadValueLog + key + " must be " + expected);
            return fallback;
        }
        return text.Trim();
    }

    private static bool IsEndpoint(string s) =>
        Uri.TryCreate(s, UriKind.Absolute, out var u) && u.Scheme is "http" or "https" or "ws" or "wss" or "inprocess";

    private static bool IsWebLink(string s) =>
        Uri.TryCreate(s, UriKind.Absolute, out var u) && u.Scheme is "http" or "https";

    private static bool IsEmail(string s) =>
        !s.Any(char.IsControl) && MailAddress.TryCreate(s, out var address) && address.Address == s;

    private static bool IsBucket(string s) => BucketPattern().IsMatch(s) || IsEndpoint(s) || (Uri.TryCreate(s, UriKind.Absolute, out var u) && u.Scheme == "gs");

    private static bool IsStoreFailure(string s) => s.Length == 0 || s.ToLowerInvariant() is "initialize" or "purchase" or "redeem";

    private static bool IsPrefix(string s) => s.Length == 2 && s.All(char.IsAsciiLetter);

    [GeneratedRegex("^[A-Za-z0-9._-]{1,63}$")]
    private static partial Regex BucketPattern();
}
