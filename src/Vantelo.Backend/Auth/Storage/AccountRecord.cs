namespace Vantelo.Backend.Auth.Storage;

/// <summary>One account as the service stores it, secrets in hashed form only.</summary>
public sealed record AccountRecord
{
    public required string Uid { get; init; }

    public string DisplayName { get; init; } = string.Empty;

    /// <summary>The e-mail in its normalised (trimmed, lower-case) form; none for guests and social accounts without one.</summary>
    public string? Email { get; init; }

    public bool EmailVerified { get; init; }

    /// <summary>The Argon2id hash when the account has an e-mail and password.</summary>
    public string? PasswordHash { get; init; }

    /// <summary>The social network's person id when a social credential is linked.</summary>
    public string? SocialId { get; init; }

    public string? SocialName { get; init; }

    public string? SocialEmail { get; init; }

    public long CreatedMs { get; init; }

    /// <summary>Failed password sign-ins of an older version's account-wide throttle; kept so its files still open.</summary>
    /// <remarks>The throttle now counts per account and address, in memory (<see cref="LoginThrottle"/>).</remarks>
    public int FailedLogins { get; init; }

    public long LastFailedMs { get; init; }

    /// <summary>A guest: no sign-in method but its session.</summary>
    public bool IsAnonymous => PasswordHash is null && SocialId is null;
}
