/*
 * Plays a scripted visit to the friends popup and stores its pictures, keyed by file name, in the
 * caller's dictionary. Take runs the story in order, with SignIn and SignOut changing the person
 * between its parts. The screens advance only as frames are run here: Frames steps a fixed count,
 * while Until steps until a condition holds and throws if it does not. The lobby must be open with
 * a player signed in at the start, and Ada is left signed in at the end.
 */
using Vantelo.App;
using Vantelo.Client.Accounts;
using Vantelo.Client.Lobby;
using Vantelo.Client.Social;
using Vantelo.Client.State;
using Vantelo.Engine.Desktop.Hosting;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Ui;
using R = Vantelo.Protocol.Social.InvitationRecord;

namespace Vantelo.Tools.LobbyArt;

/// <summary>Pictures of the friends popup in the real window: the social login it offers a guest, the invitation dialog, and both lists.</summary>
/// <remarks>
/// Through the game's own screens on the local social network: Ada invites three friends, Bruno signs in for the first
/// time, and Ada comes back and collects one reward, so the lists show open, collected and joined friends.
/// </remarks>
public static class FriendsShots
{
    /// <summary>
    /// These IDs pick a person in the account and friend pickers and match a row's fbid; Ada's
    /// player ID in the game is read separately from GameState.
    /// </summary>
    private const string Ada = "100001";
    private const string Bruno = "100002";
    private const string Chiara = "100003";
    private const string Dmitri = "100004";

    public static void Take(DesktopHost host, EmbeddedGame game, LobbyManager lobby, Dictionary<string, Image> shots)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(lobby);
        ArgumentNullException.ThrowIfNull(shots);
        var friends = lobby.lobbyUIManager!.SocialPopup!.GetComponent<SocialManager>()!;
        lobby.SocialButtonClicked();
        Frames(host, 2);
        shots["friends-signin.png"] = host.Screenshot();
        SignOut(host, lobby);

        SignIn(host, lobby, Ada);
        // Read while Ada is signed in, because the wait during Bruno's visit needs her ID in the
        // path when he is the current player.
        var ada = GameState.playerID!;
        lobby.SocialButtonClicked();
        Frames(host, 2);
        friends.InviteFriendsButtonClicked();
        var picker = FindPicker(lobby);
        Until(host, () => picker.Popup!.IsShown);
        picker.Toggle(Bruno);
        picker.Toggle(Chiara);
        picker.Toggle(Dmitri);
        Frames(host, 2);
        shots["friends-invite.png"] = host.Screenshot();
        picker.SendButtonClicked();
        // Both conditions matter: the message alone would not show that the three rows behind it
        // have arrived.
        Until(host, () => friends.MessagePopup!.IsShown && friends.InvitedRows.Count() == 3);
        Frames(host, 2);
        shots["friends-invited.png"] = host.Screenshot();
        friends.MessagePopupCloseButtonClicked();
        SignOut(host, lobby);

        SignIn(host, lobby, Bruno);
        // Waits on the server's tree, not on a screen: Ada's joined list later needs this record,
        // so Bruno must not sign out before it exists.
        Until(host, () => game.Tree.Server.Get(R.PathOf(ada, R.Registered, Bruno)) is not null);
        SignOut(host, lobby);

        SignIn(host, lobby, Ada);
        lobby.SocialButtonClicked();
        // Bruno still counts among the three invited rows after joining. Waiting for all of them
        // also ensures that Single below finds Chiara's row; it throws on none or on two.
        Until(host, () => friends.InvitedRows.Count() == 3 && friends.RegisteredRows.Any());
        friends.InvitedRows.Single(r => r.fbid == Chiara).CollectButtonClicked();
        Until(host, () => friends.MessagePopup!.IsShown);
        friends.MessagePopupCloseButtonClicked();
        // The friends' pictures come a frame or two later; the balance counts up for a second.
        Frames(host, 80);
        shots["friends.png"] = host.Screenshot();
        friends.RegisteredTabClicked();
        Frames(host, 3);
        shots["friends-joined.png"] = host.Screenshot();
        lobby.lobbyUIManager.CloseUIPopup();
        Frames(host, 1);
    }

    private static FriendPickerPopup FindPicker(LobbyManager lobby) =>
        lobby.lobbyUIManager!.SocialPopup!.FindDeep("FriendPickerPopup")!.GetComponent<FriendPickerPopup>()!;

    private static void SignIn(DesktopHost host, LobbyManager lobby, string person)
    {
        Until(host, () => lobby.LoginCanvas!.Active && !lobby.loginManager!.LoadingScene!.Active);
        ((Button)lobby.LoginCanvas!.FindDeep("FBLoginButton")!).Click();
        var who = lobby.LoginCanvas.GetComponentInChildren<SocialAccountPopup>()!;
        Until(host, () => who.Popup!.IsShown);
        Frames(host, 2);
        who.Pick(person);
        // The dashboard can be up before the balance is in, so the fetch is part of the condition.
        Until(host, () => lobby.DashboardCanvas!.Active && !lobby.LoginCanvas.Active && lobby.loginManager!.BalanceFetched);
        Frames(host, 2);
    }

    /// <summary>
    /// Closes any open popup before logging out. It does not wait for the login screen; the next
    /// SignIn does that.
    /// </summary>
    private static void SignOut(DesktopHost host, LobbyManager lobby)
    {
        lobby.lobbyUIManager!.CloseUIPopup();
        lobby.profile!.LogOutButtonClicked();
        Frames(host, 2);
    }

    private static void Frames(DesktopHost host, int n)
    {
        for (var i = 0; i < n; i++)
        {
            host.RunFrame();
        }
    }

    /// <summary>
    /// Tests before each frame, so a condition that already holds costs no frames. After at most
    /// 1200 frames it tests once more, which lets the last frame count; the condition may therefore
    /// run again after succeeding and should have no side effects.
    /// </summary>
    private static void Until(DesktopHost host, Func<bool> done)
    {
        for (var i = 0; i < 1200 && !done(); i++)
        {
            host.RunFrame();
        }
        if (!done())
        {
            throw new TimeoutException("The friends popup did not get where the pictures need it.");
        }
    }
}
