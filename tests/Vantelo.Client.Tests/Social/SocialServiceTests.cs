/*
 * Runs the social service against a rig holding a lobby client, a social network and a stored
 * tree, and checks what invitations leave in each of them. An inviter sends a request that carries
 * her account id; when the invited friend signs in, the client writes a registration under that
 * inviter and deletes the request. The tests therefore sign one player in, act, sign out and sign
 * the other in on the same client, running frames until the awaited effect is visible. The
 * remaining tests cover the rules behind this: how a picture path is built and which ids are
 * accepted.
 */
using Vantelo.Client.Social;
using Vantelo.Protocol.Social;
using R = Vantelo.Protocol.Social.InvitationRecord;

namespace Vantelo.Client.Tests.Social;

public sealed class SocialServiceTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so records, requests and logs
    /// start afresh and Dispose ends the rig after the case.
    /// </summary>
    private readonly FriendsRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void The_dialog_hands_over_the_friends_invited_in_order_and_a_dialog_backed_out_of_hands_over_nothing()
    {
        var ada = rig.SignInAs(FriendsRig.Ada);
        IReadOnlyList<string>? invited = null;
        // Chiara stands before Bruno so that an answer in any other order fails the comparison
        // below.
        rig.Lobby.Chooser.FriendIds = [FriendsRig.Chiara, FriendsRig.Bruno];
        SocialService.InviteFBFriends(ids => invited = ids);
        rig.Lobby.RunUntil(() => invited is not null, 5, "the dialog's answer");
        Assert.Equal([FriendsRig.Chiara, FriendsRig.Bruno], invited);
        // The last argument is the request's data: Ada's account id, which is what Bruno's sign-in
        // later reads to find the inviter.
        Assert.True(rig.Lobby.Social.HasOpenRequest(FriendsRig.Ada, FriendsRig.Bruno, ada));
        // This logs Bruno in at the social network only, to read his requests with his own token;
        // the client stays signed in as Ada.
        var bruno = rig.Lobby.Social.LogIn(FriendsRig.Bruno, rig.Lobby.SocialSecrets.SecretOf(FriendsRig.Bruno), ["public_profile"]).Token;
        Assert.Contains("\"message\":\"" + SocialService.InvitationMessage + "\"", rig.Lobby.Social.Get(bruno, SocialService.AppRequestsQuery).RawResult, StringComparison.Ordinal);

        // Cleared because the first answer would otherwise still be here and hide whether the
        // callback ran again.
        invited = null;
        rig.Lobby.Chooser.FriendIds = null;
        SocialService.InviteFBFriends(ids => invited = ids);
        // Silence is expected, so there is no condition to wait for; the five frames give a wrong
        // callback time to arrive.
        rig.Lobby.Host.RunFrames(5);
        Assert.Null(invited);
        Assert.Contains(SocialService.NoInviteesLog, rig.Lobby.Host.Logs.Infos);
    }

    [Fact]
    public void A_sign_in_records_one_registration_per_inviter_skips_what_is_not_an_account_id_and_deletes_the_requests()
    {
        var ada = rig.SignInAs(FriendsRig.Ada);
        rig.OpenFriends();
        rig.Invite(FriendsRig.Bruno);
        // The second invitation leaves a second request with the same inviter id, which must still
        // end in a single registration.
        rig.Invite(FriendsRig.Bruno);
        // Requests of a modified client: an inviter id with more path after it, and one naming a stranger.
        var token = rig.Lobby.Social.LogIn(FriendsRig.Chiara, rig.Lobby.SocialSecrets.SecretOf(FriendsRig.Chiara), ["public_profile"]).Token;
        rig.Lobby.Social.SendAppRequest(token, "x", "y", null, ada + "/Social/Invited/" + FriendsRig.Bruno, [FriendsRig.Bruno]);
        rig.Lobby.Social.SendAppRequest(token, "x", "y", null, "..", [FriendsRig.Bruno]);
        rig.SignOut();

        rig.SignInAs(FriendsRig.Bruno);
        // Only the last request sent is awaited; the five frames after it give the other deletions
        // and writes time to finish before the checks.
        rig.Lobby.RunUntil(() => !rig.Lobby.Social.HasOpenRequest(FriendsRig.Chiara, FriendsRig.Bruno, ".."), 5, "the requests' deletion");
        rig.Lobby.Host.RunFrames(5);

        Assert.Equal(R.RegisteredStatus, rig.Status(ada, R.Registered, FriendsRig.Bruno));
        // Ada's two requests fall together into one child, and the malformed id that begins with
        // hers adds none.
        Assert.Single(rig.Lobby.Stored(R.BranchOf(ada) + "/" + R.Registered)!.Children);
        // Registering writes to a branch of its own, so the invited record keeps its status.
        Assert.Equal(R.InvitedStatus, rig.Status(ada, R.Invited, FriendsRig.Bruno));
        Assert.False(rig.Lobby.Social.HasOpenRequest(FriendsRig.Ada, FriendsRig.Bruno, ada));
        // Four requests were pending: two from Ada and two from Chiara. The rejected ones count
        // too, since they are deleted without being registered.
        Assert.Contains(SocialService.DeletePendingLog + 4, rig.Lobby.Host.Logs.Infos);
        Assert.DoesNotContain(rig.Lobby.Host.Logs.Errors, e => e.StartsWith(SocialService.DeleteFailedLog, StringComparison.Ordinal));
    }

    [Fact]
    public void A_request_processed_again_after_its_deletion_failed_changes_nothing_and_goes()
    {
        var ada = rig.SignInAs(FriendsRig.Ada);
        rig.OpenFriends();
        rig.Invite(FriendsRig.Bruno);
        rig.SignOut();
        rig.SignInAs(FriendsRig.Bruno);
        // Bruno must stay signed in until the registration is stored, because Ada collects from
        // that record next.
        rig.Lobby.RunUntil(() => rig.Status(ada, R.Registered, FriendsRig.Bruno) is not null, 5, "the registration");
        rig.SignOut();
        rig.SignInAs(FriendsRig.Ada);
        rig.OpenFriends();
        rig.Friends.RegisteredTabClicked();
        rig.Collect(rig.Friends.RegisteredRows, FriendsRig.Bruno);
        // Read after the reward was collected, so a second payment for the same friend would show
        // as a difference.
        var balance = rig.StoredBalance(ada);
        // The same invitation once more, as if deleting it had failed at Bruno's sign-in.
        var token = rig.Lobby.Social.LogIn(FriendsRig.Ada, rig.Lobby.SocialSecrets.SecretOf(FriendsRig.Ada), ["public_profile"]).Token;
        rig.Lobby.Social.SendAppRequest(token, SocialService.InvitationMessage, SocialService.InvitationTitle, null, ada, [FriendsRig.Bruno]);
        rig.SignOut();

        rig.SignInAs(FriendsRig.Bruno);
        rig.Lobby.RunUntil(() => !rig.Lobby.Social.HasOpenRequest(FriendsRig.Ada, FriendsRig.Bruno, ada), 5, "the request's deletion");

        // The record must not fall back from rewarded to registered, or the same reward could be
        // collected again.
        Assert.Equal(R.RewardedStatus, rig.Status(ada, R.Registered, FriendsRig.Bruno));
        Assert.Equal(balance, rig.StoredBalance(ada));
        Assert.DoesNotContain(rig.Lobby.Host.Logs.Errors, e => e.StartsWith(Vantelo.Client.Accounts.LoginManager.RewardInvitersFailedLog, StringComparison.Ordinal));
    }

    /// <summary>
    /// With no parameter the path stays bare. Otherwise "?g" opens the query and each given
    /// parameter follows with its own "&amp;", in the order width, height, type, redirect; a
    /// missing one is left out, as height is in the last case.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, false, "/42/picture")]
    [InlineData(183, 183, null, false, "/42/picture?g&width=183&height=183")]
    [InlineData(null, null, null, true, "/42/picture?g&redirect=false")]
    [InlineData(50, null, "large", true, "/42/picture?g&width=50&type=large&redirect=false")]
    public void The_picture_path_lists_the_given_parameters_in_order(int? width, int? height, string? type, bool onlyURL, string expected) =>
        Assert.Equal(expected, SocialService.GetPictureQuery("42", width, height, type, onlyURL));

    [Theory]
    [InlineData("100001", true)]
    [InlineData("Ab3_x-9", true)]
    [InlineData("", false)]
    [InlineData("a/b", false)]
    [InlineData(".", false)]
    [InlineData("..", false)]
    [InlineData("a.b", false)]
    [InlineData("a\u0001b", false)]
    [InlineData("a b", false)]
    [InlineData("é", false)]
    public void Ids_from_other_peoples_data_pass_only_in_the_shape_of_an_id(string id, bool valid)
    {
        Assert.Equal(valid, IdShape.IsId(id));
        // The length limit is inclusive: MaxLength characters pass and one more fails.
        Assert.True(IdShape.IsId(new string('a', IdShape.MaxLength)));
        Assert.False(IdShape.IsId(new string('a', IdShape.MaxLength + 1)));
    }

    [Fact]
    public void A_record_of_a_malformed_friend_id_is_never_looked_up_or_collected()
    {
        var uid = rig.SignInAs(FriendsRig.Ada);
        string? error = null;
        // The malformed id comes back through the error callback with the no-friends message,
        // before any reward is paid.
        SocialService.CollectReward(R.Invited, "..", null, e => error = e);
        rig.Lobby.Host.RunFrames(2);
        Assert.Equal(SocialService.InvitationNoFriendsMessage, error);
        SocialService.GetUserDisplayWithFBID("me/friends", _ => Assert.Fail("looked up"), null);
        rig.Lobby.Host.RunFrames(2);
        Assert.Contains(SocialService.DisplayFailedLog, rig.Lobby.Host.Logs.Errors);
        // No credits entry exists for Ada, so the refused collection paid nothing.
        Assert.Null(rig.Lobby.Stored("Credits/" + uid));
    }
}
