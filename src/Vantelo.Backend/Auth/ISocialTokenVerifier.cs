namespace Vantelo.Backend.Auth;

/// <summary>Asks the social network who holds an access token.</summary>
public interface ISocialTokenVerifier
{
    /// <summary>The person the token belongs to, or none when it is unknown or expired.</summary>
    SocialIdentity? Verify(string accessToken);
}
