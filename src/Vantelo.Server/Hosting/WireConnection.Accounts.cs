/*
 * Handles function calls and account operations arriving on the connection. Each checks a rate
 * limit where one applies, awaits the host's service, and answers under the request's id with a
 * result or an error frame. Account operations that yield a user normally pass through Act, which
 * sets the session's identity and issues an access token, so later function calls on this
 * connection run as that user. Reload is the exception: it answers with a user but leaves the
 * identity alone.
 */
using Vantelo.Backend.Auth;
using Vantelo.Backend.Functions;
using Vantelo.Backend.TreeDb;
using Vantelo.Protocol.Auth;
using Vantelo.Protocol.Tree;
using Vantelo.Protocol.Functions;
using Vantelo.Protocol.Wire;
using Vantelo.Server.Limits;

namespace Vantelo.Server.Hosting;

internal sealed partial class WireConnection
{
    /// <summary>
    /// The number comes from a process-wide counter, so each connection has its own key: the
    /// seventh gets "#7". End hands the same key to the limiter's Forget, so it must not change
    /// while the connection lives.
    /// </summary>
    private string LimiterKey => "#" + number.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Whether this connection and its address may make one more <paramref name="operation"/> now.</summary>
    private bool Allowed(LimitedOperation operation) => host.Limiter.TryTake(operation, address, LimiterKey);

    /// <summary>The limit an account operation counts against, if any.</summary>
    private static LimitedOperation? LimitOf(string? operation) => operation switch
    {
        WireAuth.Anonymous or WireAuth.Create => LimitedOperation.AccountCreation,
        WireAuth.SignIn or WireAuth.Credential or WireAuth.Link => LimitedOperation.SignIn,
        WireAuth.SendVerification or WireAuth.SendReset => LimitedOperation.Mail,
        // A code is guessed like a password: applying one counts as a sign-in attempt.
        WireAuth.ApplyCode or WireAuth.ConfirmReset => LimitedOperation.SignIn,
        _ => null,
    };

    /// <summary>Answers a request beyond its address's or connection's budget, as an account error the client knows.</summary>
    private void RefuseTooMany(long id) => Send(new WireMessage
    {
        Type = WireProtocol.Error,
        Id = id,
        Code = ((int)AuthErrorKind.TooManyRequests).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Error = AuthMessages.TooManyFromHere,
    });

    /// <summary>
    /// Only a FunctionException becomes an error reply here; any other exception reaches the caller
    /// through the returned task. The error code travels as the enum's name, whereas account errors
    /// carry a number as text.
    /// </summary>
    private async Task CallAsync(WireMessage message)
    {
        // Checked before the function runs, so a refused call has no effects yet still gets an
        // answer for its id.
        if (!Allowed(LimitedOperation.Call))
        {
            Send(new WireMessage { Type = WireProtocol.Error, Id = message.Id, Code = FunctionErrorCode.ResourceExhausted.ToString(), Error = FunctionMessages.TooManyCalls });
            return;
        }
        try
        {
            // The identity is read at this moment, so an earlier sign-in or sign-out on this
            // connection decides who the function sees as its caller.
            var reply = await host.Functions.CallAsync(session.Identity, message.Path ?? string.Empty, message.Value).ConfigureAwait(false);
            Ok(message.Id, reply);
        }
        catch (FunctionException e)
        {
            Send(new WireMessage { Type = WireProtocol.Error, Id = message.Id, Code = e.Code.ToString(), Error = e.Message });
        }
    }

    /// <summary>Runs an account operation; a sign-in also makes this connection act for the signed-in user.</summary>
    private async Task AuthAsync(WireMessage message)
    {
        var auth = host.Auth;
        var args = message.Value;
        // Null when the client sent no session text; the cases that need it pass an empty string
        // on instead.
        var kept = Arg(args, WireAuth.Session);
        // Operations without a limit, such as Resume or SignOut, give null here and use up no
        // budget.
        if (LimitOf(message.Path) is { } limited && !Allowed(limited))
        {
            RefuseTooMany(message.Id);
            return;
        }
        try
        {
            switch (message.Path)
            {
                case WireAuth.Anonymous:
                    // SignedIn runs only once the await has succeeded, so a failed sign-in throws
                    // past it and the connection keeps its former identity.
                    SignedIn(message.Id, await auth.SignInAnonymouslyAsync().ConfigureAwait(false));
                    break;
                case WireAuth.Create:
                    SignedIn(message.Id, await auth.CreateUserWithEmailAsync(Arg(args, WireAuth.Email) ?? string.Empty, Arg(args, WireAuth.Password) ?? string.Empty).ConfigureAwait(false));
                    break;
                case WireAuth.SignIn:
                    SignedIn(message.Id, await auth.SignInWithEmailAsync(Arg(args, WireAuth.Email) ?? string.Empty, Arg(args, WireAuth.Password) ?? string.Empty, address).ConfigureAwait(false));
                    break;
                case WireAuth.Credential:
                    SignedIn(message.Id, await auth.SignInWithCredentialAsync(CredentialOf(args), address).ConfigureAwait(false));
                    break;
                case WireAuth.Link:
                    UserOf(message.Id, await auth.LinkWithCredentialAsync(kept ?? string.Empty, CredentialOf(args)).ConfigureAwait(false));
                    break;
                case WireAuth.Resume:
                    // Resuming makes this connection act for the session's user but opens no new
                    // session, so UserOf replies without a session token.
                    UserOf(message.Id, await auth.GetUserAsync(kept ?? string.Empty).ConfigureAwait(false));
                    break;
                case WireAuth.Reload:
                    // A late reload of an older session must not switch the connection back to that user.
                    var reloaded = await auth.GetUserAsync(kept ?? string.Empty).ConfigureAwait(false);
                    // Replies directly because UserOf would set the session's identity. The access
                    // token is still newly issued, for the reloaded user.
                    Ok(message.Id, WireAuth.Reply(ToWire(reloaded), null, host.Tokens.Issue(reloaded.Uid, SocialIdOf(reloaded))));
                    break;
                case WireAuth.SendVerification:
                    await auth.SendEmailVerificationAsync(kept ?? string.Empty).ConfigureAwait(false);
                    Ok(message.Id);
                    break;
                case WireAuth.SendReset:
                    await auth.SendPasswordResetEmailAsync(Arg(args, WireAuth.Email) ?? string.Empty).ConfigureAwait(false);
                    Ok(message.Id);
                    break;
                case WireAuth.ApplyCode:
                    await auth.VerifyEmailAsync(Arg(args, WireAuth.Code) ?? string.Empty).ConfigureAwait(false);
                    Ok(message.Id);
                    break;
                case WireAuth.ConfirmReset:
                    await auth.ConfirmPasswordResetAsync(Arg(args, WireAuth.Code) ?? string.Empty, Arg(args, WireAuth.Password) ?? string.Empty).ConfigureAwait(false);
                    Ok(message.Id);
                    break;
                case WireAuth.SignOut:
                    // The identity drops before the await, so the connection is already anonymous
                    // even if ending the account session throws.
                    session.Identity = TreeIdentity.Anonymous;
                    await auth.SignOutAsync(kept ?? string.Empty).ConfigureAwait(false);
                    Ok(message.Id);
                    break;
                case WireAuth.EndSession:
                    // Unlike SignOut, this ends the given account session and leaves the
                    // connection's identity as it is.
                    await auth.SignOutAsync(kept ?? string.Empty).ConfigureAwait(false);
                    Ok(message.Id);
                    break;
                default:
                    Send(new WireMessage { Type = WireProtocol.Error, Id = message.Id, Code = ((int)AuthErrorKind.Internal).ToString(System.Globalization.CultureInfo.InvariantCulture), Error = "Unknown account operation." });
                    break;
            }
        }
        catch (AuthException e)
        {
            Send(new WireMessage { Type = WireProtocol.Error, Id = message.Id, Code = e.Code.ToString(System.Globalization.CultureInfo.InvariantCulture), Error = e.Message });
        }
    }

    /// <summary>
    /// For operations that open a new account session: the reply carries its token, which the
    /// client sends back as the session argument of later requests.
    /// </summary>
    private void SignedIn(long id, AuthSession opened)
    {
        var access = Act(opened.User);
        Ok(id, WireAuth.Reply(ToWire(opened.User), opened.Token, access));
    }

    private void UserOf(long id, AuthUser user)
    {
        var access = Act(user);
        Ok(id, WireAuth.Reply(ToWire(user), null, access));
    }

    /// <summary>
    /// Null when the user has no social provider; otherwise the first matching entry's id.
    /// </summary>
    private static string? SocialIdOf(AuthUser user) => user.Providers.FirstOrDefault(p => p.ProviderId == AuthProviderIds.Social)?.ProviderUid;

    /// <summary>
    /// The identity and the access token are built from the same uid and social id, so what the
    /// session may do and what the token says agree. Keep the two together when changing either.
    /// </summary>
    private string Act(AuthUser user)
    {
        var socialId = SocialIdOf(user);
        session.Identity = TreeIdentity.User(user.Uid, socialId);
        return host.Tokens.Issue(user.Uid, socialId);
    }

    private static WireUser ToWire(AuthUser user) => new(
        user.Uid, user.DisplayName, user.Email, user.IsAnonymous, user.IsEmailVerified, user.ProviderId,
        [.. user.Providers.Select(p => (p.ProviderId, p.ProviderUid))]);

    /// <summary>
    /// Any provider other than the social one, including a missing one, is read as email and
    /// password. Absent fields become empty strings, so building the credential does not depend on
    /// what the client sent.
    /// </summary>
    private static AuthCredential CredentialOf(TreeValue? args) => Arg(args, WireAuth.Provider) switch
    {
        WireAuth.SocialProvider => AuthCredential.Social(Arg(args, WireAuth.AccessToken) ?? string.Empty),
        _ => AuthCredential.EmailPassword(Arg(args, WireAuth.Email) ?? string.Empty, Arg(args, WireAuth.Password) ?? string.Empty),
    };

    /// <summary>
    /// Missing arguments, a missing child and a child that is not text all give null, so a number
    /// sent as an email counts as no email.
    /// </summary>
    private static string? Arg(TreeValue? args, string name) =>
        args?.Child(name) is { Kind: TreeKind.Text } text ? text.Text : null;
}
