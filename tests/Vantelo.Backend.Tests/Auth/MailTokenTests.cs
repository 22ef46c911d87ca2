/*
 * Follows verification and reset codes from the request, through the mail in the outbox, to their
 * use. The service hands codes out only by mail here, so each test reads them back with
 * LastMailCode, which looks at the newest mail. The rules pinned are that a code works once, for
 * one purpose and for a limited time, and that a newer reset code replaces the older one.
 */
using Vantelo.Backend.Auth;
using Vantelo.Backend.Auth.Mail;
using Vantelo.Protocol.Auth;

namespace Vantelo.Backend.Tests.Auth;

public sealed class MailTokenTests : IDisposable
{
    private readonly AuthHarness harness = new();

    private AuthService Auth => harness.Service;

    public void Dispose() => harness.Dispose();

    [Fact]
    public async Task A_verification_mail_lands_in_the_outbox_and_its_code_verifies_once()
    {
        var session = await Auth.CreateUserWithEmailAsync("ann@example.test", "secret1");

        await Auth.SendEmailVerificationAsync(session.Token);
        var mail = Assert.Single(harness.Mails);
        var code = harness.LastMailCode();
        await Auth.VerifyEmailAsync(code);
        // The first use spends the code, so the same text is now refused.
        var reused = await Assert.ThrowsAsync<AuthException>(() => Auth.VerifyEmailAsync(code));

        Assert.Equal(AuthMailComposer.VerifySubject, mail.Subject);
        Assert.Equal("ann@example.test", mail.To.Mailboxes.Single().Address);
        // The link carries the same code as the line for typing it in, so either route leads to
        // the same action.
        Assert.Contains("mode=verify-email&code=" + code, mail.TextBody, StringComparison.Ordinal);
        Assert.True((await Auth.GetUserAsync(session.Token)).IsEmailVerified);
        Assert.Equal(AuthErrorKind.InvalidActionCode, reused.Kind);
    }

    [Fact]
    public async Task A_verified_account_gets_no_second_mail()
    {
        var session = await Auth.CreateUserWithEmailAsync("ann@example.test", "secret1");
        await Auth.SendEmailVerificationAsync(session.Token);
        await Auth.VerifyEmailAsync(harness.LastMailCode());

        // For a verified address the call completes without an error and simply writes nothing.
        await Auth.SendEmailVerificationAsync(session.Token);

        Assert.Single(harness.Mails);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Codes_expire(bool reset)
    {
        var session = await Auth.CreateUserWithEmailAsync("ann@example.test", "secret1");
        // The harness leaves both lifetimes at their defaults, so a fresh AuthOptions gives the
        // values the service uses.
        var lifetime = reset ? new AuthOptions().ResetLifetime : new AuthOptions().VerificationLifetime;
        if (reset)
        {
            await Auth.SendPasswordResetEmailAsync("ann@example.test");
        }
        else
        {
            await Auth.SendEmailVerificationAsync(session.Token);
        }

        // Advancing by exactly the lifetime shows that a code is already dead at the moment it
        // expires, not just after it.
        harness.Time.Advance(lifetime);
        var code = harness.LastMailCode();
        var error = await Assert.ThrowsAsync<AuthException>(
            () => reset ? Auth.ConfirmPasswordResetAsync(code, "newpass1") : Auth.VerifyEmailAsync(code));

        Assert.Equal(AuthErrorKind.InvalidActionCode, error.Kind);
    }

    [Fact]
    public async Task A_reset_sets_the_password_ends_every_session_and_works_once()
    {
        var session = await Auth.CreateUserWithEmailAsync("ann@example.test", "secret1");
        // The address is matched without regard to case, as it is for sign-in.
        await Auth.SendPasswordResetEmailAsync("ANN@example.test");
        var code = harness.LastMailCode();

        await Auth.ConfirmPasswordResetAsync(code, "newpass1");

        // A reset ends the sessions opened before it, so whoever held the old password is signed
        // out as well.
        Assert.Null(Auth.UidOfSession(session.Token));
        await Assert.ThrowsAsync<AuthException>(() => Auth.SignInWithEmailAsync("ann@example.test", "secret1"));
        var signedIn = await Auth.SignInWithEmailAsync("ann@example.test", "newpass1");
        Assert.Equal(session.User.Uid, signedIn.User.Uid);
        // The third password is long enough, so the refusal comes from the spent code.
        var again = await Assert.ThrowsAsync<AuthException>(() => Auth.ConfirmPasswordResetAsync(code, "third-pass"));
        Assert.Equal(AuthErrorKind.InvalidActionCode, again.Kind);
    }

    [Fact]
    public async Task Only_the_newest_reset_code_works_and_a_weak_new_password_keeps_the_code()
    {
        await Auth.CreateUserWithEmailAsync("ann@example.test", "secret1");
        await Auth.SendPasswordResetEmailAsync("ann@example.test");
        // The first code must be read before the second mail is written, since LastMailCode sees
        // only the newest. The clock stands still between them, so the outbox names must sort in
        // writing order even at equal times.
        var first = harness.LastMailCode();
        await Auth.SendPasswordResetEmailAsync("ann@example.test");
        var second = harness.LastMailCode();

        var stale = await Assert.ThrowsAsync<AuthException>(() => Auth.ConfirmPasswordResetAsync(first, "newpass1"));
        // The weak password is refused without spending the code, which is why the next call can
        // still use it.
        var weak = await Assert.ThrowsAsync<AuthException>(() => Auth.ConfirmPasswordResetAsync(second, "123"));
        await Auth.ConfirmPasswordResetAsync(second, "newpass1");

        Assert.Equal(AuthErrorKind.InvalidActionCode, stale.Kind);
        Assert.Equal(AuthErrorKind.WeakPassword, weak.Kind);
    }

    [Fact]
    public async Task Codes_of_one_kind_do_not_work_for_the_other_and_unknown_addresses_get_no_mail()
    {
        var session = await Auth.CreateUserWithEmailAsync("ann@example.test", "secret1");
        await Auth.SendEmailVerificationAsync(session.Token);

        // The code is fresh and unused, so it is refused only because it was made for
        // verification.
        var error = await Assert.ThrowsAsync<AuthException>(() => Auth.ConfirmPasswordResetAsync(harness.LastMailCode(), "newpass1"));
        // An unknown address gives no error, so the caller cannot tell from the answer whether an
        // account exists.
        await Auth.SendPasswordResetEmailAsync("nobody@example.test");

        Assert.Equal(AuthErrorKind.InvalidActionCode, error.Kind);
        // The one mail is the verification mail from above.
        Assert.Single(harness.Mails);
    }

    [Fact]
    public async Task A_guest_without_an_email_cannot_ask_for_a_verification_mail()
    {
        var guest = await Auth.SignInAnonymouslyAsync();

        // A guest has a valid session but no address to write to, hence MissingEmail and not a
        // session error.
        var error = await Assert.ThrowsAsync<AuthException>(() => Auth.SendEmailVerificationAsync(guest.Token));

        Assert.Equal(AuthErrorKind.MissingEmail, error.Kind);
    }
}
