namespace Vantelo.Protocol.Auth;

/// <summary>Provider ids of an account's sign-in methods.</summary>
public static class AuthProviderIds
{
    /// <summary>The provider id of the account service itself, reported as every user's own provider.</summary>
    public const string Service = "vantelo";

    /// <summary>E-mail and password.</summary>
    public const string Password = "password";

    /// <summary>The social network.</summary>
    public const string Social = "facebook";
}
