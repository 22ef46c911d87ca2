/*
 * Sends account operations as Auth messages over the connection and completes each caller's task
 * through the main-thread queue. The session and access tokens live on the connection, whose
 * handshake reads them at every connect; the session is also kept in the token store, and the
 * current user is held here. A successful sign-in replaces all of these, and a sign-out or lost
 * session clears them. Link and reload replace only the user, and only while the session they
 * started with is still current. The connection's own resume and session-lost events feed the same
 * state through the queue.
 */
using System.Globalization;
using Vantelo.Client.Platform.Auth;
using Vantelo.Engine.Threading;
using Vantelo.Protocol.Auth;
using Vantelo.Protocol.Tree;
using Vantelo.Protocol.Wire;

namespace Vantelo.Client.Network;

/// <summary>The account client over the connection; a sign-in also makes the connection act for the user.</summary>
/// <remarks>
/// The long-lived session is kept through <see cref="ISessionTokenStore"/>; at every (re)connect the connection signs in
/// again with the short-lived access token, or, when that has expired or is not known yet, with the kept session.
/// The kept user is therefore known once the first connection is up (see <see cref="NetworkPlatform.ConnectAsync"/>).
/// </remarks>
public sealed class NetworkAuthClient : IAuthClient
{
    private readonly NetworkConnection connection;
    private readonly IMainThreadQueue queue;
    private readonly ISessionTokenStore tokens;

    public NetworkAuthClient(NetworkConnection connection, IMainThreadQueue queue, ISessionTokenStore tokens)
    {
        this.connection = connection;
        this.queue = queue;
        this.tokens = tokens;
        // Must be set before the connection goes online: the handshake resumes only when it finds
        // a session, so with neither token set it would connect with no user.
        connection.SessionToken = tokens.Load();
        connection.Resumed += reply =>
        {
            var user = UserOf(reply);
            queue.Post(() =>
            {
                // A sign-out may run between the resume and this queued item; it leaves no
                // session, and the resumed user is then dropped instead of reappearing.
                if (connection.SessionToken is not null)
                {
                    SetUser(user);
                }
            });
        };
        // The connection has already cleared its own tokens by now; Forget also clears the store
        // and the user.
        connection.SessionLost += () => queue.Post(Forget);
    }

    public AuthUserInfo? CurrentUser { get; private set; }

    public event Action? CurrentUserChanged;

    public Task<AuthUserInfo> SignInAnonymouslyAsync() => SignIn(WireAuth.Anonymous, null);

    public Task<AuthUserInfo> CreateUserWithEmailAndPasswordAsync(string email, string password) =>
        SignIn(WireAuth.Create, TreeValue.Map((WireAuth.Email, Text(email)), (WireAuth.Password, Text(password))));

    public Task<AuthUserInfo> SignInWithEmailAndPasswordAsync(string email, string password) =>
        SignIn(WireAuth.SignIn, TreeValue.Map((WireAuth.Email, Text(email)), (WireAuth.Password, Text(password))));

    /// <summary>
    /// An unknown or null credential throws ArgumentException straight from the call, before any
    /// request is made, not through the task.
    /// </summary>
    public Task<AuthUserInfo> SignInWithCredentialAsync(Credential credential) => SignIn(WireAuth.Credential, CredentialArgs(credential, null));

    public Task<AuthUserInfo> LinkWithCredentialAsync(Credential credential)
    {
        // Read once, so the session sent to the server is the same one ReplaceUser later compares.
        var session = connection.SessionToken;
        var reply = Request(WireAuth.Link, CredentialArgs(credential, session));
        return MainThreadReply.Complete(queue, reply, UserOf, Translate, user => ReplaceUser(session, user));
    }

    public Task SendEmailVerificationAsync() =>
        Done(Request(WireAuth.SendVerification, TreeValue.Map((WireAuth.Session, Text(connection.SessionToken)))));

    public Task SendPasswordResetEmailAsync(string email) => Done(Request(WireAuth.SendReset, TreeValue.Map((WireAuth.Email, Text(email)))));

    public Task ApplyActionCodeAsync(string codeOrLink) =>
        Done(Request(WireAuth.ApplyCode, TreeValue.Map((WireAuth.Code, Text(AuthActionLink.Parse(codeOrLink ?? string.Empty).Code)))));

    public Task ConfirmPasswordResetAsync(string codeOrLink, string newPassword) => Done(Request(
        WireAuth.ConfirmReset,
        TreeValue.Map((WireAuth.Code, Text(AuthActionLink.Parse(codeOrLink ?? string.Empty).Code)), (WireAuth.Password, Text(newPassword)))));

    public Task<AuthUserInfo> ReloadAsync()
    {
        var session = connection.SessionToken;
        var reply = Request(WireAuth.Reload, TreeValue.Map((WireAuth.Session, Text(session))));
        return MainThreadReply.Complete(queue, reply, UserOf, Translate, user => ReplaceUser(session, user), error =>
        {
            // The server ended the session (for example after a password reset): the client is signed out too.
            if (error is AuthError { Code: NoSignedInUser } && session is not null && session == connection.SessionToken)
            {
                Forget();
            }
        });
    }

    public void SignOut()
    {
        // Read before Forget clears it. Forget runs directly, not queued, so the user is already
        // gone when this returns, whatever the server answers.
        var session = connection.SessionToken;
        Forget();
        if (session is not null)
        {
            Quietly(WireAuth.SignOut, session);
        }
    }

    /// <summary>
    /// Matches the number Translate parses from the server's code: "25" becomes an AuthError with
    /// code 25, which makes ReloadAsync sign out.
    /// </summary>
    private const int NoSignedInUser = 25;

    private Task<AuthUserInfo> SignIn(string operation, TreeValue? args)
    {
        var reply = Request(operation, args);
        // Filled while the reply is mapped and used only in the queued success step, so a failed
        // sign-in leaves the previous user and tokens untouched.
        string? session = null;
        string? access = null;
        return MainThreadReply.Complete(
            queue,
            reply,
            m =>
            {
                session = Child(m, WireAuth.Session);
                access = Child(m, WireAuth.Access);
                return UserOf(m);
            },
            Translate,
            user =>
            {
                // Read at completion, not at the call, so a sign-in that finished meanwhile is the
                // one ended. With s1 held and s2 received, s1 ends; if s1 comes back again,
                // nothing ends.
                var previous = connection.SessionToken;
                if (previous is not null && previous != session)
                {
                    // The replaced session ends; the connection already acts for the new user.
                    Quietly(WireAuth.EndSession, previous);
                }
                // Both tokens are in place before SetUser raises its event, so a handler that
                // sends a request already uses the new session.
                connection.SessionToken = session;
                connection.AccessToken = access;
                tokens.Save(session);
                SetUser(user);
            });
    }

    /// <summary>
    /// Nobody awaits this request; reading the exception in the continuation marks it observed.
    /// </summary>
    private void Quietly(string operation, string session) =>
        _ = Request(operation, TreeValue.Map((WireAuth.Session, Text(session)))).ContinueWith(
            t => t.Exception, CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);

    /// <summary>
    /// Not resendable: a request already sent when the connection drops fails instead of being
    /// repeated, as a repeated create could run twice. One not yet sent stays pending until the
    /// next handshake.
    /// </summary>
    private Task<WireMessage> Request(string operation, TreeValue? args) =>
        connection.RequestAsync(id => new WireMessage { Type = WireProtocol.Auth, Id = id, Path = operation, Value = args }, resendable: false);

    private Task Done(Task<WireMessage> reply) => MainThreadReply.Complete(queue, reply, _ => true, Translate);

    /// <summary>
    /// Only the stored user is guarded: if a link began under s1 and s2 is now current, CurrentUser
    /// stays, yet the link's task still returns its user.
    /// </summary>
    private void ReplaceUser(string? session, AuthUserInfo user)
    {
        // A sign-out or another sign-in while the call was running wins over its late answer.
        if (session is not null && session == connection.SessionToken)
        {
            SetUser(user);
        }
    }

    private void Forget()
    {
        connection.SessionToken = null;
        connection.AccessToken = null;
        tokens.Save(null);
        SetUser(null);
    }

    /// <summary>
    /// Raises the event on every call, even for an unchanged user, such as after a resume; the
    /// property is set first so handlers read the new value.
    /// </summary>
    private void SetUser(AuthUserInfo? user)
    {
        CurrentUser = user;
        CurrentUserChanged?.Invoke();
    }

    private static TreeValue? Text(string? value) => value is null ? null : TreeValue.Of(value);

    /// <summary>
    /// Null when the reply has no value, lacks the key, or holds something other than text there.
    /// </summary>
    private static string? Child(WireMessage message, string key) => message.Value?.Child(key) is { Kind: TreeKind.Text } t ? t.Text : null;

    private static TreeValue? CredentialArgs(Credential credential, string? session) => credential switch
    {
        EmailPasswordCredential e => TreeValue.Map(
            (WireAuth.Provider, TreeValue.Of(WireAuth.PasswordProvider)), (WireAuth.Email, Text(e.Email)), (WireAuth.Password, Text(e.Password)), (WireAuth.Session, Text(session))),
        SocialCredential s => TreeValue.Map(
            (WireAuth.Provider, TreeValue.Of(WireAuth.SocialProvider)), (WireAuth.AccessToken, Text(s.AccessToken)), (WireAuth.Session, Text(session))),
        _ => throw new ArgumentException("Unknown credential.", nameof(credential)),
    };

    /// <summary>
    /// When this throws while a reply is being mapped, MainThreadReply passes the exception to
    /// Translate and the caller's task fails.
    /// </summary>
    private static AuthUserInfo UserOf(WireMessage reply)
    {
        var user = WireUser.FromTree(reply.Value?.Child(WireAuth.User));
        return new AuthUserInfo(
            user.Uid,
            user.DisplayName,
            user.Email,
            user.IsAnonymous,
            user.IsEmailVerified,
            user.ProviderId,
            [.. user.Providers.Select(p => new AuthProviderEntry(p.ProviderId, p.ProviderUid))],
            user.Providers.FirstOrDefault(p => p.ProviderId == AuthProviderIds.Social).ProviderUid);
    }

    /// <summary>
    /// Only plain digits count as a numeric code: "25" gives 25, while "-1" or a word gives Failure
    /// with the server's message. Other exceptions get the general internal message, so their own
    /// text does not reach the caller.
    /// </summary>
    private static Exception Translate(Exception e) => e switch
    {
        AuthError a => a,
        NetworkException n when int.TryParse(n.Code, NumberStyles.None, CultureInfo.InvariantCulture, out var code) => new AuthError(code, n.Message),
        NetworkException n => new AuthError((int)AuthErrorCode.Failure, n.Message),
        _ => new AuthError((int)AuthErrorCode.Failure, AuthMessages.Internal),
    };
}
