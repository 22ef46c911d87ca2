using System.Security.Cryptography;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Vantelo.Backend.Auth.Mail;
using Vantelo.Backend.Auth.Storage;
using Vantelo.Protocol.Auth;

namespace Vantelo.Backend.Auth;

/// <summary>The account service: guests, e-mail and password, social sign-in, linking, mails, sessions.</summary>
/// <remarks>
/// Every operation that acts for a signed-in user takes that user's session token. Failures are
/// <see cref="AuthException"/>s whose kind the client can tell apart and whose message the player reads.
/// Passwords exist only as Argon2id hashes, tokens only as SHA-256 hashes; neither is logged.
/// <code>
/// var auth = new AuthService(SqliteAccountStore.OpenInMemory(), new OutboxMailSender(dir, time), social, time);
/// var guest = await auth.SignInAnonymouslyAsync();
/// var user = await auth.LinkWithCredentialAsync(guest.Token, AuthCredential.EmailPassword("a@b.test", "secret1"));
/// // user.Uid == guest.User.Uid
/// </code>
/// </remarks>
public sealed partial class AuthService
{
    private const int UidLength = 24;
    private const string UidAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

    private readonly IAccountStore store;
    private readonly IMailSender mail;
    private readonly ISocialTokenVerifier social;
    private readonly TimeProvider time;
    private readonly AuthOptions options;
    private readonly PasswordHasher hasher;
    private readonly AuthMailComposer composer;
    private readonly LoginThrottle throttle;
    private readonly ILogger logger;

    // Checks that must see and change the store in one step (uniqueness, single use) run under this lock.
    private readonly Lock gate = new();

    public AuthService(
        IAccountStore store,
        IMailSender mail,
        ISocialTokenVerifier social,
        TimeProvider time,
        AuthOptions? options = null,
        ILogger<AuthService>? logger = null)
    {
        this.store = store;
        this.mail = mail;
        this.social = social;
        this.time = time;
        this.options = options ?? new AuthOptions();
        this.logger = logger ?? (ILogger)NullLogger.Instance;
        hasher = new PasswordHasher(this.options.PasswordHashing);
        composer = new AuthMailComposer(this.options.MailFrom, this.options.ActionLinkBase);
        throttle = new LoginThrottle(this.options);
    }

    /// <summary>The account id behind a session token, or none; lets a server turn a token into an identity.</summary>
    public string? UidOfSession(string? token) =>
        string.IsNullOrEmpty(token) ? null : store.FindSession(SecretToken.Hash(token));

    /// <summary>The account of a live session, or none; lets a client resume its kept session at start-up without waiting.</summary>
    public AuthUser? FindUser(string? token)
    {
        var uid = UidOfSession(token);
        return uid is null ? null : store.FindByUid(uid) is { } account ? ToUser(account) : null;
    }

    /// <summary>Whether the account is a guest (anonymous, nothing linked); an unknown account counts as one.</summary>
    public bool IsGuest(string uid) => store.FindByUid(uid) is not { IsAnonymous: false };

    /// <summary>The current state of the session's account (the "reload" of a client).</summary>
    public Task<AuthUser> GetUserAsync(string token) => Run(() => ToUser(RequireAccount(token, out _)));

    /// <summary>Ends the session; other sessions of the account stay.</summary>
    public Task SignOutAsync(string token) => Run(() =>
    {
        if (!string.IsNullOrEmpty(token))
        {
            store.RemoveSession(SecretToken.Hash(token));
        }
        return true;
    });

    /// <summary>A new guest account and its session.</summary>
    public Task<AuthSession> SignInAnonymouslyAsync() => Run(() =>
    {
        var account = new AccountRecord { Uid = NewUid(), CreatedMs = NowMs() };
        store.Insert(account);
        logger.LogInformation("Guest account {Uid} created", account.Uid);
        return OpenSession(account);
    });

    internal static AuthUser ToUser(AccountRecord account)
    {
        var providers = new List<AuthProviderInfo>(2);
        if (account.PasswordHash is not null && account.Email is not null)
        {
            providers.Add(new AuthProviderInfo(AuthProviderIds.Password, account.Email, account.Email, account.DisplayName));
        }
        if (account.SocialId is not null)
        {
            providers.Add(new AuthProviderInfo(AuthProviderIds.Social, account.SocialId, account.SocialEmail, account.SocialName));
        }
        return new AuthUser(
            account.Uid,
            account.DisplayName,
            account.Email,
            account.IsAnonymous,
            account.EmailVerified,
            AuthProviderIds.Service,
            providers);
    }

    private AuthSession OpenSession(AccountRecord account)
    {
        var token = SecretToken.Create();
        store.AddSession(SecretToken.Hash(token), account.Uid, NowMs());
        return new AuthSession(ToUser(account), token);
    }

    private AccountRecord RequireAccount(string? token, out string tokenHash)
    {
        tokenHash = string.IsNullOrEmpty(token) ? string.Empty : SecretToken.Hash(token);
        var uid = tokenHash.Length == 0 ? null : store.FindSession(tokenHash);
        return (uid is null ? null : store.FindByUid(uid))
            ?? throw new AuthException(AuthErrorKind.NoSignedInUser, AuthMessages.NoSignedInUser);
    }

    private void CheckPasswordPolicy(string? password)
    {
        if (string.IsNullOrEmpty(password) || password.Length < options.MinimumPasswordLength)
        {
            throw new AuthException(AuthErrorKind.WeakPassword, AuthMessages.WeakPassword(options.MinimumPasswordLength));
        }
        if (password.Length > options.MaximumPasswordLength)
        {
            throw new AuthException(AuthErrorKind.WeakPassword, AuthMessages.PasswordTooLong(options.MaximumPasswordLength));
        }
    }

    private static string RequireEmail(string? email) =>
        EmailAddress.Normalize(email) ?? throw new AuthException(AuthErrorKind.InvalidEmail, AuthMessages.InvalidEmail);

    private long NowMs() => time.GetUtcNow().ToUnixTimeMilliseconds();

    private static string NewUid() => RandomNumberGenerator.GetString(UidAlphabet, UidLength);

    // Account work runs on the caller's thread and hands back a finished task: in-process clients choose where it
    // runs (a worker, or inline for deterministic tests), and a server request thread gains nothing from a hop.
    private Task<T> Run<T>(Func<T> work)
    {
        try
        {
            return Task.FromResult(work());
        }
        catch (AuthException e)
        {
            return Task.FromException<T>(e);
        }
        catch (Exception e)
        {
            // Store and hashing faults are not the player's business; the log keeps the detail.
            logger.LogError(e, "Account operation failed");
            return Task.FromException<T>(new AuthException(AuthErrorKind.Internal, AuthMessages.Internal));
        }
    }
}
