/*
 * Checks how registration settles a clash of nicknames, which are the configured prefix plus
 * digits taken from a timestamp. The test stores two earlier players under consecutive
 * milliseconds, feeds the first timestamp to ProfileService and waits for the signed-in guest to
 * be stored under the third.
 */
using Vantelo.Client.Accounts;
using Vantelo.Client.Config;
using Vantelo.Client.State;
using Vantelo.Client.Tests.Lobby;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Tests.Accounts;

public sealed class NicknameClaimTests
{
    [Fact]
    public void A_registration_whose_nickname_is_held_already_takes_the_next_free_millisecond()
    {
        using var rig = new LobbyRig();
        rig.LaunchToLobby();
        rig.SignInAsGuest();
        var uid = GameState.playerID!;
        const long at = 1_798_000_000_123;
        // Builds the expected name with the service's own digit rule, so the test follows the
        // configured prefix.
        string Nick(long time) => BuildSettings.Current.NicknamePrefix + ProfileService.NicknameDigits(time);
        // Two earlier players hold this millisecond's nickname and the next one.
        rig.Db.Server.Set("Players/earlier1/nick", TreeValue.Of(Nick(at)));
        rig.Db.Server.Set("Players/earlier2/nick", TreeValue.Of(Nick(at + 1)));

        ProfileService.OnTimestampReceivedNickname(at);
        rig.RunUntil(() => rig.Stored("Players/" + uid + "/nick")?.Text == Nick(at + 2), 5, "the first free nickname");

        // One log line per clash: at and at + 1 are held, at + 2 is free, which makes two.
        Assert.Equal(2, rig.Host.Logs.Infos.Count(l => l.StartsWith(ProfileService.NicknameTakenLog, StringComparison.Ordinal)));
        Assert.Equal(TreeValue.Of(Nick(at)), rig.Stored("Players/earlier1/nick"));

        // His own nickname is no clash for him: registering again keeps it.
        ProfileService.OnTimestampReceivedNickname(at + 2);
        rig.Host.RunFrames(10);
        // The count staying at 2 shows that the repeat met no clash.
        Assert.Equal(2, rig.Host.Logs.Infos.Count(l => l.StartsWith(ProfileService.NicknameTakenLog, StringComparison.Ordinal)));
        Assert.Equal(Nick(at + 2), rig.Stored("Players/" + uid + "/nick")?.Text);
    }
}
