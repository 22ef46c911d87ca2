/*
 * Plays whole social sign-in stories through the lobby: first login and resume, a guest linking a
 * taken or a new account, and an address that already has a password account. The rig's Chooser
 * decides which person the network reports, and the tests press buttons or call handlers, then
 * wait for the dashboard or a popup. Player ids are kept along the way, because each story turns
 * on whether the player stays the same or changes. Several steps depend on an earlier login having
 * created the account they meet.
 */
using Vantelo.Client.Accounts;
using Vantelo.Client.State;
using Vantelo.Client.Tests.Lobby;
using Vantelo.Engine.Ui;
using Vantelo.Protocol.Auth;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Tests.Accounts;

public sealed class SocialStoryTests
{
    private const string Ada = "100001";
    /// <summary>
    /// The address the network reports for Ada; the linking story registers a password account
    /// under it to cause the clash.
    /// </summary>
    private const string AdaEmail = "ada.lindqvist@friends.example";

    [Fact]
    public void A_social_login_creates_the_player_with_the_network_name_and_stores_the_network_picture_once()
    {
        using var rig = new LobbyRig();
        rig.Chooser.PersonId = Ada;
        rig.LaunchToLobby();
        rig.Find<Button>("FBLoginButton").Click();
        rig.RunUntil(() => rig.DashboardShown, 5, "the dashboard after the social login");
        rig.RunUntil(() => !string.IsNullOrEmpty(GameState.pic_url), 5, "the picture upload");

        var uid = GameState.playerID!;
        Assert.Equal("Ada Lindqvist", GameState.displayName);
        Assert.Equal(TreeValue.Of("Ada Lindqvist"), rig.Stored("Players/" + uid + "/display"));
        Assert.NotNull(PlayerData.myProfilePicture);
        Assert.Equal(200, PlayerData.myProfilePicture!.Texture.Width);
        // GameState gets the link before the player's record does, so the stored value needs its
        // own wait.
        rig.RunUntil(() => rig.Stored("Players/" + uid + "/pic_url") is not null, 5, "the published link");
        Assert.Equal(TreeValue.Of(GameState.pic_url!), rig.Stored("Players/" + uid + "/pic_url"));
        rig.Quit();

        // Next start: the live social login resumes by itself and the stored picture is used.
        rig.Launch();
        // Nothing is clicked after the relaunch, so reaching the dashboard proves that the login
        // resumed.
        rig.RunUntil(() => LobbyManager() && rig.DashboardShown, 10, "the resumed social player");
        rig.RunUntil(() => PlayerData.myProfilePicture is not null, 5, "the stored picture");
        Assert.Equal(uid, GameState.playerID);
        Assert.Contains(LoginManager.PictureFromStoreLog, rig.Host.Logs.Infos);
        // The network picture was stored on the first login, so this start must not fetch it from
        // the network again.
        Assert.DoesNotContain(LoginManager.FacebookPictureLog, rig.Host.Logs.Infos);
    }

    [Fact]
    public void A_guest_linking_a_social_account_of_another_player_is_asked_and_switching_signs_in_to_that_player()
    {
        using var rig = new LobbyRig();
        rig.Chooser.PersonId = Ada;
        rig.LaunchToLobby();
        rig.Find<Button>("FBLoginButton").Click();
        rig.RunUntil(() => rig.DashboardShown, 5, "Ada's first sign-in");
        var ada = GameState.playerID;
        // Ada's player now owns the social account; logging out frees the client to start over as
        // a different guest.
        rig.Lobby.profile!.LogOutButtonClicked();
        rig.Host.RunFrames(2);
        Assert.True(rig.Lobby.LoginCanvas!.Active);
        Assert.Null(GameState.playerID);
        Assert.Equal("", GameState.nickname);
        Assert.Equal(0, GameState.Balance);

        rig.SignInAsGuest();
        var guest = GameState.playerID;
        rig.Lobby.ClosePopupsAndFBLogin();
        rig.RunUntil(() => rig.Login.FBOverwriteConfirmationPopup!.IsShown, 5, "the overwrite question");
        // While the question is open the guest is still signed in, so declining would lose
        // nothing.
        Assert.Equal(guest, rig.AuthClient.CurrentUser!.UserId);
        Assert.Contains(LoginService.FbInUseLog, rig.Host.Logs.Errors);

        rig.Login.FBOverwritePopupConfirmButtonClicked();
        // The player id is part of the condition because the dashboard alone doesn't tell the
        // guest from Ada.
        rig.RunUntil(() => rig.DashboardShown && GameState.playerID == ada, 5, "Ada's player");
        Assert.NotEqual(guest, ada);
    }

    [Fact]
    public void A_guest_who_links_a_new_social_account_keeps_the_player_and_then_sees_log_out()
    {
        using var rig = new LobbyRig();
        rig.Chooser.PersonId = "100002";
        rig.LaunchToLobby();
        rig.SignInAsGuest();
        var guest = GameState.playerID;
        Assert.True(rig.Lobby.profile!.FacebookLoginButton!.Active);
        Assert.False(rig.Lobby.profile.LogoutButton!.Active);

        rig.Lobby.profile.FacebookLoginButtonClicked();
        // The user turning from anonymous to permanent marks the end of linking; the dashboard by
        // itself would not, as the guest had it too.
        rig.RunUntil(() => rig.DashboardShown && rig.AuthClient.CurrentUser is { IsAnonymous: false }, 5, "the linked player");
        // Linking adds a credential to the existing account, so the id and all that is stored
        // under it stay.
        Assert.Equal(guest, GameState.playerID);
        Assert.False(rig.Lobby.profile.FacebookLoginButton.Active);
        Assert.True(rig.Lobby.profile.LogoutButton.Active);
    }

    [Fact]
    public void A_social_e_mail_with_a_password_account_offers_linking_and_linking_lands_on_that_account()
    {
        using var rig = new LobbyRig();
        // The password account has to exist before the social login, since the clash comes from
        // both using the same address.
        var owner = EmailStoryTests.CreateAccount(rig, AdaEmail);
        rig.Chooser.PersonId = Ada;
        rig.LaunchToLobby();
        rig.Find<Button>("FBLoginButton").Click();
        rig.RunUntil(() => rig.Login.LoginFailedPopup!.IsShown, 5, "the link offer");

        var message = AuthMessages.AccountExistsWithDifferentCredentials;
        // The message loses its last character so that the suffix can carry on the same sentence.
        Assert.Equal(message[..^1] + LoginManager.LinkSuffix, rig.Login.LoginFailedErrorMessage!.Content);
        Assert.True(rig.Login.LoginFailedLinkAccountButton!.Active);

        rig.Login.LoginFailedLinkAccountButtonClicked();
        Assert.True(rig.Login.LinkAccountPopup!.IsShown);
        Assert.Equal(LoginManager.LinkAccountMessage, rig.Login.LinkAccountPopupMessage!.Content);
        rig.Type("LinkAccountPopupEmailInputField", AdaEmail);
        rig.Type("LinkAccountPopupPasswordInputField", "correct-horse");
        rig.Login.LinkAccountPopupLoginLinkButtonClicked();
        // Waits for the owner's id, not just any dashboard, and for the verification popup to be
        // out of the way.
        rig.RunUntil(() => GameState.playerID == owner && rig.Login.EmailVerificationPopup!.IsShown is false && rig.DashboardShown, 5, "the linked e-mail account");
        Assert.Contains(LoginManager.LinkedLog, rig.Host.Logs.Infos);
    }

    /// <summary>
    /// Tells whether the lobby exists yet. The wait after a relaunch asks this first, so that
    /// DashboardShown is not read too early. The type is written out in full because this method
    /// has the same name.
    /// </summary>
    private static bool LobbyManager() => Vantelo.Client.Lobby.LobbyManager.lobbyManager is not null;
}
