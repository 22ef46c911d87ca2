using Vantelo.Backend.Auth;

namespace Vantelo.Backend.Tests.Auth;

/// <summary>A social network that knows the tokens it was told about.</summary>
public sealed class FakeSocialVerifier : ISocialTokenVerifier
{
    private readonly Dictionary<string, SocialIdentity> tokens = [];

    /// <summary>Makes <paramref name="token"/> stand for a person and returns the token.</summary>
    public string Issue(string token, string personId, string name, string? email)
    {
        tokens[token] = new SocialIdentity(personId, name, email);
        return token;
    }

    public SocialIdentity? Verify(string accessToken) => tokens.GetValueOrDefault(accessToken);
}
