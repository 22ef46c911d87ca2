namespace Vantelo.Backend.Auth;

/// <summary>Proof of identity at one provider, used to sign in or to link a provider to an account.</summary>
public abstract record AuthCredential
{
    private protected AuthCredential()
    {
    }

    /// <summary>The provider this credential belongs to.</summary>
    public abstract string ProviderId { get; }

    /// <summary>An e-mail and password credential.</summary>
    public static AuthCredential EmailPassword(string email, string password) => new EmailPasswordCredential(email, password);

    /// <summary>A social-network credential made from its access token.</summary>
    public static AuthCredential Social(string accessToken) => new SocialCredential(accessToken);
}
