namespace Vantelo.Client.Platform.Auth;

/// <summary>The signed-in user as the client sees it; a copy, never shared with the backend.</summary>
/// <param name="SocialId">The social network's id of the user when a social credential is linked.</param>
public sealed record AuthUserInfo(
    string UserId,
    string DisplayName,
    string? Email,
    bool IsAnonymous,
    bool IsEmailVerified,
    string ProviderId,
    IReadOnlyList<AuthProviderEntry> ProviderData,
    string? SocialId)
{
    /// <summary>Provider id of e-mail and password entries.</summary>
    public const string PasswordProviderId = "password";

    /// <summary>Provider id of social-network entries.</summary>
    public const string SocialProviderId = "facebook";
}
