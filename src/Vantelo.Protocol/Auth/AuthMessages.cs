/*
 * Holds the refusal texts of account operations as compile-time constants, plus two methods that
 * build a password-length text around a limit the caller passes in. Those methods format the
 * number with the invariant culture, so the server's locale cannot alter it: WeakPassword(8) gives
 * "at least 8 characters long". Assemblies that use a constant copy its value when compiled, so
 * they need rebuilding after a wording change.
 */
namespace Vantelo.Protocol.Auth;

/// <summary>The service's own texts for refused operations; players read them as they are.</summary>
public static class AuthMessages
{
    public const string AccountExistsWithDifferentCredentials =
        "This e-mail address already has an account with a password. Sign in with that e-mail and password.";

    public const string EmailAlreadyInUse = "Another account already uses this e-mail address.";
    public const string CredentialAlreadyInUse = "This social account already belongs to another player.";
    public const string InvalidEmail = "This is not a valid e-mail address.";
    /// <summary>
    /// Names both address and password, so the reply does not tell which one was wrong.
    /// </summary>
    public const string InvalidLoginCredentials = "The e-mail address or password is incorrect.";
    public const string TooManyRequests = "Too many wrong passwords for this account. Wait a little and try again.";
    /// <summary>
    /// Blames the connection or address, whereas TooManyRequests blames wrong passwords on one
    /// account.
    /// </summary>
    public const string TooManyFromHere = "Too many requests from this connection or address. Wait a little and try again.";
    public const string InvalidCredential = "This sign-in is not valid any more. Log in again.";
    public const string NoSignedInUser = "No user is signed in.";
    /// <summary>
    /// AuthErrorKind has a single ProviderAlreadyLinked; this text and the next tell the two
    /// sign-in methods apart.
    /// </summary>
    public const string PasswordAlreadyLinked = "This account already has an e-mail and password.";
    public const string SocialAlreadyLinked = "This account is already linked to a social account.";
    public const string InvalidActionCode = "The link is invalid, has expired or has already been used.";
    public const string MissingEmail = "This account has no e-mail address.";
    public const string Internal = "Something went wrong on our side. Try again later.";
    public const string MailNotSent = "The mail could not be sent. Try again later.";

    /// <summary>The weak-password message for a minimum length.</summary>
    public static string WeakPassword(int minimumLength) =>
        "The password must be at least " + minimumLength.ToString(System.Globalization.CultureInfo.InvariantCulture) + " characters long.";

    /// <summary>The message for a password longer than the service accepts.</summary>
    public static string PasswordTooLong(int maximumLength) =>
        "The password must be at most " + maximumLength.ToString(System.Globalization.CultureInfo.InvariantCulture) + " characters long.";
}
