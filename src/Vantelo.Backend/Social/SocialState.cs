namespace Vantelo.Backend.Social;

/// <summary>Everything the local social network remembers, as it is written to its file.</summary>
internal sealed class SocialState
{
    public List<SocialPerson> People { get; set; } = [];

    public List<string[]> Friendships { get; set; } = [];

    public List<string> AppUsers { get; set; } = [];

    /// <summary>Each person's secret as an Argon2id hash, set at his first login; the secrets themselves are never written.</summary>
    public Dictionary<string, string> Secrets { get; set; } = [];

    /// <summary>Logins by token hash; the tokens themselves are never written.</summary>
    public Dictionary<string, StoredToken> Tokens { get; set; } = [];

    public List<SocialAppRequest> Requests { get; set; } = [];

    public long NextRequest { get; set; } = 7_000_000_000_001;

    public static SocialState Seeded() => new()
    {
        People = [.. SocialSeed.People],
        Friendships = [.. SocialSeed.Friendships.Select(f => new[] { f.A, f.B })],
    };

    internal sealed record StoredToken(string PersonId, List<string> Permissions, long ExpiresMs);
}
