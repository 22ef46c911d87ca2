/*
 * Joins the social network's login to the backend's accounts. FBLogin opens a social session;
 * BackendLoginWithFB and LinkFacebookCredentialToCurrentUser turn the current token into a
 * credential through SocialCredentialOrFail and pass it to the auth port. Results come back
 * through callbacks, and account conflicts have routes apart from plain errors so that the caller
 * can ask the player how to go on. A social session must be live before the latter two are called,
 * or they end with NoTokenMessage.
 */
using Vantelo.Client.Backend;
using Vantelo.Client.Platform.Auth;
using Vantelo.Client.Platform.Social;
using Vantelo.Engine.Logging;

namespace Vantelo.Client.Accounts;

public static partial class LoginService
{
    public const string LoginCallbackLog = "Login with read permissions Callback";
    public const string NotLoggedInLog = "Not Logged In";
    public const string LoginIdLog = "login ID: ";
    public const string PermissionsLog = "list of permissions: \n";
    /// <summary>
    /// Serves as the log line and also as the text given to the error callback, so a player may see
    /// it.
    /// </summary>
    public const string NoTokenMessage = "There is no social network login to use.";

    /// <summary>Logs in to the social network with <see cref="readPermissions"/>; an error text is empty when the player backed out.</summary>
    public static void FBLogin(Action? facebookLoggedInCallback, Action<string>? errorCallback)
    {
        var social = AccountPorts.RequireSocial();
        social.LogInWithReadPermissions(readPermissions, result =>
        {
            Log.Info(LoginCallbackLog);
            Log.Info(social.IsLoggedIn ? True : False);
            // Success needs a live session, no error and a token together. An error counts even
            // while IsLoggedIn is true, which can be the case if an earlier session is still open.
            if (!social.IsLoggedIn || result.Error is not null || result.AccessToken is null)
            {
                if (!string.IsNullOrEmpty(result.Error))
                {
                    Log.Error(result.Error);
                }
                Log.Info(NotLoggedInLog);
                errorCallback?.Invoke(result.Error ?? string.Empty);
                return;
            }
            Log.Info(LoginIdLog + result.AccessToken.UserId);
            Log.Info(PermissionsLog + string.Join(",", result.AccessToken.Permissions));
            facebookLoggedInCallback?.Invoke();
        });
    }

    /// <summary>Signs in to the backend with the social login: a signed-in guest gets it linked, anybody else signs in with it.</summary>
    public static void BackendLoginWithFB(
        Action<string, string, bool>? callback,
        Action<string>? errorCallback,
        Action? credentialAlreadyInUseCallback,
        Action<string>? linkingRequiredCallback)
    {
        Log.Info(BackendFbStartLog);
        // The helper has already reported the problem to errorCallback, so a plain return avoids a
        // second report.
        if (SocialCredentialOrFail(errorCallback) is not { } credential)
        {
            return;
        }
        Log.Info(CredentialBuiltLog);
        var auth = AccountPorts.RequireAuth();
        // Having no current user fails this pattern just as a user with a full account does, and
        // both take the sign-in below.
        if (auth.CurrentUser is { IsAnonymous: true })
        {
            Log.Info(SomeoneLoggedInLog);
            Log.Info(AlreadyAnonymousLog + True);
            auth.LinkWithCredentialAsync(credential).OnEnd(
                new CompletionLog(null) { Cancelled = LinkCancelledLog, CancelledReport = FbLinkCancelled },
                errorCallback,
                fault =>
                {
                    var error = AuthErrorOf(fault);
                    Log.Error(LinkErrorLog + error.Message + " (" + error.Code + ")");
                    // Another account owns this social login. It is kept apart from plain errors
                    // because LoginManager answers it with a question: on confirmation it signs
                    // the guest out and starts the social login over.
                    if (error.Kind == AuthErrorCode.CredentialAlreadyInUse)
                    {
                        Log.Error(FbInUseLog);
                        credentialAlreadyInUseCallback?.Invoke();
                    }
                    else
                    {
                        errorCallback?.Invoke(error.Message);
                    }
                },
                user => SignedIn(user, callback));
            return;
        }
        Log.Info(SignInNormallyLog);
        auth.SignInWithCredentialAsync(credential).OnEnd(
            new CompletionLog(null) { Cancelled = SignInCancelledLog, CancelledReport = FbSignInCancelled },
            errorCallback,
            fault =>
            {
                var error = AuthErrorOf(fault);
                Log.Error(SignInErrorLog + error.Message + " (" + error.Code + ")");
                if (error.Kind == AuthErrorCode.AccountExistsWithDifferentCredentials)
                {
                    Log.Error(LinkingRequiredLog);
                    // The message is passed along because LoginManager builds the text of its link
                    // offer from it.
                    linkingRequiredCallback?.Invoke(error.Message);
                }
                else
                {
                    errorCallback?.Invoke(error.Message);
                }
            },
            user => SignedIn(user, callback));
    }

    /// <summary>Links the social login to the signed-in (e-mail) user.</summary>
    public static void LinkFacebookCredentialToCurrentUser(Action? callback, Action<string>? errorCallback, Action? credentialAlreadyInUseCallback)
    {
        if (SocialCredentialOrFail(errorCallback) is not { } credential)
        {
            return;
        }
        // The credential is added to whichever user is current, so the email sign-in has to be
        // complete before this call.
        AccountPorts.RequireAuth().LinkWithCredentialAsync(credential).OnEnd(
            new CompletionLog(null, LinkFbSuccessLog) { Cancelled = LinkFbCancelled },
            errorCallback,
            fault =>
            {
                var error = AuthErrorOf(fault);
                Log.Error(LinkFbFaultedLog);
                Log.Error(error.Message);
                if (error.Kind != AuthErrorCode.CredentialAlreadyInUse)
                {
                    errorCallback?.Invoke(error.Message);
                    return;
                }
                Log.Error(LinkFbInUseLog);
                // Without a handler for this conflict the message goes to errorCallback, so the
                // caller still hears of the failure. The link popup in LoginManager passes null
                // and relies on this.
                if (credentialAlreadyInUseCallback is not null)
                {
                    credentialAlreadyInUseCallback();
                }
                else
                {
                    errorCallback?.Invoke(error.Message);
                }
            },
            _ => callback?.Invoke());
    }

    /// <summary>
    /// Reads the token at the time of the call instead of keeping the one from FBLogin. A missing
    /// social port and a missing token fail the same pattern, and null is returned after
    /// errorCallback has been told, so callers need not report it again.
    /// </summary>
    private static Credential? SocialCredentialOrFail(Action<string>? errorCallback)
    {
        // Without a live social login there is no token to build a credential from; say so instead of sending an empty one.
        if (AccountPorts.Social?.CurrentAccessToken is not SocialAccessTokenInfo token)
        {
            Log.Error(NoTokenMessage);
            errorCallback?.Invoke(NoTokenMessage);
            return null;
        }
        return Credential.Social(token.TokenString);
    }

    /// <summary>
    /// Shared ending of linking a guest and signing in normally. The false says that no email
    /// verification is needed, so OnLoginComplete goes straight on to the profile.
    /// </summary>
    private static void SignedIn(AuthUserInfo user, Action<string, string, bool>? callback)
    {
        Log.Info("Signed in: " + user.DisplayName + " " + user.Email + " " + user.UserId);
        callback?.Invoke(user.UserId, user.DisplayName, false);
    }
}
