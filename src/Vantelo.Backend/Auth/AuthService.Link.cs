/*
 * Adds a password or a social identity to the account behind a session token, choosing the path by
 * the credential's type. Both paths check the token, do the credential work outside the lock, then
 * take the gate and look the account up again before checking for conflicts and storing. Refusals
 * leave as AuthException before anything is stored.
 */
using Microsoft.Extensions.Logging;
using Vantelo.Protocol.Auth;

namespace Vantelo.Backend.Auth;

public sealed partial class AuthService
{
    /// <summary>Adds a sign-in method to the session's account; the account id, and so all its data, stays.</summary>
    public Task<AuthUser> LinkWithCredentialAsync(string token, AuthCredential credential) => Run(() => credential switch
    {
        EmailPasswordCredential e => LinkEmail(token, e),
        SocialCredential s => LinkSocial(token, s),
        _ => throw new AuthException(AuthErrorKind.InvalidCredential, AuthMessages.InvalidCredential),
    });

    private AuthUser LinkEmail(string token, EmailPasswordCredential credential)
    {
        // The result is dropped: this call only refuses a bad session before the cost of hashing.
        RequireAccount(token, out _);
        var email = RequireEmail(credential.Email);
        CheckPasswordPolicy(credential.Password);
        var hash = hasher.Hash(credential.Password);
        lock (gate)
        {
            // Looked up again because the account may have changed during hashing; the copy below
            // must start from its current state, or it would overwrite a newer one.
            var account = RequireAccount(token, out _);
            if (account.PasswordHash is not null)
            {
                throw new AuthException(AuthErrorKind.ProviderAlreadyLinked, AuthMessages.PasswordAlreadyLinked);
            }
            // The account may itself hold this address, for instance from an earlier social link,
            // and can then add a password to it.
            if (store.FindByEmail(email) is { } owner && owner.Uid != account.Uid)
            {
                throw new AuthException(AuthErrorKind.EmailAlreadyInUse, AuthMessages.EmailAlreadyInUse);
            }
            // Verification survives only if the address stays the same: a verified account that
            // links a different address becomes unverified.
            var linked = account with
            {
                Email = email,
                EmailVerified = account.EmailVerified && account.Email == email,
                PasswordHash = hash,
            };
            Store(linked, insert: false);
            logger.LogInformation("E-mail and password linked to {Uid}", account.Uid);
            return ToUser(linked);
        }
    }

    private AuthUser LinkSocial(string token, SocialCredential credential)
    {
        RequireAccount(token, out _);
        var person = VerifySocial(credential);
        lock (gate)
        {
            var account = RequireAccount(token, out _);
            if (store.FindBySocialId(person.PersonId) is { } owner)
            {
                if (owner.Uid == account.Uid)
                {
                    // Linking the same identity twice succeeds and stores nothing, so a repeated
                    // request does no harm.
                    return ToUser(account);
                }
                throw new AuthException(AuthErrorKind.CredentialAlreadyInUse, AuthMessages.CredentialAlreadyInUse);
            }
            if (account.SocialId is not null)
            {
                throw new AuthException(AuthErrorKind.ProviderAlreadyLinked, AuthMessages.SocialAlreadyLinked);
            }
            var socialEmail = EmailAddress.Normalize(person.Email);
            var email = account.Email;
            var verified = account.EmailVerified;
            if (email is null && socialEmail is not null)
            {
                // One mailbox, one account: a guest cannot take over the address of an existing account this way.
                if (store.FindByEmail(socialEmail) is { } other && other.Uid != account.Uid)
                {
                    throw new AuthException(AuthErrorKind.EmailAlreadyInUse, AuthMessages.EmailAlreadyInUse);
                }
                email = socialEmail;
                verified = true;
            }
            else if (email is not null && email == socialEmail)
            {
                // The provider's matching address counts as proof of the account's own. If the two
                // differ, the account keeps its address and flag, and the provider's goes only
                // into SocialEmail.
                verified = true;
            }
            var linked = account with
            {
                DisplayName = string.IsNullOrWhiteSpace(account.DisplayName) ? person.Name : account.DisplayName,
                Email = email,
                EmailVerified = verified,
                SocialId = person.PersonId,
                SocialName = person.Name,
                SocialEmail = socialEmail,
            };
            // Still under the gate, so the ownership checks above hold for other work that takes
            // the same lock.
            Store(linked, insert: false);
            logger.LogInformation("Social credential linked to {Uid}", account.Uid);
            return ToUser(linked);
        }
    }
}
