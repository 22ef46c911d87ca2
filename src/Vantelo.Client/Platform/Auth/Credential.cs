namespace Vantelo.Client.Platform.Auth;

/// <summary>A way to prove who the player is, handed to sign-in or linking.</summary>
public abstract record Credential
{
    private protected Credential()
    {
    }

    /// <summary>An e-mail and password.</summary>
    public static Credential EmailPassword(string email, string password) => new EmailPasswordCredential(email, password);

    /// <summary>The social network's access token text.</summary>
    public static Credential Social(string accessToken) => new SocialCredential(accessToken);
}
