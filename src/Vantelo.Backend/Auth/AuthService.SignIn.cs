/*
 * Creates accounts and opens sessions from an e-mail and password or from a social token. The
 * public methods wrap their work in Run, so failures arrive through the returned task. Password
 * hashing for the check and social verification happen before gate is taken; lookups that decide
 * on uniqueness share one hold of gate with the insert that follows. Successful paths end in
 * OpenSession, which returns the plain token and stores its hash.
 */
using Microsoft.Extensions.Logging;
using Vantelo.Backend.Auth.Storage;
using Vantelo.Protocol.Auth;

namespace Vantelo.Backend.Auth;

public sealed partial class AuthService
{
    /// <summary>A new account with an e-mail and password, signed in; its e-mail starts unverified.</summary>
    public Task<AuthSession> CreateUserWithEmailAsync(string email, string password) => Run(() =>
    {
        var normalized = RequireEmail(email);
        CheckPasswordPolicy(password);
        // Hashed before taking gate, so a slow hash does not block other account work; the price
        // is a wasted hash when the address turns out to be taken.
        var hash = hasher.Hash(password);
        lock (gate)
        {
            if (store.FindByEmail(normalized) is not null)
            {
                throw new AuthException(AuthErrorKind.EmailAlreadyInUse, AuthMessages.EmailAlreadyInUse);
            }
            var account = new AccountRecord { Uid = NewUid(), Email = normalized, PasswordHash = hash, CreatedMs = NowMs() };
            Store(account, insert: true);
            logger.LogInformation("Account {Uid} created with e-mail and password", account.Uid);
            return OpenSession(account);
        }
    });

    /// <summary>Signs in with e-mail and password; repeated failures from one address throttle that address for a growing time.</summary>
    /// <param name="source">Where the attempt comes from (the caller's network address); none for the player at this machine.</param>
    public Task<AuthSession> SignInWithEmailAsync(string email, string password, string? source = null) =>
        Run(() => SignInWithEmail(email, password, source));

    /// <summary>Signs in with any credential; a social credential of a person new to the game creates their account.</summary>
    /// <param name="source">Where the attempt comes from, for the password throttle.</param>
    public Task<AuthSession> SignInWithCredentialAsync(AuthCredential credential, string? source = null) => Run(() => credential switch
    {
        EmailPasswordCredential e => SignInWithEmail(e.Email, e.Password, source),
        SocialCredential s => SignInWithSocial(s),
        _ => throw new AuthException(AuthErrorKind.InvalidCredential, AuthMessages.InvalidCredential),
    });

    private AuthSession SignInWithEmail(string email, string password, string? source)
    {
        var normalized = RequireEmail(email);
        var account = store.FindByEmail(normalized);
        // An unknown address and an account without a password (social only) get the same error as
        // a wrong password, and the hasher is still called first. No throttle entry is made on
        // this path.
        if (account?.PasswordHash is null)
        {
            hasher.VerifyAgainstNobody(password ?? string.Empty);
            throw new AuthException(AuthErrorKind.InvalidLoginCredentials, AuthMessages.InvalidLoginCredentials);
        }
        // TryBegin books the attempt as a failure up front, so a match must reach Succeeded below.
        // With 5 free failures and a first lockout of 30 s, the sixth attempt is refused until 30
        // s after the fifth, the seventh until 60 s after the sixth. A refused attempt is not
        // counted and does not extend the wait.
        if (!throttle.TryBegin(account.Uid, source, NowMs()))
        {
            logger.LogInformation("Sign-in of {Uid} refused while throttled", account.Uid);
            throw new AuthException(AuthErrorKind.TooManyRequests, AuthMessages.TooManyRequests);
        }
        // Empty and overlong passwords are turned away without hashing, yet look like any other
        // mismatch to the caller.
        var matches = !string.IsNullOrEmpty(password) && password.Length <= options.MaximumPasswordLength
            && hasher.Verify(password, account.PasswordHash!);
        if (!matches)
        {
            logger.LogInformation("Wrong password for {Uid}", account.Uid);
            throw new AuthException(AuthErrorKind.InvalidLoginCredentials, AuthMessages.InvalidLoginCredentials);
        }
        throttle.Succeeded(account.Uid, source);
        lock (gate)
        {
            // Read again under gate because the check above ran outside it; the copy written below
            // then keeps, for example, an EmailVerified set in the meantime.
            var current = store.FindByUid(account.Uid) ?? account;
            if (current.PasswordHash is not { } stored || !hasher.NeedsRehash(stored))
            {
                return OpenSession(current);
            }
            // A stored hash cannot be converted by itself, so it is renewed here, where the
            // matching plain password is at hand.
            var upgraded = current with { PasswordHash = hasher.Hash(password) };
            store.Update(upgraded);
            return OpenSession(upgraded);
        }
    }

    private AuthSession SignInWithSocial(SocialCredential credential)
    {
        var person = VerifySocial(credential);
        lock (gate)
        {
            // The person id alone identifies a returning user. A name or address changed at the
            // social network is not copied to the existing account.
            if (store.FindBySocialId(person.PersonId) is { } existing)
            {
                return OpenSession(existing);
            }
            // A missing or unusable address gives null: the account is then created without an
            // e-mail and unverified, while a usable one counts as verified at once.
            var email = EmailAddress.Normalize(person.Email);
            // An equal address does not sign the person in to the existing account or link the
            // two; the call fails instead.
            if (email is not null && store.FindByEmail(email) is not null)
            {
                throw new AuthException(AuthErrorKind.AccountExistsWithDifferentCredentials, AuthMessages.AccountExistsWithDifferentCredentials);
            }
            var account = new AccountRecord
            {
                Uid = NewUid(),
                DisplayName = person.Name,
                Email = email,
                EmailVerified = email is not null,
                SocialId = person.PersonId,
                SocialName = person.Name,
                SocialEmail = email,
                CreatedMs = NowMs(),
            };
            Store(account, insert: true);
            logger.LogInformation("Account {Uid} created with a social credential", account.Uid);
            return OpenSession(account);
        }
    }

    /// <summary>
    /// An empty token is refused without asking the verifier, and a null answer gives the same
    /// InvalidCredential. An exception from the verifier passes through and becomes Internal in
    /// Run.
    /// </summary>
    private SocialIdentity VerifySocial(SocialCredential credential) =>
        (string.IsNullOrEmpty(credential.AccessToken) ? null : social.Verify(credential.AccessToken))
        ?? throw new AuthException(AuthErrorKind.InvalidCredential, AuthMessages.InvalidCredential);

    /// <summary>
    /// Turns a uniqueness conflict reported by the store into an error the client can tell apart;
    /// other store exceptions pass through to Run.
    /// </summary>
    private void Store(AccountRecord account, bool insert)
    {
        try
        {
            if (insert)
            {
                store.Insert(account);
            }
            else
            {
                store.Update(account);
            }
        }
        catch (AccountConflictException conflict)
        {
            // Any conflict field other than social_id is reported as an e-mail already in use, so
            // a new unique column would need its own case here.
            throw conflict.Field == "social_id"
                ? new AuthException(AuthErrorKind.CredentialAlreadyInUse, AuthMessages.CredentialAlreadyInUse)
                : new AuthException(AuthErrorKind.EmailAlreadyInUse, AuthMessages.EmailAlreadyInUse);
        }
    }
}
