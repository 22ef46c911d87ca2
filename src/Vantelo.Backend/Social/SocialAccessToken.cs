namespace Vantelo.Backend.Social;

/// <summary>A login on the social network: the bearer token, whose it is, what it may read, and until when.</summary>
public sealed record SocialAccessToken(string Token, string UserId, IReadOnlyList<string> Permissions, long ExpiresMs)
{
    /// <inheritdoc />
    public override string ToString() => "SocialAccessToken { UserId = " + UserId + " }";
}
