namespace Vantelo.Backend.Auth;

/// <summary>An immutable picture of a signed-in account as the client may see it (no secrets).</summary>
public sealed record AuthUser(
    string Uid,
    string DisplayName,
    string? Email,
    bool IsAnonymous,
    bool IsEmailVerified,
    string ProviderId,
    IReadOnlyList<AuthProviderInfo> Providers);
