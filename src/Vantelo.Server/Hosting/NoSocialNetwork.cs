using Vantelo.Backend.Auth;

namespace Vantelo.Server.Hosting;

/// <summary>The social verifier of a server whose built-in network is off: no token belongs to anybody.</summary>
internal sealed class NoSocialNetwork : ISocialTokenVerifier
{
    public static NoSocialNetwork Instance { get; } = new();

    public SocialIdentity? Verify(string accessToken) => null;
}
