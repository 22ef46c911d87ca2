/*
 * Calls the nickname search and challenge creation through the network client against a server
 * started with the game. One test walks through the cases in order, first as a guest and then as a
 * registered player, because a later step reuses the guest's uid to pose as someone else. Replies
 * are checked on the client, and the stored challenge is read from the server's database.
 */
using Vantelo.Client.Platform.Functions;
using Vantelo.GameServer.Challenges;
using Vantelo.Protocol.Challenges;
using Vantelo.Server.Tests.Contracts;
using F = Vantelo.Protocol.Challenges.ChallengeFunctionKeys;

namespace Vantelo.Server.Tests.Play;

/// <summary>The two challenge functions called by the network client, as the challenge menu calls them.</summary>
public sealed class ChallengesOverTheWireTests
{
    /// <summary>
    /// The caller's uid travels in the request itself, so a test can send one that differs from the
    /// signed-in account.
    /// </summary>
    private static Dictionary<string, object?> Request(string uid, string ouid) => new()
    {
        [F.Uid] = uid,
        [F.OpponentUid] = ouid,
        [F.TableSize] = 6L,
        [F.NumHands] = 20L,
    };

    [Fact]
    public async Task A_registered_player_creates_a_challenge_against_a_house_pro_he_found_by_nickname_and_a_guest_is_refused()
    {
        await using var server = await ServerRig.StartAsync(game: true);
        using var rig = new NetworkServicesRig(server);
        var house = HousePros.All[0];

        var guest = rig.Run(rig.Auth.SignInAnonymouslyAsync());
        var refused = Assert.IsType<FunctionError>(rig.Ended(rig.Functions.CallAsync(F.CreateChallenge, Request(guest.UserId, house.Uid))).Exception!.InnerException);
        Assert.Equal(("PermissionDenied", ChallengeFunctions.GuestMessage), (refused.Code, refused.Message));

        // Registering makes ann the caller from here on.
        var ann = rig.Run(rig.Auth.CreateUserWithEmailAndPasswordAsync("ann@example.test", "secret12"));
        // Searching in upper case shows that letter case does not matter, while the hit carries
        // the nickname as stored.
        var found = rig.Run(rig.Functions.CallAsync(F.SearchByNick, new Dictionary<string, object?> { [F.Nick] = house.Nick.ToUpperInvariant() })).Data;
        Assert.Equal(F.Success, found[F.Result]);
        var hit = Assert.IsAssignableFrom<IDictionary<string, object>>(Assert.IsAssignableFrom<IDictionary<string, object>>(found[F.Data])[house.Uid]);
        Assert.Equal((house.Nick, house.Display, true), ((string)hit["nick"], (string)hit["display"], (bool)hit["pro"]));

        // Signed in as ann but naming the guest, so this fails on the uid and not on the kind of
        // account.
        var foreign = Assert.IsType<FunctionError>(rig.Ended(rig.Functions.CallAsync(F.CreateChallenge, Request(guest.UserId, house.Uid))).Exception!.InnerException);
        Assert.Equal(ChallengeFunctions.ForeignUidMessage, foreign.Message);

        var created = rig.Run(rig.Functions.CallAsync(F.CreateChallenge, Request(ann.UserId, house.Uid))).Data;
        Assert.Equal(F.Success, created[F.Result]);
        var data = Assert.IsAssignableFrom<IDictionary<string, object>>(created[F.Data]);
        var id = (string)data[F.ChallengeId];
        Assert.EndsWith(" vs " + house.Display, (string)data[F.Name], StringComparison.Ordinal);
        var stored = server.Server.Backend.Database.Server.Get(ChallengePaths.Challenge(id))!;
        Assert.Equal(ann.UserId, stored.Child(ChallengeKeys.Config)!.Child(ChallengeKeys.P1)!.Text);
        // One child per hand, matching the 20 requested.
        Assert.Equal(20, stored.Child(ChallengeKeys.Hands)!.Children.Count);
    }
}
