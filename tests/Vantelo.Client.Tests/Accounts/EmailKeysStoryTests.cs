/*
 * Plays the e-mail account screens by input alone wherever it can: Tap goes to a button found by
 * name, Fill focuses a field and types, and Enter or Escape submits or closes. One long test
 * carries a single account through registration, verification, logout, password reset and login,
 * each step relying on the screen the last one left. The other backs out before verification.
 * RunUntil waits where the result takes a while to arrive.
 */
using Vantelo.Client.Accounts;
using Vantelo.Client.State;
using Vantelo.Client.Tests.Lobby;
using Vantelo.Engine.Input;
using Vantelo.Engine.Ui;

namespace Vantelo.Client.Tests.Accounts;

/// <summary>The e-mail way in as a player takes it: real taps through hit testing, typing, Enter and Escape.</summary>
public sealed class EmailKeysStoryTests
{
    private const string Address = "keys.player@vantelo.example";

    [Fact]
    public void A_new_e_mail_player_registers_verifies_logs_in_again_and_resets_the_password_with_taps_and_keys()
    {
        using var rig = new LobbyRig();
        rig.LaunchToLobby();
        Tap(rig, "RegisterLoginButton");
        Tap(rig, "LoginPopupRegisterButton");
        Fill(rig, "RegisterPopupEmailInputField", Address);
        Fill(rig, "RegisterPopupDisplayNameInputField", "Keys Player");
        Fill(rig, "RegisterPopupPasswordInputField", "first-secret");
        Fill(rig, "RegisterPopupConfirmPasswordInputField", "first-secret");
        // Enter is pressed while the last filled field still has the focus, so no register button
        // is tapped.
        rig.Host.PressKey(Key.Enter);
        rig.RunUntil(() => rig.Login.EmailVerificationPopup!.IsShown, 5, "the verification popup");

        // Nothing lies over the popup: the mail opens with a tap, Escape closes it, and "Check now" lets the player in.
        Tap(rig, "OpenVerificationMailButton");
        Tap(rig, "UseLinkButton");
        rig.Host.RunFrames(3);
        Assert.Equal(OutboxViewer.VerifiedMessage, rig.Find<Text>("Result").Content);
        rig.Host.PressBack();
        Assert.False(rig.Find<Popup>("OutboxPopup").IsShown);
        // Escape must be used up by the outbox; if it went on to the lobby, the question about
        // leaving the game would appear.
        Assert.False(rig.Lobby.ExitConfirmationPopup!.IsShown);
        Tap(rig, "CheckNowButton");
        rig.RunUntil(() => rig.DashboardShown, 5, "the dashboard after verification");
        // Kept to show at the end that the password reset leads back to the same player and not to
        // a new one.
        var uid = GameState.playerID;

        rig.Lobby.profile!.LogOutButtonClicked();
        rig.RunUntil(() => rig.Lobby.LoginCanvas!.Active, 5, "the login screen");
        Tap(rig, "RegisterLoginButton");
        Tap(rig, "LoginPopupForgotPasswordButton");
        Fill(rig, "ForgotPasswordEmailInputField", Address);
        rig.Host.PressKey(Key.Enter);
        rig.RunUntil(() => rig.Login.ResetLinkSentPopup!.IsShown, 5, "the reset notice");
        Tap(rig, "OpenResetMailButton");
        Fill(rig, "NewPasswordField", "second-secret");
        rig.Host.PressKey(Key.Enter);
        rig.Host.RunFrames(3);
        Assert.Equal(OutboxViewer.PasswordChangedMessage, rig.Find<Text>("Result").Content);
        // Two steps back: the first closes the outbox, the second the reset notice beneath it,
        // which frees the login fields for the taps that follow.
        rig.Host.PressBack();
        rig.Host.PressBack();
        Assert.False(rig.Login.ResetLinkSentPopup!.IsShown);

        Fill(rig, "LoginEmailTextInputField", Address);
        Fill(rig, "LoginPasswordTextInputField", "second-secret");
        rig.Host.PressKey(Key.Enter);
        rig.RunUntil(() => rig.DashboardShown, 5, "the dashboard after logging in with the new password");
        Assert.Equal(uid, GameState.playerID);
        Assert.Equal("Keys Player", GameState.displayName);
    }

    [Fact]
    public void Escape_at_the_verification_popup_leaves_the_unverified_account_for_the_login_choices()
    {
        using var rig = new LobbyRig();
        rig.LaunchToLobby();
        EmailStoryTests.Register(rig, "undecided@vantelo.example", "Undecided One", "some-secret", "some-secret");
        rig.RunUntil(() => rig.Login.EmailVerificationPopup!.IsShown, 5, "the verification popup");

        rig.Host.PressBack();

        // Escape here also signs the account out: neither the client's user nor the player id may
        // remain, or the guest sign-in below would start from the unverified account.
        Assert.False(rig.Login.EmailVerificationPopup!.IsShown);
        Assert.False(rig.Lobby.ExitConfirmationPopup!.IsShown);
        Assert.Null(rig.AuthClient.CurrentUser);
        Assert.Null(GameState.playerID);
        Tap(rig, "GuestButton");
        rig.RunUntil(() => rig.DashboardShown, 10, "a guest instead");
    }

    private static void Tap(LobbyRig rig, string name) => rig.Host.Tap(rig.Find<Button>(name));

    /// <summary>
    /// The tap comes first because typing goes to the focused field. The value is then emptied, so
    /// text left from an earlier visit does not end up in front of the new text.
    /// </summary>
    private static void Fill(LobbyRig rig, string field, string text)
    {
        var input = rig.Find<TextInput>(field);
        rig.Host.Tap(input);
        input.Value = "";
        rig.Host.Type(text);
    }
}
