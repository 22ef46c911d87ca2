namespace Vantelo.Client.Platform.Social;

/// <summary>The current social login: token text, the user's social id and the granted permissions.</summary>
public sealed record SocialAccessTokenInfo(string TokenString, string UserId, IReadOnlyList<string> Permissions)
{
    /// <inheritdoc />
    public override string ToString() => "SocialAccessTokenInfo { UserId = " + UserId + " }";
}
