namespace Vantelo.Client.Platform.Auth;

/// <summary>The failure of an account task: its numeric code and the service's message for the player.</summary>
public sealed class AuthError : Exception
{
    public AuthError(int code, string message)
        : base(message)
    {
        Code = code;
    }

    /// <summary>The service's code; compare with <see cref="AuthErrorCode"/>.</summary>
    public int Code { get; }

    /// <summary>The code as one of the kinds the client handles, else <see cref="AuthErrorCode.Failure"/>.</summary>
    public AuthErrorCode Kind => Code switch
    {
        (int)AuthErrorCode.AccountExistsWithDifferentCredentials => AuthErrorCode.AccountExistsWithDifferentCredentials,
        (int)AuthErrorCode.EmailAlreadyInUse => AuthErrorCode.EmailAlreadyInUse,
        (int)AuthErrorCode.CredentialAlreadyInUse => AuthErrorCode.CredentialAlreadyInUse,
        _ => AuthErrorCode.Failure,
    };
}
