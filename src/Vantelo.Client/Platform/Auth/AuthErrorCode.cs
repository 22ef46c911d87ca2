namespace Vantelo.Client.Platform.Auth;

/// <summary>The account service's error codes the client tells apart; any other failure is shown by its message.</summary>
public enum AuthErrorCode
{
    /// <summary>A failure without a kind of its own (also cancellations and transport faults).</summary>
    Failure = 1,

    /// <summary>Signing in with a social credential whose e-mail has an e-mail/password account.</summary>
    AccountExistsWithDifferentCredentials = 6,

    /// <summary>Registering an e-mail that another account uses.</summary>
    EmailAlreadyInUse = 8,

    /// <summary>Linking a social credential that belongs to another user.</summary>
    CredentialAlreadyInUse = 10,
}
