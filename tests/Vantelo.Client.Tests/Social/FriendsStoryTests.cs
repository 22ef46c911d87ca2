/*
 * Follows one friendship through three sign-ins: Ada invites Bruno, Bruno signs in, and Ada
 * returns to collect. The invitation earns one reward and Bruno's first sign-in another, kept as
 * separate records in Ada's invited and registered lists, each worth 500 coins. The accounts share
 * one rig, so each signs out before the next signs in.
 */
using Vantelo.Client.Social;
using Vantelo.Client.State;
using R = Vantelo.Protocol.Social.InvitationRecord;

namespace Vantelo.Client.Tests.Social;

public sealed class FriendsStoryTests : IDisposable
{
    private readonly FriendsRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void A_invites_B_B_signs_in_for_the_first_time_and_A_collects_both_rewards_exactly_once()
    {
        var ada = rig.SignInAs(FriendsRig.Ada);
        var start = rig.StoredBalance(ada);
        rig.OpenFriends();
        rig.Invite(FriendsRig.Bruno);
        Assert.Equal(SocialManager.CongratulationsTitle, rig.Friends.MessagePopupTitleText!.Content);
        Assert.Equal("You were rewarded for inviting 1 friends. Click Collect to claim your reward.", rig.Friends.MessagePopupMessageText!.Content);
        Assert.Equal([FriendsRig.Bruno], rig.Friends.InvitedRows.Select(r => r.fbid));
        Assert.Equal(R.InvitedStatus, rig.Status(ada, R.Invited, FriendsRig.Bruno));
        rig.SignOut();

        var bruno = rig.SignInAs(FriendsRig.Bruno);
        // Bruno's sign-in leads to the registered record under Ada's account and to the deletion
        // of the handled request. Both are waited for before signing out, so neither is still
        // under way when Ada returns.
        rig.Lobby.RunUntil(() => rig.Status(ada, R.Registered, FriendsRig.Bruno) is not null, 5, "Bruno's registration under Ada");
        rig.Lobby.RunUntil(() => !rig.Lobby.Social.HasOpenRequest(FriendsRig.Ada, FriendsRig.Bruno, ada), 5, "the handled request's deletion");
        Assert.NotEqual(ada, bruno);
        Assert.Equal(R.RegisteredStatus, rig.Status(ada, R.Registered, FriendsRig.Bruno));
        rig.SignOut();

        rig.SignInAs(FriendsRig.Ada);
        rig.OpenFriends();
        rig.Collect(rig.Friends.InvitedRows, FriendsRig.Bruno);
        Assert.Equal("You were rewarded with 500 coins!", rig.Friends.MessagePopupMessageText!.Content);
        rig.Friends.RegisteredTabClicked();
        rig.Collect(rig.Friends.RegisteredRows, FriendsRig.Bruno);

        // Two rewards of 500 make 1000; the stored value and the client's own copy are checked
        // apart.
        Assert.Equal(start + 1000, rig.StoredBalance(ada));
        Assert.Equal(start + 1000, GameState.Balance);
        Assert.Equal(R.RewardedStatus, rig.Status(ada, R.Invited, FriendsRig.Bruno));
        Assert.Equal(R.RewardedStatus, rig.Status(ada, R.Registered, FriendsRig.Bruno));
        // The label is compared after 1.5 seconds of virtual time, with the expected text
        // formatted in the invariant culture so that it does not depend on the machine's locale.
        rig.Lobby.Host.Advance(1.5);
        Assert.Equal((start + 1000).ToString("0.##", System.Globalization.CultureInfo.InvariantCulture), rig.Lobby.Dashboard.BalanceText!.Content);

        // Opened again: both rows read "won", with no button, and nothing more can be collected.
        rig.Friends.CloseButtonClicked();
        rig.OpenFriends();
        var rows = rig.Friends.InvitedRows.Concat(rig.Friends.RegisteredRows).ToList();
        Assert.Equal(2, rows.Count);
        Assert.All(rows, r => Assert.Equal("500 coins won", r.RewardText!.Content));
        Assert.All(rows, r => Assert.False(r.CollectButton!.Active));
    }
}
