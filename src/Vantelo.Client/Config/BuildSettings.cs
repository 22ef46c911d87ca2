namespace Vantelo.Client.Config;

/// <summary>The build settings: backend address and file-store bucket, the two store links, support e-mail, web site and the nickname prefix.</summary>
/// <remarks>Read once at start by <see cref="BuildSettingsLoader"/>; any value the settings file leaves out keeps its default.</remarks>
public sealed record BuildSettings
{
    /// <summary>The built-in values, used when the settings file is missing or leaves a key out.</summary>
    public static BuildSettings Defaults { get; } = new();

    /// <summary>The settings read at start (the defaults until then); the parts that need a setting read it here.</summary>
    public static BuildSettings Current { get; set; } = Defaults;

    /// <summary>The realtime database endpoint; "inprocess://vantelo" runs the backend inside the app.</summary>
    public string DatabaseUrl { get; init; } = "inprocess://vantelo";

    /// <summary>The file-store bucket for profile pictures: a bucket name or an address.</summary>
    public string StorageBucket { get; init; } = "inprocess://vantelo-files";

    /// <summary>The store page of the Android build (opened by the update-required popup).</summary>
    public string AndroidStoreUrl { get; init; } = "https://vantelo.example/store/android";

    /// <summary>The store page of the iOS build.</summary>
    public string IosStoreUrl { get; init; } = "https://vantelo.example/store/ios";

    /// <summary>Where support mails go.</summary>
    public string SupportEmail { get; init; } = "support@vantelo.example";

    /// <summary>The game's web site.</summary>
    public string WebsiteUrl { get; init; } = "https://vantelo.example";

    /// <summary>A failure the embedded store acts out for testing: "initialize", "purchase" or "redeem"; empty sells normally.</summary>
    /// <remarks>The environment variable "VANTELO_STORE_FAILURE" takes precedence.</remarks>
    public string StoreFailure { get; init; } = string.Empty;

    /// <summary>The two letters generated nicknames start with.</summary>
    public string NicknamePrefix { get; init; } = "VP";
}
