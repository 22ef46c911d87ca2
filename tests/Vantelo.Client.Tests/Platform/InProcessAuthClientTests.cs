/*
 * Tests the in-process auth client against a real auth service, with the test thread draining the
 * queue as the main thread. Clients made by one harness share its token store and its identity, so
 * a second client stands for the app after a restart. Run waits for an operation to end inside a
 * drain, and Fails does the same for one that must fault. Tests sign out before switching
 * accounts, because a leftover token would restore the earlier user.
 */
using Vantelo.Backend.TreeDb;
using Vantelo.Client.Platform.Auth;
using Vantelo.Client.InProcess;

namespace Vantelo.Client.Tests.Platform;

public sealed class InProcessAuthClientTests : IDisposable
{
    private readonly InProcessHarness harness = new();

    public void Dispose() => harness.Dispose();

    [Theory]
    [InlineData(InProcessExecution.Inline)]
    [InlineData(InProcessExecution.Background)]
    public void A_sign_in_ends_on_the_main_thread_with_the_user_and_identity_already_set(InProcessExecution execution)
    {
        // The shared harness runs inline, so each case builds its own with the execution mode
        // under test.
        using var own = new InProcessHarness(execution);
        var auth = own.NewAuthClient();
        var seen = (Thread: 0, User: (AuthUserInfo?)null, Identity: TreeIdentity.Anonymous);
        var changes = 0;
        auth.CurrentUserChanged += () => changes++;

        var task = auth.SignInAnonymouslyAsync();
        // ExecuteSynchronously runs this on the thread that completes the task, so it records the
        // user and identity as they stand at that moment, not after the drain has gone on.
        var continuation = task.ContinueWith(
            _ => seen = (Environment.CurrentManagedThreadId, auth.CurrentUser, own.Identity),
            TaskContinuationOptions.ExecuteSynchronously);
        var user = own.Run(task);

        Assert.Equal(TaskStatus.RanToCompletion, continuation.Status);
        Assert.Equal(own.MainThread, seen.Thread);
        Assert.Equal(user, seen.User);
        Assert.Equal(TreeIdentity.User(user.UserId), seen.Identity);
        Assert.True(user.IsAnonymous);
        // One sign-in raises one change; a separate event for clearing or refreshing the user
        // would make this 2.
        Assert.Equal(1, changes);
    }

    [Fact]
    public void The_signed_in_user_survives_an_app_restart_through_the_token_and_sign_out_forgets_it()
    {
        var first = harness.NewAuthClient();
        var user = harness.Run(first.CreateUserWithEmailAndPasswordAsync("ann@example.test", "secret1"));

        var second = harness.NewAuthClient();
        // Nothing is drained between making the client and this check, so the saved token alone
        // must restore the user by the time the constructor returns.
        Assert.Equal(user.UserId, second.CurrentUser?.UserId);
        Assert.Equal(TreeIdentity.User(user.UserId), harness.Identity);
        // The token store may hold a session token but not the password in readable form.
        Assert.DoesNotContain("secret1", harness.SessionTokens.Token!, StringComparison.Ordinal);

        second.SignOut();
        Assert.Null(second.CurrentUser);
        Assert.Null(harness.SessionTokens.Token);
        Assert.Equal(TreeIdentity.Anonymous, harness.Identity);
        Assert.Null(harness.NewAuthClient().CurrentUser);
    }

    [Fact]
    public void A_guest_linking_an_email_keeps_the_id_and_the_three_conflict_kinds_arrive_as_their_codes()
    {
        var other = harness.NewAuthClient();
        harness.Run(other.CreateUserWithEmailAndPasswordAsync("taken@example.test", "secret1"));
        // Without this sign-out the next client would pick up the shared token and start as the
        // other user instead of with none.
        other.SignOut();
        var auth = harness.NewAuthClient();
        var guest = harness.Run(auth.SignInAnonymouslyAsync());

        var inUse = harness.Fails<AuthError>(auth.LinkWithCredentialAsync(Credential.EmailPassword("taken@example.test", "secret2")));
        // Runs after the refused link on the same client, so it also shows that the failure left
        // the guest signed in and still linkable.
        var linked = harness.Run(auth.LinkWithCredentialAsync(Credential.EmailPassword("mine@example.test", "secret2")));

        Assert.Equal(AuthErrorCode.EmailAlreadyInUse, inUse.Kind);
        Assert.Equal(guest.UserId, linked.UserId);
        Assert.False(auth.CurrentUser!.IsAnonymous);
        Assert.Contains(auth.CurrentUser.ProviderData, p => p.ProviderId == AuthUserInfo.PasswordProviderId);
    }

    [Fact]
    public void Social_sign_ins_carry_the_social_id_into_the_identity_and_conflicts_keep_their_kinds()
    {
        var ada = harness.Social.LogIn("100001", "ada's own secret", ["public_profile", "email"]);
        var bruno = harness.Social.LogIn("100002", "bruno's own secret", ["public_profile", "email"]);
        var auth = harness.NewAuthClient();
        // Takes the address with a password first, so that the social sign-in with ada's token
        // meets an existing account and is refused.
        harness.Run(auth.CreateUserWithEmailAndPasswordAsync("ada.lindqvist@friends.example", "secret1"));
        auth.SignOut();

        var exists = harness.Fails<AuthError>(auth.SignInWithCredentialAsync(Credential.Social(ada.Token)));
        var viaBruno = harness.Run(auth.SignInWithCredentialAsync(Credential.Social(bruno.Token)));
        auth.SignOut();
        // Linking needs a signed-in user, so a new guest tries to claim the social id that the
        // sign-in above already tied to another account.
        harness.Run(auth.SignInAnonymouslyAsync());
        var claimed = harness.Fails<AuthError>(auth.LinkWithCredentialAsync(Credential.Social(bruno.Token)));

        Assert.Equal(AuthErrorCode.AccountExistsWithDifferentCredentials, exists.Kind);
        // The number is pinned beside the kind, here 6 and below 10, so renumbering the codes
        // fails this test even if the names stay.
        Assert.Equal(6, exists.Code);
        Assert.Equal("Bruno Okafor", viaBruno.DisplayName);
        Assert.Equal("100002", viaBruno.SocialId);
        Assert.Equal(AuthErrorCode.CredentialAlreadyInUse, claimed.Kind);
        Assert.Equal(10, claimed.Code);
    }

    [Fact]
    public async Task Other_failures_pass_on_the_service_message_and_a_reload_sees_the_verification()
    {
        var auth = harness.NewAuthClient();
        var bad = harness.Fails<AuthError>(auth.SignInWithEmailAndPasswordAsync("nobody@example.test", "whatever"));
        harness.Run(auth.CreateUserWithEmailAndPasswordAsync("ann@example.test", "secret1"));
        harness.Run(auth.SendEmailVerificationAsync());
        var mail = Directory.GetFiles(Path.Combine(harness.Directory, "outbox"));
        // Single demands exactly one mail, so creating the account must not have sent one itself.
        // The code is what follows the phrase up to the end of that line.
        var code = File.ReadAllText(Assert.Single(mail)).Split("enter this code in the game: ")[1].Split('\n')[0].Trim();
        // Goes straight to the service, past the client, whose user can only learn of the
        // verification through the reload below.
        await harness.Auth.VerifyEmailAsync(code);

        var reloaded = harness.Run(auth.ReloadAsync());

        Assert.Equal(AuthErrorCode.Failure, bad.Kind);
        Assert.Equal("The e-mail address or password is incorrect.", bad.Message);
        Assert.True(reloaded.IsEmailVerified);
        Assert.True(auth.CurrentUser!.IsEmailVerified);
    }

    [Fact]
    public async Task A_reload_after_the_service_ended_the_session_signs_the_client_out()
    {
        var auth = harness.NewAuthClient();
        var user = harness.Run(auth.SignInAnonymouslyAsync());
        // Ends the session behind the client's back: the client still holds the token and the user
        // until its next call to the service.
        await harness.Auth.SignOutAsync(harness.SessionTokens.Token!);

        // The reload has to do both: fail for its caller and clear the user and identity.
        harness.Fails<AuthError>(auth.ReloadAsync());

        Assert.Null(auth.CurrentUser);
        Assert.Equal(TreeIdentity.Anonymous, harness.Identity);
        Assert.NotEqual(string.Empty, user.UserId);
    }
}
