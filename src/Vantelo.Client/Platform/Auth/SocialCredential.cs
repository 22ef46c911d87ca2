namespace Vantelo.Client.Platform.Auth;

/// <summary>A credential made from the social network's current access token.</summary>
public sealed record SocialCredential(string AccessToken) : Credential
{
    /// <inheritdoc />
    public override string ToString() => "SocialCredential";
}
