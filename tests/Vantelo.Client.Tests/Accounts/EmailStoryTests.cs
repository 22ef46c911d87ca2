/*
 * Tests e-mail accounts in the lobby by calling click handlers and setting fields directly, then
 * checking popups, GameState, the auth client and stored data. Register fills in and sends the
 * form, Verify uses the mailed link, and CreateAccount makes an account at the auth service
 * without the screens. Each test owns its LobbyRig and launches it before touching the login
 * screen. Mails are read through the OutboxViewer found under the current screen.
 */
using Vantelo.Client.Accounts;
using Vantelo.Client.Lobby;
using Vantelo.Client.State;
using Vantelo.Client.Tests.Lobby;
using Vantelo.Engine.Ui;
using Vantelo.Protocol.Auth;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Tests.Accounts;

public sealed class EmailStoryTests
{
    /// <summary>
    /// CreateAccount uses this password too, so a test can sign in to, or switch to, an account it
    /// made that way.
    /// </summary>
    private const string Password = "correct-horse";

    /// <summary>
    /// Lengths 6 to 20 are accepted, both ends included: "Abcde" (5) and the name ending in "u"
    /// (21) are refused, "Abcdef" (6) and the one ending in "t" (20) pass. Six spaces pass as well,
    /// so the name is not trimmed before counting. "abc" with differing passwords gets the password
    /// message, which shows the order of the checks.
    /// </summary>
    [Theory]
    [InlineData("secret-one", "secret-two", "Good Name", LoginManager.PasswordsDifferMessage)]
    [InlineData("secret-one", "secret-two", "abc", LoginManager.PasswordsDifferMessage)]
    [InlineData("secret-one", "secret-one", "Abcde", LoginManager.DisplayNameLengthMessage)]
    [InlineData("secret-one", "secret-one", "Abcdefghijklmnopqrstu", LoginManager.DisplayNameLengthMessage)]
    [InlineData("secret-one", "secret-one", "      ", null)]
    [InlineData("secret-one", "secret-one", "Abcdef", null)]
    [InlineData("secret-one", "secret-one", "Abcdefghijklmnopqrst", null)]
    public void Registration_checks_the_passwords_first_then_the_display_name_length(string password, string confirm, string name, string? refusal)
    {
        using var rig = new LobbyRig();
        rig.LaunchToLobby();
        Register(rig, "new.player@vantelo.example", name, password, confirm);

        Assert.Equal(refusal is not null, rig.Login.RegisterFailedPopup!.IsShown);
        if (refusal is not null)
        {
            Assert.Equal(refusal, rig.Login.RegisterFailedErrorMessage!.Content);
            // A refusal happens before an account exists, and the loading scene must not be left
            // covering the form.
            Assert.Null(rig.AuthClient.CurrentUser);
            Assert.False(rig.Login.LoadingScene!.Active);
            return;
        }
        Assert.True(rig.Login.EmailVerificationPopup!.IsShown);
        Assert.Equal(name, GameState.displayName);
    }

    [Fact]
    public void A_new_e_mail_player_waits_at_the_verification_popup_until_the_mailed_link_is_used()
    {
        using var rig = new LobbyRig();
        rig.LaunchToLobby();
        Register(rig, "nadia@vantelo.example", "Nadia Queen", Password, Password);
        Assert.True(rig.Login.EmailVerificationPopup!.IsShown);

        var check = rig.Find<Button>("CheckNowButton");
        // Checking before the link is used must change nothing, and the button has to become
        // usable again or the player could not retry.
        check.Click();
        rig.Host.RunFrames(3);
        Assert.True(rig.Login.EmailVerificationPopup.IsShown);
        Assert.True(check.Interactable);
        Assert.False(rig.DashboardShown);

        rig.Find<Button>("OpenVerificationMailButton").Click();
        var viewer = rig.Host.CurrentScreen!.Root.FindDeep("OutboxPopup")!.GetComponent<OutboxViewer>()!;
        Assert.Equal(AuthMailComposerSubjects.Verify, viewer.SubjectText!.Content);
        viewer.UseLinkButton!.Click();
        rig.Host.RunFrames(3);
        Assert.Equal(OutboxViewer.VerifiedMessage, viewer.ResultText!.Content);
        viewer.CloseButtonClicked();

        check.Click();
        rig.RunUntil(() => rig.DashboardShown, 5, "the dashboard after verification");
        Assert.False(rig.Login.EmailVerificationPopup.IsShown);
        var uid = GameState.playerID!;
        // The display name typed at registration must reach the stored player record, not only the
        // client's state.
        Assert.Equal(TreeValue.Of("Nadia Queen"), rig.Stored("Players/" + uid + "/display"));
        Assert.Equal("Nadia Queen", GameState.displayName);
        Assert.Equal(5000, GameState.Balance);
    }

    [Fact]
    public void At_a_second_start_a_signed_in_e_mail_player_reaches_the_dashboard_without_the_login_screen()
    {
        using var rig = new LobbyRig();
        rig.LaunchToLobby();
        Register(rig, "otto@vantelo.example", "Otto Player", Password, Password);
        Verify(rig);
        rig.RunUntil(() => rig.DashboardShown, 5, "the dashboard");
        var uid = GameState.playerID;
        rig.Quit();

        rig.Launch();
        // Launch does not wait for the lobby, so lobbyManager is tested first and DashboardShown
        // is read only once a lobby exists.
        rig.RunUntil(() => LobbyManager.lobbyManager is not null && rig.DashboardShown, 10, "the resumed player's dashboard");
        Assert.Equal(uid, GameState.playerID);
        Assert.Equal("Otto Player", GameState.displayName);
    }

    [Fact]
    public void A_guest_who_registers_keeps_the_same_player()
    {
        using var rig = new LobbyRig();
        rig.LaunchToLobby();
        rig.SignInAsGuest();
        var uid = GameState.playerID;
        var nick = GameState.nickname;

        // This handler already shows the e-mail login popup and the next one the register form,
        // hence openPopup: false below.
        rig.Lobby.ClosePopupsAndRegisterLogin();
        Assert.True(rig.Login.EmailLoginPopup!.IsShown);
        rig.Login.RegisterButtonClicked();
        Register(rig, "guest.keeps@vantelo.example", "Kept Guest", Password, Password, openPopup: false);
        Verify(rig);
        rig.RunUntil(() => rig.DashboardShown, 5, "the dashboard");

        // Same id and nickname but no longer anonymous: the e-mail was linked to the guest's user
        // instead of creating another.
        Assert.Equal(uid, GameState.playerID);
        Assert.Equal(nick, GameState.nickname);
        Assert.False(rig.AuthClient.CurrentUser!.IsAnonymous);
        Assert.Contains(LoginService.EmailLinkedLog, rig.Host.Logs.Infos);
    }

    [Fact]
    public void A_guest_registering_an_e_mail_of_another_player_is_asked_and_can_switch_to_that_player()
    {
        using var rig = new LobbyRig();
        // Made at the auth service before launch, so the address is taken while the client itself
        // has not signed in.
        var other = CreateAccount(rig, "taken@vantelo.example");
        rig.LaunchToLobby();
        rig.SignInAsGuest();
        var guest = GameState.playerID;

        rig.Lobby.ClosePopupsAndRegisterLogin();
        rig.Login.RegisterButtonClicked();
        Register(rig, "taken@vantelo.example", "Taken Name", Password, Password, openPopup: false);
        // A taken address leads to a question, not to the failure popup, and until it is answered
        // the guest stays signed in.
        Assert.True(rig.Login.EmailOverwriteConfirmationPopup!.IsShown);
        Assert.False(rig.Login.RegisterFailedPopup!.IsShown);
        Assert.Equal(guest, rig.AuthClient.CurrentUser!.UserId);

        // The form was sent with the password CreateAccount used, so confirming can sign in to the
        // other account. The ids are compared afterwards to show that the user really changed.
        rig.Login.EmailOverwriteConfirmButtonClicked();
        rig.RunUntil(() => rig.AuthClient.CurrentUser?.UserId == other, 5, "the other player's sign-in");
        Assert.NotEqual(guest, other);
    }

    [Fact]
    public void A_forgotten_password_is_reset_through_the_mailed_link()
    {
        using var rig = new LobbyRig();
        CreateAccount(rig, "forgetful@vantelo.example");
        rig.LaunchToLobby();
        rig.Login.RegisterLoginButtonClicked();
        rig.Login.ForgotPasswordButtonClicked();
        rig.Type("ForgotPasswordEmailInputField", "forgetful@vantelo.example");
        rig.Find<Button>("SendResetPasswordLinkButton").Click();
        rig.RunUntil(() => rig.Login.ResetLinkSentPopup!.IsShown, 5, "the reset notice");
        Assert.Equal(LoginManager.ResetSentMessage, rig.Login.ResetPasswordLinkMessage!.Content);
        Assert.False(rig.Login.ForgotPasswordPopup!.IsShown);

        rig.Find<Button>("OpenResetMailButton").Click();
        var viewer = rig.Host.CurrentScreen!.Root.FindDeep("OutboxPopup")!.GetComponent<OutboxViewer>()!;
        // A reset mail shows the field for a new password; it has to be filled before the link
        // button is clicked.
        Assert.True(viewer.NewPasswordField!.Active);
        viewer.NewPasswordField.Value = "brand-new-secret";
        viewer.UseLinkButton!.Click();
        rig.Host.RunFrames(3);
        Assert.Equal(OutboxViewer.PasswordChangedMessage, viewer.ResultText!.Content);

        rig.Type("LoginEmailTextInputField", "forgetful@vantelo.example");
        rig.Type("LoginPasswordTextInputField", "brand-new-secret");
        rig.Login.EmailLoginButtonClicked();
        // Nobody has signed in earlier in this test, so a player id that is not null can only come
        // from the new password.
        rig.RunUntil(() => GameState.playerID is not null, 5, "the sign-in with the new password");
    }

    [Fact]
    public void A_wrong_password_shows_the_service_message_without_the_link_button()
    {
        using var rig = new LobbyRig();
        CreateAccount(rig, "someone@vantelo.example");
        rig.LaunchToLobby();
        rig.Login.RegisterLoginButtonClicked();
        rig.Type("LoginEmailTextInputField", "someone@vantelo.example");
        rig.Type("LoginPasswordTextInputField", "not-the-password");
        rig.Login.EmailLoginButtonClicked();
        rig.RunUntil(() => rig.Login.LoginFailedPopup!.IsShown, 5, "the failure popup");
        Assert.Equal(AuthMessages.InvalidLoginCredentials, rig.Login.LoginFailedErrorMessage!.Content);
        // The button for linking an account stays hidden for wrong credentials; the loading scene
        // must be gone so the player can try again, and the error is logged.
        Assert.False(rig.Login.LoginFailedLinkAccountButton!.Active);
        Assert.False(rig.Login.LoadingScene!.Active);
        Assert.Contains(LoginManager.LoginErrorLog, rig.Host.Logs.Errors);
    }

    [Fact]
    public void The_outbox_shows_only_mails_to_the_address_typed_on_the_login_screen()
    {
        using var rig = new LobbyRig();
        CreateAccount(rig, "first@vantelo.example");
        rig.LaunchToLobby();
        rig.Login.RegisterLoginButtonClicked();
        rig.Login.ForgotPasswordButtonClicked();
        rig.Type("ForgotPasswordEmailInputField", "first@vantelo.example");
        rig.Find<Button>("SendResetPasswordLinkButton").Click();
        rig.RunUntil(() => rig.Login.ResetLinkSentPopup!.IsShown, 5, "the reset notice");
        rig.Login.CloseResetPasswordLinkPopup();
        rig.Login.CloseForgotPasswordPopupButtonClicked();
        // Empties the address used for the reset, so that the outbox has no typed address to go by
        // and must say so instead of showing the mail that exists.
        rig.Type("ForgotPasswordEmailInputField", "");

        var viewer = rig.Host.CurrentScreen!.Root.FindDeep("OutboxPopup")!.GetComponent<OutboxViewer>()!;
        rig.Find<Button>("OpenMailButton").Click();
        Assert.Equal(OutboxViewer.NoAddressMessage, viewer.BodyText!.Content);
        Assert.False(viewer.UseLinkButton!.Active);

        // An address without mail gets a different message from no address at all, and neither
        // case offers a link to use.
        rig.Type("LoginEmailTextInputField", "someone.else@vantelo.example");
        rig.Find<Button>("OpenMailButton").Click();
        Assert.Equal(OutboxViewer.NoMailMessage, viewer.BodyText.Content);
        Assert.False(viewer.UseLinkButton.Active);

        // Only the letter case differs from the address the mail went to, so addresses are matched
        // without regard to case.
        rig.Type("LoginEmailTextInputField", "First@Vantelo.example");
        rig.Find<Button>("OpenMailButton").Click();
        Assert.True(viewer.UseLinkButton.Active);
        Assert.Equal(OutboxViewer.ModeReset, OutboxViewer.Newest(rig.OutboxFolder, "first@vantelo.example")!.Mode);
    }

    [Fact]
    public void Password_fields_show_dots()
    {
        using var rig = new LobbyRig();
        rig.LaunchToLobby();
        rig.Type("LoginPasswordTextInputField", "abc");
        // One bullet (U+2022) for each typed character: "abc" gives three. The label is what is
        // drawn on screen.
        Assert.Equal("\u2022\u2022\u2022", rig.Find<TextInput>("LoginPasswordTextInputField").Label.Content);
    }

    /// <summary>
    /// Blocks until the service has answered and returns the new user's id. It goes through
    /// rig.Auth and not the client, so no one is signed in on the screens.
    /// </summary>
    internal static string CreateAccount(LobbyRig rig, string email)
    {
        var task = rig.Auth.CreateUserWithEmailAsync(email, Password);
        return task.GetAwaiter().GetResult().User.Uid;
    }

    /// <summary>
    /// Pass openPopup: false when the register form is already showing. The six frames after the
    /// click let the form's outcome appear, and several callers assert on popups straight
    /// afterwards without waiting further.
    /// </summary>
    internal static void Register(LobbyRig rig, string email, string name, string password, string confirm, bool openPopup = true)
    {
        if (openPopup)
        {
            rig.Login.RegisterLoginButtonClicked();
            rig.Login.RegisterButtonClicked();
        }
        rig.Type("RegisterPopupEmailInputField", email);
        rig.Type("RegisterPopupDisplayNameInputField", name);
        rig.Type("RegisterPopupPasswordInputField", password);
        rig.Type("RegisterPopupConfirmPasswordInputField", confirm);
        rig.Find<Button>("RegisterPopupRegisterButton").Click();
        rig.Host.RunFrames(6);
    }

    /// <summary>
    /// Needs the verification popup to be showing. It ends with the click on "Check now" and does
    /// not wait for the result, so callers run until the dashboard appears; the outbox is not
    /// closed on the way.
    /// </summary>
    private static void Verify(LobbyRig rig)
    {
        Assert.True(rig.Login.EmailVerificationPopup!.IsShown);
        rig.Find<Button>("OpenVerificationMailButton").Click();
        var viewer = rig.Host.CurrentScreen!.Root.FindDeep("OutboxPopup")!.GetComponent<OutboxViewer>()!;
        viewer.UseLinkButton!.Click();
        rig.Host.RunFrames(3);
        rig.Find<Button>("CheckNowButton").Click();
    }

    /// <summary>
    /// Takes the subject from the backend's own constant, so the expected text follows any change
    /// to the mail.
    /// </summary>
    private static class AuthMailComposerSubjects
    {
        public const string Verify = Vantelo.Backend.Auth.Mail.AuthMailComposer.VerifySubject;
    }
}
