using Vantelo.Protocol.Auth;

namespace Vantelo.Backend.Auth;

/// <summary>A social-network access token; the service asks the network who it belongs to.</summary>
public sealed record SocialCredential(string AccessToken) : AuthCredential
{
    /// <inheritdoc />
    public override string ProviderId => AuthProviderIds.Social;

    /// <inheritdoc />
    public override string ToString() => "SocialCredential";
}
