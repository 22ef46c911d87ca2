namespace Vantelo.Protocol.Auth;

/// <summary>The kinds of failure the account service reports; the numbers are the codes clients see.</summary>
/// <remarks>Clients tell 6, 8 and 10 apart and show the message of every other kind as it comes.</remarks>
public enum AuthErrorKind
{
    /// <summary>Something failed inside the service.</summary>
    Internal = 1,

    /// <summary>Signing in with a social credential whose e-mail already belongs to another account.</summary>
    AccountExistsWithDifferentCredentials = 6,

    /// <summary>Registering or linking an e-mail that another account uses.</summary>
    EmailAlreadyInUse = 8,

    /// <summary>Linking a social credential that belongs to another account.</summary>
    CredentialAlreadyInUse = 10,

    InvalidEmail = 20,
    InvalidLoginCredentials = 21,
    WeakPassword = 22,
    TooManyRequests = 23,
    InvalidCredential = 24,
    NoSignedInUser = 25,
    ProviderAlreadyLinked = 26,
    InvalidActionCode = 27,
    MissingEmail = 28,
}
