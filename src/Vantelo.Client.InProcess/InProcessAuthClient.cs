/*
 * Runs account operations against an account service in the same process and keeps the client's
 * view of who is signed in: the session token, its stored copy and the current user. Operations go
 * through InProcessCompletion.Run, with Translate turning failures into AuthError; sign-in,
 * linking and reload also pass callbacks that update this state. After construction, user changes
 * end in SetUser, which informs the identity callback before raising the event. Linking and reload
 * remember the token they started with, so a late answer cannot overwrite a newer session.
 */
using Vantelo.Backend.TreeDb;
using Vantelo.Client.Platform.Auth;
using Vantelo.Engine.Threading;
using AuthActionLink = Vantelo.Protocol.Auth.AuthActionLink;
using AuthErrorKind = Vantelo.Protocol.Auth.AuthErrorKind;
using AuthException = Vantelo.Backend.Auth.AuthException;
using AuthMessages = Vantelo.Protocol.Auth.AuthMessages;
using AuthProviderIds = Vantelo.Protocol.Auth.AuthProviderIds;
using AuthService = Vantelo.Backend.Auth.AuthService;
using AuthSession = Vantelo.Backend.Auth.AuthSession;
using AuthUser = Vantelo.Backend.Auth.AuthUser;
using BackendCredential = Vantelo.Backend.Auth.AuthCredential;

namespace Vantelo.Client.InProcess;

/// <summary>The account client over an account service in the same process.</summary>
/// <remarks>
/// The session token is kept through <see cref="ISessionTokenStore"/> and resumed at construction, so the signed-in
/// user is there before the first frame. Whenever the user changes, the identity callback hands the new
/// identity to the database session, so access rules see the signed-in uid and social id.
/// </remarks>
public sealed class InProcessAuthClient : IAuthClient
{
    private readonly AuthService auth;
    private readonly IMainThreadQueue queue;
    private readonly ISessionTokenStore tokens;
    private readonly Action<TreeIdentity>? identityChanged;
    private readonly InProcessExecution execution;
    /// <summary>
    /// Null while signed out. Each assignment is paired with a save to the token store or a load
    /// from it, so the two agree.
    /// </summary>
    private string? token;

    public InProcessAuthClient(
        AuthService auth,
        IMainThreadQueue queue,
        ISessionTokenStore tokens,
        Action<TreeIdentity>? identityChanged = null,
        InProcessExecution execution = InProcessExecution.Background)
    {
        this.auth = auth;
        this.queue = queue;
        this.tokens = tokens;
        this.identityChanged = identityChanged;
        this.execution = execution;
        token = tokens.Load();
        var resumed = token is null ? null : auth.FindUser(token);
        // A stored token the service no longer resolves is dropped from the store as well, so the
        // next start does not try it again.
        if (resumed is null)
        {
            token = null;
            tokens.Save(null);
        }
        CurrentUser = resumed is null ? null : Copy(resumed);
        // Called even when nobody was resumed, with the anonymous identity. The event is not
        // raised, since nothing can have subscribed yet.
        identityChanged?.Invoke(IdentityOf(CurrentUser));
    }

    public AuthUserInfo? CurrentUser { get; private set; }

    /// <summary>
    /// Raised on each SetUser without comparing users, so a reload that brings back the same data
    /// raises it too.
    /// </summary>
    public event Action? CurrentUserChanged;

    /// <summary>The identity database sessions should act for right now.</summary>
    public TreeIdentity Identity => IdentityOf(CurrentUser);

    public Task<AuthUserInfo> SignInAnonymouslyAsync() => SignIn(() => auth.SignInAnonymouslyAsync());

    public Task<AuthUserInfo> CreateUserWithEmailAndPasswordAsync(string email, string password) =>
        SignIn(() => auth.CreateUserWithEmailAsync(email, password));

    public Task<AuthUserInfo> SignInWithEmailAndPasswordAsync(string email, string password) =>
        SignIn(() => auth.SignInWithEmailAsync(email, password));

    public Task<AuthUserInfo> SignInWithCredentialAsync(Credential credential)
    {
        // Converted before the work starts, so an unsupported credential throws ArgumentException
        // straight to the caller instead of passing through Translate.
        var backend = ToBackend(credential);
        return SignIn(() => auth.SignInWithCredentialAsync(backend));
    }

    public Task<AuthUserInfo> LinkWithCredentialAsync(Credential credential)
    {
        var backend = ToBackend(credential);
        // Captured once, because the field may change while the call runs; the service and
        // ReplaceUser must see the same token.
        var session = token;
        return InProcessCompletion.Run(
            queue,
            execution,
            async () => Copy(await auth.LinkWithCredentialAsync(session ?? string.Empty, backend).ConfigureAwait(false)),
            Translate,
            user => ReplaceUser(session, user));
    }

    public Task SendEmailVerificationAsync()
    {
        var session = token;
        return InProcessCompletion.Run(queue, execution, async () =>
        {
            await auth.SendEmailVerificationAsync(session ?? string.Empty).ConfigureAwait(false);
            return true;
        }, Translate);
    }

    public Task SendPasswordResetEmailAsync(string email) => InProcessCompletion.Run(queue, execution, async () =>
    {
        await auth.SendPasswordResetEmailAsync(email).ConfigureAwait(false);
        return true;
    }, Translate);

    public Task ApplyActionCodeAsync(string codeOrLink)
    {
        // Accepts a bare code or a whole link. Parsing runs outside the work, so an exception from
        // it would reach the caller untranslated.
        var code = AuthActionLink.Parse(codeOrLink ?? string.Empty).Code;
        return InProcessCompletion.Run(queue, execution, async () =>
        {
            await auth.VerifyEmailAsync(code).ConfigureAwait(false);
            return true;
        }, Translate);
    }

    public Task ConfirmPasswordResetAsync(string codeOrLink, string newPassword)
    {
        var code = AuthActionLink.Parse(codeOrLink ?? string.Empty).Code;
        return InProcessCompletion.Run(queue, execution, async () =>
        {
            await auth.ConfirmPasswordResetAsync(code, newPassword).ConfigureAwait(false);
            return true;
        }, Translate);
    }

    public Task<AuthUserInfo> ReloadAsync()
    {
        var session = token;
        return InProcessCompletion.Run(
            queue,
            execution,
            async () => Copy(await auth.GetUserAsync(session ?? string.Empty).ConfigureAwait(false)),
            Translate,
            user => ReplaceUser(session, user),
            error =>
            {
                // The service ended the session (for example after a password reset): the client is signed out too.
                if (error is AuthError { Code: (int)AuthErrorKind.NoSignedInUser } && session is not null && session == token)
                {
                    // Forget rather than SignOut, because the service has already ended this
                    // session. If a reload begun with token A fails after a sign-in stored token
                    // B, the comparison above leaves B signed in.
                    Forget();
                }
            });
    }

    public void SignOut()
    {
        // Copied first because Forget clears the field. Local state is reset before the service is
        // told, so signing out does not wait for it.
        var session = token;
        Forget();
        if (session is not null)
        {
            EndSession(session);
        }
    }

    private void EndSession(string session)
    {
        // Inline execution starts the call on the current thread, otherwise a pool thread does.
        // Neither branch awaits the task.
        if (execution == InProcessExecution.Inline)
        {
            _ = auth.SignOutAsync(session);
        }
        else
        {
            _ = Task.Run(() => auth.SignOutAsync(session));
        }
    }

    private Task<AuthUserInfo> SignIn(Func<Task<AuthSession>> work)
    {
        // Carries the session from the work to the callback, since the task's result holds only
        // the user and the token must be stored too.
        AuthSession? opened = null;
        return InProcessCompletion.Run(
            queue,
            execution,
            async () =>
            {
                opened = await work().ConfigureAwait(false);
                return Copy(opened.User);
            },
            Translate,
            user =>
            {
                // The old session ends only once the new sign-in has succeeded, so a failed
                // attempt leaves the current user in place. The new token is stored before
                // SetUser, so a handler that calls back in already uses it.
                var previous = token;
                if (previous is not null)
                {
                    EndSession(previous);
                }
                token = opened!.Token;
                tokens.Save(token);
                SetUser(user);
            });
    }

    private void ReplaceUser(string? session, AuthUserInfo user)
    {
        // A sign-out or another sign-in while the call was running wins over its late answer.
        if (session is not null && session == token)
        {
            SetUser(user);
        }
    }

    private void Forget()
    {
        token = null;
        tokens.Save(null);
        SetUser(null);
    }

    private void SetUser(AuthUserInfo? user)
    {
        // The order matters: the identity callback runs before the event, so subscribers that
        // touch the database act under the new identity.
        CurrentUser = user;
        identityChanged?.Invoke(IdentityOf(user));
        CurrentUserChanged?.Invoke();
    }

    /// <summary>
    /// Anonymous here means nobody is signed in; a user from SignInAnonymouslyAsync still gets a
    /// user identity with its own uid.
    /// </summary>
    private static TreeIdentity IdentityOf(AuthUserInfo? user) =>
        user is null ? TreeIdentity.Anonymous : TreeIdentity.User(user.UserId, user.SocialId);

    /// <summary>
    /// A null credential matches neither type and also ends in the ArgumentException.
    /// </summary>
    private static BackendCredential ToBackend(Credential credential) => credential switch
    {
        EmailPasswordCredential e => BackendCredential.EmailPassword(e.Email, e.Password),
        SocialCredential s => BackendCredential.Social(s.AccessToken),
        _ => throw new ArgumentException("Unknown credential.", nameof(credential)),
    };

    /// <summary>
    /// The last argument is the uid at the first social provider entry, or null when none is
    /// linked.
    /// </summary>
    private static AuthUserInfo Copy(AuthUser user) => new(
        user.Uid,
        user.DisplayName,
        user.Email,
        user.IsAnonymous,
        user.IsEmailVerified,
        user.ProviderId,
        [.. user.Providers.Select(p => new AuthProviderEntry(p.ProviderId, p.ProviderUid))],
        user.Providers.FirstOrDefault(p => p.ProviderId == AuthProviderIds.Social)?.ProviderUid);

    /// <summary>
    /// Only an AuthException keeps its code, which ReloadAsync relies on to recognise an ended
    /// session; other exceptions become a general failure with a fixed message.
    /// </summary>
    private static Exception Translate(Exception e) => e switch
    {
        AuthException a => new AuthError(a.Code, a.Message),
        _ => new AuthError((int)AuthErrorCode.Failure, AuthMessages.Internal),
    };
}
