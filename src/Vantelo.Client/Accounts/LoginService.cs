using Vantelo.Client.Backend;
using Vantelo.Client.Platform.Auth;
using Vantelo.Client.State;
using Vantelo.Engine.Logging;

namespace Vantelo.Client.Accounts;

/// <summary>Signs the player in (guest, e-mail and password, social network), links credentials, sends account mails and signs out.</summary>
/// <remarks>Every callback runs on the main thread; each may be none and is then not called.</remarks>
public static partial class LoginService
{
    /// <summary>
    /// Spelled out so that the log lines show the same words wherever a flag is written.
    /// </summary>
    public const string True = "True";
    public const string False = "False";

    /// <summary>
    /// Texts whose names end in Log are only logged by these methods. The others are handed to
    /// errorCallback, and some, such as RegisterCancelled, are used for both, so rewording one of
    /// those also changes what a caller may show.
    /// </summary>
    public const string SomeoneLoggedInLog = "There is some user already logged in.";
    public const string AlreadyAnonymousLog = "Already logged in user is anonymous = ";
    public const string LinkCancelledLog = "LinkWithCredentialAsync was canceled.";
    public const string LinkErrorLog = "LinkWithCredentialAsync encountered an error: ";
    public const string FbInUseLog = "Auth error: FB account already in use. Overwriting local data required";
    public const string SignInNormallyLog = "No one already signed in. Signing in normally with FB";
    public const string SignInCancelledLog = "SignInWithCredentialAsync was canceled.";
    public const string SignInErrorLog = "SignInWithCredentialAsync encountered an error: ";
    public const string LinkingRequiredLog = "Auth error: email already in use. Account linking required";
    public const string FbLinkCancelled = "Linking guest with Facebook was cancelled.";
    public const string FbSignInCancelled = "Signing in with Facebook was cancelled.";
    public const string BackendFbStartLog = "BackendLoginWithFB called";
    public const string CredentialBuiltLog = "Facebook credential built from the access token";

    public const string AnonymousErrorLog = "Error while trying anonymous login";
    public const string GuestSuccessLog = "Guest login successful";
    public const string UidLog = "UID: ";

    public const string EmailLinkCancelled = "Linking guest with Email+pwd was cancelled.";
    public const string EmailInUseLog = "Auth error: email already in use. Overwriting local data required";
    public const string EmailLinkedLog = "Email+pwd linking with guest account successful";
    public const string RegisterCancelled = "Register with email + password task cancelled";
    public const string RegisterFaultedLog = "Register with email + password task is faulted.";
    public const string RegisteredLog = "User registered with email and password successfully";

    public const string EmailSignInCancelledLog = "Sign in with email + password was cancelled";
    public const string EmailSignInCancelled = "Sign in was cancelled.";
    public const string EmailSignInFaultedLog = "Sign in with email + pwd faulted.";

    public const string NoEmailUserLog = "No user logged in using email + pwd. Prompt to log in";
    public const string GuestMustLogInLog = "Signed-in user is a guest; the guest button resumes it";
    public const string AuthProviderLog = "Auth provider = ";
    public const string UserInfoProviderLog = "UserInfo auth provider = ";

    public const string ResetCancelled = "Reset password link service cancelled";
    public const string ResetFaultedLog = "Send reset password link faulted.";
    public const string ResetSentLog = "Reset password link sent on email = ";

    public const string AlreadyVerifiedLog = "User already verified. No need to send verification email.";
    public const string VerificationErrorLog = "Error while sending verification email";
    public const string VerificationSentLog = "Verification email sent";

    public const string ReloadFailedLog = "Reloading the signed-in user failed";
    public const string ReloadedLog = "Signed-in user reloaded";

    public const string LinkFbCancelled = "Link facebook and email credentials was cancelled";
    public const string LinkFbFaultedLog = "Link facebook and email credentials faulted";
    public const string LinkFbInUseLog = "Auth error: Credential already in use, cannot link accounts";
    public const string LinkFbSuccessLog = "Link facebook and email credentials successful";

    /// <summary>The permissions asked for at every social login.</summary>
    public static readonly IReadOnlyList<string> readPermissions = ["public_profile", "email"];

    /// <summary>Signs in as a guest, or hands back whoever is already signed in (a returning guest keeps the account).</summary>
    public static void AnonymousLogin(Action<string, string, bool>? callback, Action<string>? errorCallback)
    {
        var auth = AccountPorts.RequireAuth();
        if (auth.CurrentUser is { } user)
        {
            callback?.Invoke(user.UserId, user.DisplayName, false);
            return;
        }
        auth.SignInAnonymouslyAsync().OnEnd(new CompletionLog(AnonymousErrorLog, GuestSuccessLog), errorCallback, guest =>
        {
            Log.Info(UidLog + guest.UserId);
            callback?.Invoke(guest.UserId, guest.DisplayName, false);
        });
    }

    /// <summary>Registers an e-mail account, or links the e-mail to whoever is signed in (a guest keeps their data).</summary>
    public static void RegisterEmailPassword(
        string email,
        string password,
        string displayName,
        Action<string, string, string>? callback,
        Action? emailAlreadyInUseCallback,
        Action<string>? errorCallback)
    {
        var auth = AccountPorts.RequireAuth();
        if (auth.CurrentUser is { } user)
        {
            Log.Info(SomeoneLoggedInLog);
            Log.Info(AlreadyAnonymousLog + (user.IsAnonymous ? True : False));
            auth.LinkWithCredentialAsync(Credential.EmailPassword(email, password)).OnEnd(
                new CompletionLog(null, EmailLinkedLog) { Cancelled = LinkCancelledLog, CancelledReport = EmailLinkCancelled },
                errorCallback,
                fault =>
                {
                    var error = AuthErrorOf(fault);
                    Log.Error(LinkErrorLog + error.Message + " (" + error.Code + ")");
                    if (error.Kind == AuthErrorCode.EmailAlreadyInUse)
                    {
                        Log.Error(EmailInUseLog);
                        emailAlreadyInUseCallback?.Invoke();
                    }
                    else
                    {
                        errorCallback?.Invoke(error.Message);
                    }
                },
                _ => callback?.Invoke(email, password, displayName));
            return;
        }
        auth.CreateUserWithEmailAndPasswordAsync(email, password).OnEnd(
            new CompletionLog(RegisterFaultedLog, RegisteredLog) { Cancelled = RegisterCancelled },
            errorCallback,
            _ => callback?.Invoke(email, password, displayName));
    }

    /// <summary>Signs in with e-mail and password; the result carries the display name passed in and whether the e-mail still needs verifying.</summary>
    public static void LoginWithEmailPassword(string email, string password, string? displayName, Action<string, string, bool>? callback, Action<string>? errorCallback)
    {
        AccountPorts.RequireAuth().SignInWithEmailAndPasswordAsync(email ?? string.Empty, password ?? string.Empty).OnEnd(
            new CompletionLog(EmailSignInFaultedLog) { Cancelled = EmailSignInCancelledLog, CancelledReport = EmailSignInCancelled },
            errorCallback,
            user =>
            {
                Log.Info("Signed in: " + user.Email + " " + user.UserId);
                callback?.Invoke(user.UserId, displayName ?? string.Empty, !user.IsEmailVerified);
            });
    }

    /// <summary>At start: resumes a signed-in e-mail account; a guest or a social-only account is not resumed.</summary>
    public static void CheckEmailPasswordLoggedIn(Action<string, bool>? callback, Action? notLoggedInCallback)
    {
        var auth = AccountPorts.RequireAuth();
        // Without a user there is nothing to reload, so the answer is given at once.
        if (auth.CurrentUser is null)
        {
            Log.Info(NoEmailUserLog);
            notLoggedInCallback?.Invoke();
            return;
        }
        // The outcome of the reload is ignored on purpose of the check: what counts is the user
        // that the auth port holds afterwards. CurrentUser is therefore read again, and a null at
        // that point means there is no session to resume.
        auth.ReloadAsync().Then(_ =>
        {
            if (auth.CurrentUser is not { } user)
            {
                Log.Info(NoEmailUserLog);
                notLoggedInCallback?.Invoke();
                return;
            }
            // Guests are turned away before the providers are examined; they return through the
            // guest button, where AnonymousLogin hands back the same user.
            if (user.IsAnonymous)
            {
                Log.Info(GuestMustLogInLog);
                notLoggedInCallback?.Invoke();
                return;
            }
            Log.Info(AuthProviderLog + user.ProviderId);
            // An account can have several sign-in methods, so the list is searched for the
            // password one. With a social entry followed by a password entry, two lines are logged
            // and the account resumes at the second. The return keeps the call after the loop from
            // also reporting that nobody is logged in.
            foreach (var entry in user.ProviderData)
            {
                Log.Info(UserInfoProviderLog + entry.ProviderId);
                if (entry.ProviderId == AuthUserInfo.PasswordProviderId)
                {
                    callback?.Invoke(user.UserId, !user.IsEmailVerified);
                    return;
                }
            }
            // Reached when no entry is a password login, as with a social-only account or an empty
            // list.
            notLoggedInCallback?.Invoke();
        });
    }

    /// <summary>Mails a password-reset link to <paramref name="email"/>.</summary>
    public static void SendResetPasswordLink(string email, Action? callback, Action<string>? errorCallback)
    {
        AccountPorts.RequireAuth().SendPasswordResetEmailAsync(email ?? string.Empty).OnEnd(
            new CompletionLog(ResetFaultedLog) { Cancelled = ResetCancelled },
            errorCallback,
            () =>
            {
                Log.Info(ResetSentLog + email);
                callback?.Invoke();
            });
    }

    /// <summary>Mails the verification link, unless the e-mail is already verified (then neither callback runs).</summary>
    public static void SendVerificationEmail(Action? callback, Action? errorCallback)
    {
        var auth = AccountPorts.RequireAuth();
        if (auth.CurrentUser is { IsEmailVerified: true })
        {
            Log.Info(AlreadyVerifiedLog);
            return;
        }
        auth.SendEmailVerificationAsync().OnEnd(new CompletionLog(VerificationErrorLog, VerificationSentLog), _ => errorCallback?.Invoke(), callback);
    }

    /// <summary>Reloads the signed-in user and reports whether the e-mail is verified; a failed reload calls only <paramref name="errorCallback"/>.</summary>
    public static void CheckEmailVerified(Action<bool>? callback, Action? errorCallback = null)
    {
        AccountPorts.RequireAuth().ReloadAsync().OnEnd(
            new CompletionLog(ReloadFailedLog, ReloadedLog),
            _ => errorCallback?.Invoke(),
            user => callback?.Invoke(user.IsEmailVerified));
    }

    /// <summary>Signs out of the backend and the social network and clears the player fields.</summary>
    public static void SignOut()
    {
        // The ports are read without RequireAuth, so signing out still clears the player fields
        // when no backend or social port is set.
        AccountPorts.Auth?.SignOut();
        if (AccountPorts.Social is { IsLoggedIn: true } social)
        {
            social.LogOut();
        }
        // GameState is static and outlives the session. Any field left as it was would show the
        // previous player's name, picture, balance or status to the next one. A new per-player
        // field there needs its reset here too.
        GameState.playerID = null;
        GameState.nickname = "";
        GameState.displayName = "";
        GameState.pic_url = "";
        GameState.Balance = 0;
        GameState.playerIsPro = false;
        GameState.becomeProCount = 0;
        GameState.NLHCount = 0;
    }

    /// <summary>Whether the signed-in user is a guest; nobody signed in counts as a guest.</summary>
    public static bool isLoggedInUserAnonymous() => AccountPorts.Auth?.CurrentUser is not { IsAnonymous: false };

    private static AuthError AuthErrorOf(Exception fault) => fault as AuthError ?? new AuthError((int)AuthErrorCode.Failure, fault.Message);
}
