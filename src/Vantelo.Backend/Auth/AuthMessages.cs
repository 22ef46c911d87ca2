/*
 * Holds the texts that account operations put into an AuthException as its message, beside the
 * AuthErrorKind that code can branch on. Fixed texts are constants, while the two password-length
 * texts are built from the limit passed in, so the number shown follows the caller's policy. Both
 * format it with the invariant culture, so the digits don't depend on the machine's locale.
 */
namespace Vantelo.Backend.Auth;

/// <summary>The service's own texts for refused operations; players read them as they are.</summary>
public static class AuthMessages
{
    public const string AccountExistsWithDifferentCredentials =
        "An account already exists with the same e-mail address but different sign-in credentials. Sign in with the e-mail and password of that account.";

    public const string EmailAlreadyInUse = "The e-mail address is already in use by another account.";
    /// <summary>
    /// Used when a social identity already belongs to another account; linking one the account
    /// itself holds succeeds without a message.
    /// </summary>
    public const string CredentialAlreadyInUse = "This credential is already associated with a different user account.";
    public const string InvalidEmail = "The e-mail address is badly formatted.";
    /// <summary>
    /// Names address and password together, so the text does not tell which of them was wrong.
    /// </summary>
    public const string InvalidLoginCredentials = "The e-mail address or password is incorrect.";
    public const string TooManyRequests = "Too many unsuccessful sign-in attempts. Try again later.";
    public const string InvalidCredential = "The sign-in credential is invalid or has expired.";
    public const string NoSignedInUser = "No user is signed in.";
    /// <summary>
    /// Shares the kind ProviderAlreadyLinked with SocialAlreadyLinked, so only the text tells the
    /// two refusals apart.
    /// </summary>
    public const string PasswordAlreadyLinked = "This account already has an e-mail and password.";
    public const string SocialAlreadyLinked = "This account is already linked to a social account.";
    public const string InvalidActionCode = "The link is invalid, has expired or has already been used.";
    public const string MissingEmail = "This account has no e-mail address.";
    public const string Internal = "An internal error has occurred.";
    public const string MailNotSent = "The mail could not be sent. Try again later.";

    /// <summary>The weak-password message for a minimum length.</summary>
    public static string WeakPassword(int minimumLength) =>
        "The password must be at least " + minimumLength.ToString(System.Globalization.CultureInfo.InvariantCulture) + " characters long.";

    /// <summary>The message for a password longer than the service accepts.</summary>
    public static string PasswordTooLong(int maximumLength) =>
        "The password must be at most " + maximumLength.ToString(System.Globalization.CultureInfo.InvariantCulture) + " characters long.";
}
