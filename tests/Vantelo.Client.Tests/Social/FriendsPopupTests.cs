/*
 * Tests the friends popup against the in-process server: what it shows with and without a social
 * login, how it lists invitation records, and how inviting and collecting change them. Each test
 * signs in first, then opens the popup and acts through FriendsRig or by calling the services
 * directly. Collecting issues a credit into the player's ledger and then claims it, so the tests
 * compare the row, the record's status, the stored balance and the ledger.
 */
using Vantelo.Backend.Functions;
using Vantelo.Backend.Social.Invitations;
using Vantelo.Client.Social;
using Vantelo.Client.State;
using Vantelo.Engine.Ui;
using Vantelo.Protocol.Chips;
using Vantelo.Protocol.Functions;
using Vantelo.Protocol.Social;
using Vantelo.Protocol.Tree;
using R = Vantelo.Protocol.Social.InvitationRecord;

namespace Vantelo.Client.Tests.Social;

public sealed class FriendsPopupTests : IDisposable
{
    private readonly FriendsRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void A_player_without_a_social_login_sees_only_the_login_offer_and_inviting_says_so()
    {
        rig.Lobby.SignInAsGuest();
        rig.OpenFriends();
        Assert.False(rig.Friends.FBRegistered!.Active);
        Assert.True(rig.Friends.FBNotRegistered!.Active);

        rig.Friends.InviteFriendsButtonClicked();
        Assert.True(rig.Friends.MessagePopup!.IsShown);
        Assert.Equal(SocialManager.NotRegisteredTitle, rig.Friends.MessagePopupTitleText!.Content);
        Assert.Equal(SocialManager.NotRegisteredMessage, rig.Friends.MessagePopupMessageText!.Content);
        Assert.Contains(SocialManager.NotLoggedInLog, rig.Lobby.Host.Logs.Infos);

        // The panel's login: the popup closes and the social login starts over the landing page.
        rig.Lobby.Chooser.PersonId = null;
        // PersonId is null, so the chooser names nobody; what is checked is that the lobby canvas
        // has given way to the login canvas.
        rig.Lobby.Find<Button>("FriendsFBLoginButton").Click();
        rig.Lobby.Host.RunFrames(2);
        Assert.False(rig.Lobby.Lobby.UICanvas!.Active);
        Assert.True(rig.Lobby.Lobby.LoginCanvas!.Active);
    }

    [Fact]
    public void The_lists_show_the_records_oldest_first_with_Collect_only_on_open_rewards()
    {
        var uid = rig.SignInAs(FriendsRig.Ada);
        // The seed order differs from the expected order, which goes by timestamp: Dmitri without
        // one, Chiara at 100, Bruno at 300. Chiara's record is already rewarded, so her row has no
        // button and says "won".
        Seed(uid, R.Invited, FriendsRig.Bruno, R.InvitedStatus, 300);
        Seed(uid, R.Invited, FriendsRig.Chiara, R.RewardedStatus, 100);
        Seed(uid, R.Invited, FriendsRig.Dmitri, R.InvitedStatus, null);

        rig.OpenFriends();

        var rows = rig.Friends.InvitedRows.ToList();
        Assert.Equal([FriendsRig.Dmitri, FriendsRig.Chiara, FriendsRig.Bruno], rows.Select(r => r.fbid));
        Assert.Equal([true, false, true], rows.Select(r => r.CollectButton!.Active));
        Assert.Equal(["500 coins", "500 coins won", "500 coins"], rows.Select(r => r.RewardText!.Content));
        Assert.Equal(["Dmitri Volkov", "Chiara Rossi", "Bruno Okafor"], rows.Select(r => r.DisplayName!.Content));
        Assert.All(rows, r => Assert.NotNull(r.ProfilePicture!.Sprite));
        Assert.Empty(rig.Friends.RegisteredRows);
        // Rewarded friends count as invited too; Order is there because the collection's own
        // sequence is not under test.
        Assert.Equal([FriendsRig.Bruno, FriendsRig.Chiara, FriendsRig.Dmitri], SocialService.InvitedFBIDs.Order());
        Assert.True(rig.Friends.InvitedList!.Active);
        Assert.Equal(SocialManager.ChosenTab, rig.Friends.InvitedTabButton!.Tint);

        rig.Friends.RegisteredTabClicked();
        Assert.False(rig.Friends.InvitedList.Active);
        Assert.True(rig.Friends.RegisteredList!.Active);
        Assert.Equal(SocialManager.OtherTab, rig.Friends.InvitedTabButton.Tint);
        Assert.Equal(SocialManager.ChosenTab, rig.Friends.RegisteredTabButton!.Tint);
    }

    [Fact]
    public void Inviting_counts_new_and_earlier_friends_and_never_reopens_a_collected_reward()
    {
        var uid = rig.SignInAs(FriendsRig.Ada);
        rig.OpenFriends();
        rig.Invite(FriendsRig.Bruno, FriendsRig.Chiara);
        // Bruno's reward is collected first so that a record set back to invited by the next
        // invitation would be noticed.
        rig.Collect(rig.Friends.InvitedRows, FriendsRig.Bruno);
        var balance = rig.StoredBalance(uid);

        // Invited again before the social data has arrived: the server keeps the record it has.
        SocialService.InvitedFBIDs.Clear();
        // With the client's list cleared, all three ids go to the server, which finds Bruno and
        // Chiara already recorded and Dmitri new: hence 2 and 1 in the message.
        rig.Invite(FriendsRig.Bruno, FriendsRig.Chiara, FriendsRig.Dmitri);
        Assert.Equal(SocialManager.CongratulationsTitle, rig.Friends.MessagePopupTitleText!.Content);
        Assert.Equal("You had already invited 2 friends. You were rewarded for inviting 1 new friends.", rig.Friends.MessagePopupMessageText!.Content);
        Assert.Equal(R.RewardedStatus, rig.Status(uid, R.Invited, FriendsRig.Bruno));
        Assert.Equal(3, rig.Friends.InvitedRows.Count());

        // Nobody in this invitation is new, so the answer is the already-invited message, and
        // neither Bruno's record nor the balance moves.
        rig.Invite(FriendsRig.Bruno);
        Assert.Equal(SocialManager.AlreadyInvitedTitle, rig.Friends.MessagePopupTitleText.Content);
        Assert.Equal(SocialManager.AlreadyInvitedMessage, rig.Friends.MessagePopupMessageText!.Content);
        Assert.Equal(R.RewardedStatus, rig.Status(uid, R.Invited, FriendsRig.Bruno));
        Assert.Equal(balance, rig.StoredBalance(uid));
        Assert.False(rig.Friends.InvitedRows.Single(r => r.fbid == FriendsRig.Bruno).CollectButton!.Active);
    }

    [Fact]
    public void A_reward_pays_once_whatever_the_clicks_windows_and_retries()
    {
        var uid = rig.SignInAs(FriendsRig.Ada);
        rig.OpenFriends();
        rig.Invite(FriendsRig.Bruno, FriendsRig.Chiara);
        // Taken after the invitations, so each collected reward shows as exactly 500 on top of it.
        var start = rig.StoredBalance(uid);

        // A double click: the second press finds the first one under way.
        var bruno = rig.Friends.InvitedRows.Single(r => r.fbid == FriendsRig.Bruno);
        // The invitation's message is still up; without hiding it the wait below would end at
        // once, before the collect has answered.
        rig.Friends.MessagePopup!.Hide();
        bruno.CollectButtonClicked();
        bruno.CollectButtonClicked();
        rig.Lobby.RunUntil(() => rig.Friends.MessagePopup.IsShown, 5, "the collect");
        rig.Lobby.Host.RunFrames(5);
        Assert.Equal(start + 500, rig.StoredBalance(uid));
        Assert.Equal(FriendRow.CongratulationsTitle, rig.Friends.MessagePopupTitleText!.Content);

        // A second window collects Chiara first; this window's row still offers it.
        string? secondWindow = null;
        // Calling the service directly leaves the row untouched, so it still has its button when
        // Collect presses it. The first request is paid and the row's is refused, after which the
        // row reads as won.
        SocialService.CollectReward(R.Invited, FriendsRig.Chiara, _ => secondWindow = "paid", e => secondWindow = e);
        rig.Lobby.RunUntil(() => secondWindow is not null, 5, "the other window's collect");
        Assert.Equal("paid", secondWindow);
        rig.Collect(rig.Friends.InvitedRows, FriendsRig.Chiara);
        Assert.Equal(FriendRow.AlreadyCollectedTitle, rig.Friends.MessagePopupTitleText.Content);
        var chiara = rig.Friends.InvitedRows.Single(r => r.fbid == FriendsRig.Chiara);
        Assert.Equal("500 coins won", chiara.RewardText!.Content);
        Assert.False(chiara.CollectButton!.Active);
        Assert.Equal(start + 1000, rig.StoredBalance(uid));
        // The stored balance is already right; the client's own copy is read later, so it is
        // waited for.
        rig.Lobby.RunUntil(() => GameState.Balance == start + 1000, 5, "the balance read after the other window's collect");

        // A retry of both, as after replies that never came: nothing more.
        foreach (var fbid in new[] { FriendsRig.Bruno, FriendsRig.Chiara })
        {
            string? retried = null;
            SocialService.CollectReward(R.Invited, fbid, _ => retried = "paid", e => retried = e);
            rig.Lobby.RunUntil(() => retried is not null, 5, "the retry");
            Assert.Equal(SocialService.AlreadyCollectedMessage, retried);
        }
        Assert.Equal(start + 1000, rig.StoredBalance(uid));
        // An issued credit left unclaimed would be coins still payable, so the ledger must hold
        // none.
        Assert.All(rig.Lobby.Stored(CreditRecord.LedgerOf(uid))!.Children, c => Assert.True(c.Value.Child(CreditRecord.ClaimedKey)!.Bool));
    }

    [Fact]
    public void A_collect_that_fails_leaves_the_reward_open_and_the_next_one_pays_it_once()
    {
        var uid = rig.SignInAs(FriendsRig.Ada);
        rig.OpenFriends();
        rig.Invite(FriendsRig.Bruno);
        var start = rig.StoredBalance(uid);
        // Registering under the same name replaces the real function, so the collect fails before
        // a credit exists.
        rig.Lobby.Functions.Register(InvitationRewards.IssueReward, (_, _) => throw new FunctionException(FunctionErrorCode.Internal, "The server is busy."));

        rig.Collect(rig.Friends.InvitedRows, FriendsRig.Bruno);
        Assert.Equal(FriendRow.BalanceUpdateFailedTitle, rig.Friends.MessagePopupTitleText!.Content);
        Assert.Equal("The server is busy.", rig.Friends.MessagePopupMessageText!.Content);
        var row = rig.Friends.InvitedRows.Single();
        Assert.True(row.CollectButton!.Active);
        Assert.True(row.CollectButton.Interactable);
        Assert.Equal(R.InvitedStatus, rig.Status(uid, R.Invited, FriendsRig.Bruno));
        Assert.Equal(start, rig.StoredBalance(uid));

        // The credit was issued, then the app stopped before claiming it: the next collect claims that one.
        var functions = new InvitationFunctions(rig.Lobby.Db.Server, rig.Lobby.Social, rig.Lobby.Db.Time);
        // This puts the working function back over the failing one; Issue is then called directly,
        // so a credit exists that nobody has claimed.
        functions.RegisterIn(rig.Lobby.Functions);
        functions.Issue(Vantelo.Backend.TreeDb.TreeIdentity.User(uid), TreeValue.Map((InvitationRewards.ListKey, TreeValue.Of(R.Invited)), (InvitationRewards.FbidKey, TreeValue.Of(FriendsRig.Bruno))));
        rig.Collect(rig.Friends.InvitedRows, FriendsRig.Bruno);
        Assert.Equal(FriendRow.CongratulationsTitle, rig.Friends.MessagePopupTitleText.Content);
        Assert.Equal(start + 500, rig.StoredBalance(uid));
        Assert.Equal(R.RewardedStatus, rig.Status(uid, R.Invited, FriendsRig.Bruno));
        // One ledger entry shows that the collect claimed the waiting credit and did not issue a
        // second.
        Assert.Single(rig.Lobby.Stored(CreditRecord.LedgerOf(uid))!.Children);
    }

    /// <summary>
    /// Writes a record straight to the server, past the invitation flow, so a test can choose its
    /// status and time. R.New builds the base record and the two values are then set over it; a
    /// null timestamp is the case of a record without a time.
    /// </summary>
    private void Seed(string uid, string list, string fbid, string status, long? timestamp)
    {
        var record = R.New(list, fbid, TreeValue.Of(0L));
        record = TreeValue.SetAt(record, Vantelo.Protocol.Tree.TreePath.Parse(R.StatusKey), TreeValue.Of(status))!;
        record = TreeValue.SetAt(record, Vantelo.Protocol.Tree.TreePath.Parse(R.TimestampKey), timestamp is { } t ? TreeValue.Of(t) : null)!;
        rig.Lobby.Db.Server.Set(R.PathOf(uid, list, fbid), record);
    }
}
