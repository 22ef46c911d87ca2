/*
 * Exercises sign-in, registration, linking and sign-out on the AuthService that AuthHarness
 * builds. xUnit makes a new instance of the class for each test case, so each case starts with its
 * own empty account store and fake social network and disposes them afterwards. A test usually
 * keeps the token and user id from one call, makes further calls, and compares user ids to learn
 * whether the same account was reached. Refusals arrive as AuthException, and the checks go by its
 * Kind, in places also by its numeric Code or its message.
 */
using Vantelo.Backend.Auth;
using Vantelo.Protocol.Auth;

namespace Vantelo.Backend.Tests.Auth;

public sealed class AuthFlowTests : IDisposable
{
    private readonly AuthHarness harness = new();

    private AuthService Auth => harness.Service;

    public void Dispose() => harness.Dispose();

    [Fact]
    public async Task A_guest_is_anonymous_without_a_name_and_is_resumed_by_its_token()
    {
        var guest = await Auth.SignInAnonymouslyAsync();

        Assert.True(guest.User.IsAnonymous);
        Assert.Equal(string.Empty, guest.User.DisplayName);
        Assert.Empty(guest.User.Providers);
        // The token resolves in two ways: GetUserAsync loads the user and throws once the session
        // has ended, while UidOfSession gives just the id, or null for an ended session.
        Assert.Equal(guest.User.Uid, (await Auth.GetUserAsync(guest.Token)).Uid);
        Assert.Equal(guest.User.Uid, Auth.UidOfSession(guest.Token));
    }

    [Fact]
    public async Task Linking_an_email_to_a_guest_keeps_the_user_id_and_makes_a_password_account()
    {
        var guest = await Auth.SignInAnonymouslyAsync();

        var linked = await Auth.LinkWithCredentialAsync(guest.Token, AuthCredential.EmailPassword(" Ann@Example.TEST ", "secret1"));
        var signedIn = await Auth.SignInWithEmailAsync("ann@example.test", "secret1");

        Assert.Equal(guest.User.Uid, linked.Uid);
        Assert.False(linked.IsAnonymous);
        // Choosing a password proves nothing about the address, so it stays unverified until a
        // mailed code is used. A linked social identity with an address counts as verified at
        // once.
        Assert.False(linked.IsEmailVerified);
        Assert.Equal("ann@example.test", linked.Email);
        Assert.Equal([AuthProviderIds.Password], linked.Providers.Select(p => p.ProviderId));
        Assert.Equal(guest.User.Uid, signedIn.User.Uid);
    }

    [Fact]
    public async Task Linking_a_social_credential_to_a_guest_keeps_the_user_id_and_later_social_sign_ins_land_there()
    {
        // The token has to be issued before use, because the fake verifier returns null for a
        // token it was not told about.
        var token = harness.Social.Issue("t1", "100001", "Ada Lind", "ada@example.test");
        var guest = await Auth.SignInAnonymouslyAsync();

        var linked = await Auth.LinkWithCredentialAsync(guest.Token, AuthCredential.Social(token));
        // With the guest session ended, the next sign-in can reach the account only through the
        // linked social identity.
        await Auth.SignOutAsync(guest.Token);
        var again = await Auth.SignInWithCredentialAsync(AuthCredential.Social(token));

        Assert.Equal(guest.User.Uid, linked.Uid);
        // The guest had an empty display name, so linking takes the name from the social identity.
        Assert.Equal("Ada Lind", linked.DisplayName);
        Assert.True(linked.IsEmailVerified);
        Assert.Equal(guest.User.Uid, again.User.Uid);
        // Signing in again opens a new session on the same account; the token that was signed out
        // stays dead.
        Assert.Null(Auth.UidOfSession(guest.Token));
    }

    [Fact]
    public async Task A_new_social_person_gets_an_account_named_after_them_without_a_password_provider()
    {
        // Without an email the new account cannot collide with another one's address, so only the
        // person id is in play.
        var token = harness.Social.Issue("t1", "100001", "Ada Lind", null);

        var first = await Auth.SignInWithCredentialAsync(AuthCredential.Social(token));
        var second = await Auth.SignInWithCredentialAsync(AuthCredential.Social(token));

        Assert.Equal(first.User.Uid, second.User.Uid);
        Assert.Equal("Ada Lind", first.User.DisplayName);
        Assert.False(first.User.IsAnonymous);
        Assert.Equal([AuthProviderIds.Social], first.User.Providers.Select(p => p.ProviderId));
        // The provider id stored with the account is the person id from the social network, not
        // the access token "t1", so another token for the same person would carry the same id.
        Assert.Equal("100001", first.User.Providers[0].ProviderUid);
    }

    [Fact]
    public async Task Registering_an_email_that_another_account_uses_while_a_guest_is_email_already_in_use()
    {
        await Auth.CreateUserWithEmailAsync("ann@example.test", "secret1");
        var guest = await Auth.SignInAnonymouslyAsync();

        // The address differs from the stored one only in capitals, so the lookup must ignore
        // case. The password is as long as the accepted "secret1", which leaves the address as the
        // reason for the refusal.
        var error = await Assert.ThrowsAsync<AuthException>(
            () => Auth.LinkWithCredentialAsync(guest.Token, AuthCredential.EmailPassword("ANN@example.test", "other12")));

        Assert.Equal(AuthErrorKind.EmailAlreadyInUse, error.Kind);
        // The number is pinned beside the kind, so changing either one fails here.
        Assert.Equal(8, error.Code);
        // A refused link must leave the guest untouched: the session still resolves and the user
        // is still anonymous.
        Assert.True((await Auth.GetUserAsync(guest.Token)).IsAnonymous);
    }

    [Fact]
    public async Task Creating_a_second_account_with_the_same_email_is_email_already_in_use()
    {
        await Auth.CreateUserWithEmailAsync("ann@example.test", "secret1");

        var error = await Assert.ThrowsAsync<AuthException>(() => Auth.CreateUserWithEmailAsync("Ann@Example.test", "secret2"));

        Assert.Equal(AuthErrorKind.EmailAlreadyInUse, error.Kind);
    }

    [Fact]
    public async Task A_social_sign_in_whose_email_has_a_password_account_asks_for_linking_and_linking_then_merges_them()
    {
        var account = await Auth.CreateUserWithEmailAsync("ada@example.test", "secret1");
        var token = harness.Social.Issue("t1", "100001", "Ada Lind", "ada@example.test");

        // The person is unknown but the address belongs to a password account. Sign-in neither
        // opens a second account nor joins the two by itself; it refuses until the caller has
        // signed in the existing way.
        var error = await Assert.ThrowsAsync<AuthException>(() => Auth.SignInWithCredentialAsync(AuthCredential.Social(token)));
        Assert.Equal(AuthErrorKind.AccountExistsWithDifferentCredentials, error.Kind);
        Assert.Equal(6, error.Code);
        Assert.EndsWith(".", error.Message, StringComparison.Ordinal);

        // The password sign-in shows that the caller owns the account, and its token tells the
        // link which account receives the social identity.
        var session = await Auth.SignInWithEmailAsync("ada@example.test", "secret1");
        var linked = await Auth.LinkWithCredentialAsync(session.Token, AuthCredential.Social(token));
        var viaSocial = await Auth.SignInWithCredentialAsync(AuthCredential.Social(token));

        Assert.Equal(account.User.Uid, linked.Uid);
        Assert.Equal(account.User.Uid, viaSocial.User.Uid);
        // The sequence is compared in order, so the password provider has to stay ahead of the one
        // linked later.
        Assert.Equal([AuthProviderIds.Password, AuthProviderIds.Social], linked.Providers.Select(p => p.ProviderId));
    }

    [Fact]
    public async Task Linking_a_social_credential_that_belongs_to_another_account_is_credential_already_in_use()
    {
        var token = harness.Social.Issue("t1", "100001", "Ada Lind", null);
        // This first sign-in creates the owner's account and binds person 100001 to it.
        var owner = await Auth.SignInWithCredentialAsync(AuthCredential.Social(token));
        var guest = await Auth.SignInAnonymouslyAsync();

        // The identity has no email, so the refusal can only come from the person id already being
        // bound.
        var error = await Assert.ThrowsAsync<AuthException>(() => Auth.LinkWithCredentialAsync(guest.Token, AuthCredential.Social(token)));

        Assert.Equal(AuthErrorKind.CredentialAlreadyInUse, error.Kind);
        Assert.Equal(10, error.Code);
        Assert.NotEqual(owner.User.Uid, guest.User.Uid);
        Assert.True((await Auth.GetUserAsync(guest.Token)).IsAnonymous);
    }

    [Fact]
    public async Task A_guest_cannot_take_the_email_of_another_account_through_a_social_link()
    {
        await Auth.CreateUserWithEmailAsync("ada@example.test", "secret1");
        var token = harness.Social.Issue("t1", "100001", "Ada Lind", "ada@example.test");
        var guest = await Auth.SignInAnonymouslyAsync();

        // Here the person id is free and only the address is taken, which gives EmailAlreadyInUse
        // instead of CredentialAlreadyInUse.
        var error = await Assert.ThrowsAsync<AuthException>(() => Auth.LinkWithCredentialAsync(guest.Token, AuthCredential.Social(token)));

        Assert.Equal(AuthErrorKind.EmailAlreadyInUse, error.Kind);
    }

    /// <summary>
    /// Each row breaks one rule and leaves the other value acceptable, so the kind is unambiguous.
    /// Five characters are too few for a password and 257 too many, and both ends report
    /// WeakPassword.
    /// </summary>
    public static TheoryData<string, string, AuthErrorKind> RefusedRegistrations => new()
    {
        { "not-an-address", "secret1", AuthErrorKind.InvalidEmail },
        { "", "secret1", AuthErrorKind.InvalidEmail },
        { "ann@example.test", "12345", AuthErrorKind.WeakPassword },
        { "ann@example.test", "", AuthErrorKind.WeakPassword },
        { "ann@example.test", new string('x', 257), AuthErrorKind.WeakPassword },
    };

    [Theory]
    [MemberData(nameof(RefusedRegistrations))]
    public async Task Bad_registrations_are_refused_with_their_own_kind_and_store_nothing(string email, string password, AuthErrorKind kind)
    {
        var error = await Assert.ThrowsAsync<AuthException>(() => Auth.CreateUserWithEmailAsync(email, password));

        Assert.Equal(kind, error.Kind);
        Assert.False(string.IsNullOrWhiteSpace(error.Message));
        // In the password rows this address is well formed, so finding no account shows that the
        // password is judged before anything is stored.
        Assert.Null(harness.Store.FindByEmail("ann@example.test"));
    }

    /// <summary>
    /// The first row has a known address with a wrong password, the second an unknown address with
    /// a password that fits another account.
    /// </summary>
    [Theory]
    [InlineData("ann@example.test", "wrong-password")]
    [InlineData("nobody@example.test", "secret1")]
    public async Task Wrong_passwords_and_unknown_addresses_get_the_same_answer(string email, string password)
    {
        await Auth.CreateUserWithEmailAsync("ann@example.test", "secret1");

        var error = await Assert.ThrowsAsync<AuthException>(() => Auth.SignInWithEmailAsync(email, password));

        Assert.Equal(AuthErrorKind.InvalidLoginCredentials, error.Kind);
        // The text is compared as well as the kind, because a different wording would reveal which
        // addresses have an account.
        Assert.Equal(AuthMessages.InvalidLoginCredentials, error.Message);
    }

    [Fact]
    public async Task Unknown_or_signed_out_tokens_are_no_signed_in_user_and_bad_social_tokens_are_invalid()
    {
        var session = await Auth.SignInAnonymouslyAsync();
        await Auth.SignOutAsync(session.Token);

        var signedOut = await Assert.ThrowsAsync<AuthException>(() => Auth.GetUserAsync(session.Token));
        // "forged" was never issued, so the verifier returns null and the service must turn that
        // into InvalidCredential.
        var social = await Assert.ThrowsAsync<AuthException>(() => Auth.SignInWithCredentialAsync(AuthCredential.Social("forged")));

        Assert.Equal(AuthErrorKind.NoSignedInUser, signedOut.Kind);
        Assert.Equal(AuthErrorKind.InvalidCredential, social.Kind);
    }

    [Fact]
    public async Task Linking_a_second_password_is_refused()
    {
        var account = await Auth.CreateUserWithEmailAsync("ann@example.test", "secret1");

        // The new address is free and the password long enough, so only the password provider
        // already on the account stands in the way.
        var error = await Assert.ThrowsAsync<AuthException>(
            () => Auth.LinkWithCredentialAsync(account.Token, AuthCredential.EmailPassword("other@example.test", "secret2")));

        Assert.Equal(AuthErrorKind.ProviderAlreadyLinked, error.Kind);
    }
}
