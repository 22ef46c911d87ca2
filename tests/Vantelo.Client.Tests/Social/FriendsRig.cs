using Vantelo.Client.Social;
using Vantelo.Client.State;
using Vantelo.Client.Tests.Lobby;
using Vantelo.Engine.Ui;
using Vantelo.Protocol.Chips;
using Vantelo.Protocol.Tree;
using R = Vantelo.Protocol.Social.InvitationRecord;

namespace Vantelo.Client.Tests.Social;

/// <summary>The real client in the lobby, with the friends popup and the people of the local social network signing in and out.</summary>
public sealed class FriendsRig : IDisposable
{
    public const string Ada = "100001";
    public const string Bruno = "100002";
    public const string Chiara = "100003";
    public const string Dmitri = "100004";
    public const string Emi = "100005";

    public FriendsRig()
    {
        Lobby.LaunchToLobby();
    }

    public LobbyRig Lobby { get; } = new();

    public SocialManager Friends => Lobby.Lobby.lobbyUIManager!.SocialPopup!.GetComponent<SocialManager>()!;

    /// <summary>Signs in through the social network as <paramref name="person"/>; answers the account id.</summary>
    public string SignInAs(string person)
    {
        Lobby.Chooser.PersonId = person;
        Lobby.Find<Button>("FBLoginButton").Click();
        Lobby.RunUntil(() => Lobby.DashboardShown && Lobby.Login.BalanceFetched && !string.IsNullOrEmpty(GameState.nickname), 10, person + "'s dashboard");
        return GameState.playerID!;
    }

    /// <summary>Closes the panels, as a player must to reach the profile page, and logs out there.</summary>
    public void SignOut()
    {
        Lobby.Lobby.lobbyUIManager!.CloseUIPopup();
        Lobby.Lobby.profile!.LogOutButtonClicked();
        Lobby.Host.RunFrames(2);
    }

    /// <summary>Opens the friends popup and waits for its lists.</summary>
    public void OpenFriends()
    {
        Lobby.Lobby.SocialButtonClicked();
        Lobby.Host.RunFrames(3);
    }

    /// <summary>Invites <paramref name="friends"/> through the dialog and waits for the answer's message.</summary>
    public void Invite(params string[] friends)
    {
        Lobby.Chooser.FriendIds = friends;
        Friends.MessagePopup!.Hide();
        Friends.InviteFriendsButtonClicked();
        Lobby.RunUntil(() => Friends.MessagePopup!.IsShown, 5, "the invitation's message");
        Lobby.Host.RunFrames(3);
    }

    /// <summary>Presses Collect on the row of <paramref name="fbid"/> and waits until it has ended.</summary>
    public void Collect(IEnumerable<FriendRow> rows, string fbid)
    {
        var row = rows.Single(r => r.fbid == fbid);
        Friends.MessagePopup!.Hide();
        row.CollectButtonClicked();
        Lobby.RunUntil(() => Friends.MessagePopup!.IsShown, 5, "the collect's message");
    }

    public string? Status(string uid, string list, string fbid) => Lobby.Stored(R.PathOf(uid, list, fbid) + "/" + R.StatusKey)?.Text;

    public TreeValue? Credit(string uid, string creditId) => Lobby.Stored(CreditRecord.PathOf(uid, creditId));

    public double StoredBalance(string uid) => double.Parse(Lobby.Stored("PlayersData/" + uid + "/Balance")!.Text, System.Globalization.CultureInfo.InvariantCulture);

    public void Dispose() => Lobby.Dispose();
}
