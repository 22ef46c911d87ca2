namespace Vantelo.Client.Platform.Auth;

/// <summary>The account service as the client reaches it.</summary>
/// <remarks>
/// Every task ends cancelled, failed with an <see cref="AuthError"/> (code and message), or completed, and it ends on
/// the main thread, so continuations attached with ExecuteSynchronously, and awaits, run there. The signed-in user is
/// kept across app starts as a session token in the user's data directory; the password is never kept.
/// </remarks>
public interface IAuthClient
{
    /// <summary>The signed-in user, or none; set before a sign-in task completes.</summary>
    AuthUserInfo? CurrentUser { get; }

    /// <summary>Raised on the main thread when the user signs in, out, or changes.</summary>
    event Action? CurrentUserChanged;

    Task<AuthUserInfo> SignInAnonymouslyAsync();

    Task<AuthUserInfo> CreateUserWithEmailAndPasswordAsync(string email, string password);

    Task<AuthUserInfo> SignInWithEmailAndPasswordAsync(string email, string password);

    Task<AuthUserInfo> SignInWithCredentialAsync(Credential credential);

    /// <summary>Links <paramref name="credential"/> to the signed-in user, who keeps the same user id.</summary>
    Task<AuthUserInfo> LinkWithCredentialAsync(Credential credential);

    Task SendEmailVerificationAsync();

    Task SendPasswordResetEmailAsync(string email);

    /// <summary>Uses the code (or the whole link) of a verification mail: the e-mail becomes verified.</summary>
    Task ApplyActionCodeAsync(string codeOrLink);

    /// <summary>Uses the code (or the whole link) of a reset mail to set a new password; every session of the account ends.</summary>
    Task ConfirmPasswordResetAsync(string codeOrLink, string newPassword);

    /// <summary>Fetches the signed-in user again (for example to learn that the e-mail was verified).</summary>
    Task<AuthUserInfo> ReloadAsync();

    void SignOut();
}
