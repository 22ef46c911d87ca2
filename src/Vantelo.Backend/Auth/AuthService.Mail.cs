/*
 * Issues the single-use codes mailed for verifying an address or resetting a password, and redeems
 * them. Sending goes through RunAsync to MailTokenAsync, which stores the hash of a fresh code
 * with its kind, address and expiry before the mail leaves. Redeeming goes through Run to
 * TakeMailToken and then changes the account, all while holding gate. A code stays bound to the
 * address it was mailed to, so it is refused once the account has another one.
 */
using Microsoft.Extensions.Logging;
using MimeKit;
using Vantelo.Backend.Auth.Storage;
using Vantelo.Protocol.Auth;

namespace Vantelo.Backend.Auth;

public sealed partial class AuthService
{
    /// <summary>Mails a single-use verification code to the session's address; nothing happens when it is verified.</summary>
    public Task SendEmailVerificationAsync(string token) => RunAsync(async () =>
    {
        var account = RequireAccount(token, out _);
        if (account.Email is null)
        {
            throw new AuthException(AuthErrorKind.MissingEmail, AuthMessages.MissingEmail);
        }
        if (account.EmailVerified)
        {
            return true;
        }
        // Earlier verification codes are not removed here, unlike in the reset path, so each one
        // works until it is used or expires.
        await MailTokenAsync(account.Uid, account.Email, MailTokenKind.VerifyEmail, options.VerificationLifetime, composer.Verification)
            .ConfigureAwait(false);
        logger.LogInformation("Verification mail sent for {Uid}", account.Uid);
        return true;
    });

    /// <summary>Mails a single-use reset code; an address without an account is answered the same way, so nobody learns which addresses exist.</summary>
    public Task SendPasswordResetEmailAsync(string email) => RunAsync(async () =>
    {
        var normalized = RequireEmail(email);
        var account = store.FindByEmail(normalized);
        if (account is null)
        {
            logger.LogInformation("Password reset asked for an address without an account");
            return true;
        }
        // Only the newest reset mail works.
        store.RemoveMailTokensOf(account.Uid, MailTokenKind.ResetPassword);
        await MailTokenAsync(account.Uid, normalized, MailTokenKind.ResetPassword, options.ResetLifetime, composer.PasswordReset)
            .ConfigureAwait(false);
        logger.LogInformation("Password reset mail sent for {Uid}", account.Uid);
        return true;
    });

    /// <summary>Uses a verification code: the account's e-mail becomes verified. The code then stops working.</summary>
    public Task VerifyEmailAsync(string code) => Run(() =>
    {
        lock (gate)
        {
            // The code is used up before the account is looked at, so it is gone even when the
            // check below refuses it.
            var record = TakeMailToken(code, MailTokenKind.VerifyEmail);
            var account = store.FindByUid(record.Uid);
            if (account is null || account.Email != record.Email)
            {
                throw new AuthException(AuthErrorKind.InvalidActionCode, AuthMessages.InvalidActionCode);
            }
            store.Update(account with { EmailVerified = true });
            logger.LogInformation("E-mail of {Uid} verified", account.Uid);
            return true;
        }
    });

    /// <summary>Uses a reset code to set a new password; every session of the account ends.</summary>
    public Task ConfirmPasswordResetAsync(string code, string newPassword) => Run(() =>
    {
        // Policy check and hashing come before the code is taken: a too short password does not
        // cost the user the code, and the slow hash does not hold gate.
        CheckPasswordPolicy(newPassword);
        var hash = hasher.Hash(newPassword);
        lock (gate)
        {
            var record = TakeMailToken(code, MailTokenKind.ResetPassword);
            var account = store.FindByUid(record.Uid);
            if (account is null || account.Email != record.Email)
            {
                throw new AuthException(AuthErrorKind.InvalidActionCode, AuthMessages.InvalidActionCode);
            }
            // Opening the mail proves the mailbox, so the address counts as verified from now on.
            store.Update(account with { PasswordHash = hash, EmailVerified = true, FailedLogins = 0, LastFailedMs = 0 });
            store.RemoveSessionsOf(account.Uid);
            // Failed sign-ins counted before the reset would otherwise keep the owner waiting with
            // the new password.
            throttle.Clear(account.Uid);
            store.RemoveMailTokensOf(account.Uid, MailTokenKind.ResetPassword);
            logger.LogInformation("Password of {Uid} reset", account.Uid);
            return true;
        }
    });

    /// <summary>
    /// Unknown, wrong-kind, used and expired codes all give the same InvalidActionCode. The kind is
    /// compared before consuming, so a reset code entered as a verification code remains usable.
    /// </summary>
    private MailTokenRecord TakeMailToken(string code, MailTokenKind kind)
    {
        var invalid = new AuthException(AuthErrorKind.InvalidActionCode, AuthMessages.InvalidActionCode);
        if (string.IsNullOrEmpty(code))
        {
            throw invalid;
        }
        var hash = SecretToken.Hash(code);
        var record = store.FindMailToken(hash);
        if (record is null || record.Kind != kind)
        {
            throw invalid;
        }
        // Consuming comes first, so an expired code is removed too. The expiry instant itself is
        // already too late: a code made at 1,000,000 ms with a one-hour lifetime works at
        // 4,599,999 and fails at 4,600,000.
        if (!store.ConsumeMailToken(hash) || NowMs() >= record.ExpiresMs)
        {
            throw invalid;
        }
        return record;
    }

    private async Task MailTokenAsync(
        string uid, string email, MailTokenKind kind, TimeSpan lifetime, Func<string, string, MimeMessage> compose)
    {
        var code = SecretToken.Create();
        var hash = SecretToken.Hash(code);
        var message = compose(email, code);
        message.Date = time.GetUtcNow();
        // Stored before sending, so the code is already known when the mail arrives.
        store.AddMailToken(new MailTokenRecord(hash, uid, kind, email, NowMs() + (long)lifetime.TotalMilliseconds));
        try
        {
            await mail.SendAsync(message).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            // A code whose mail failed is withdrawn, and the caller gets an Internal error with
            // the MailNotSent text.
            store.ConsumeMailToken(hash);
            logger.LogError(e, "Mail for {Uid} could not be sent", uid);
            throw new AuthException(AuthErrorKind.Internal, AuthMessages.MailNotSent);
        }
    }

    private async Task<T> RunAsync<T>(Func<Task<T>> work)
    {
        try
        {
            // Awaited inside the try, so faults raised after the first suspension are caught here
            // as well.
            return await work().ConfigureAwait(false);
        }
        catch (AuthException)
        {
            // Passed on unchanged; the general catch below would turn a kind such as MissingEmail
            // into Internal.
            throw;
        }
        catch (Exception e)
        {
            logger.LogError(e, "Account operation failed");
            throw new AuthException(AuthErrorKind.Internal, AuthMessages.Internal);
        }
    }
}
