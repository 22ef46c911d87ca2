namespace Vantelo.Client.Platform.Social;

/// <summary>What a player types to log in to a server's social network: his social id and his own secret.</summary>
public sealed record SocialSignIn(string PersonId, string Secret)
{
    /// <inheritdoc />
    public override string ToString() => "SocialSignIn { PersonId = " + PersonId + " }";
}
