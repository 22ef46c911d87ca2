/*
 * Walks one signed-in player through the challenge menu in a single pass, from the empty list
 * through nickname search and creation screen to the paid challenge, and reads the balances only
 * once the first hand is sent.
 */
using Vantelo.Client.State;
using Vantelo.Engine.Input;
using Vantelo.GameServer.Challenges;
using Vantelo.Protocol.Challenges;

namespace Vantelo.EndToEnd.Challenges;

public sealed class ChallengeMenuStoryTests
{
    [Fact]
    public void A_registered_player_finds_a_house_pro_by_nickname_creates_a_challenge_pays_once_and_is_sent_to_its_first_hand()
    {
        using var rig = new ChallengeLobbyRig();
        rig.SignIn();
        var menu = rig.OpenMenu();
        rig.Until(() => !menu.LoadingObject!.Active, 2, "the empty list");
        Assert.True(menu.NoChallengesObject!.Active);
        Assert.False(menu.UserNotLoggedIn!.Active);

        rig.SetBalance(12000);
        menu.NicknameTextObject!.Value = HousePros.All[0].Nick;
        rig.Host.Loop.Pointer.Focus(menu.NicknameTextObject);
        rig.Key(Key.Enter);
        rig.Until(() => menu.ChallengeConfig!.Element.Active, 2, "the creation screen on the one pro found");
        var config = menu.ChallengeConfig!;
        Assert.Equal(HousePros.All[0].Uid, config.OpponentID);
        Assert.Equal(20, config.NumHands);
        Assert.Equal("20000", config.PrizeText!.Content);
        Assert.Equal("10000", config.TableFeesAmountText!.Content);

        // The search left the focus on the nickname field, so it is dropped before the Enter meant
        // for the creation screen.
        rig.Host.Loop.Pointer.Focus(null);
        rig.Frame();
        rig.Key(Key.Enter);
        rig.Until(() => GameState.gameType == GameState.GameType.CHALLENGES, 3, "the first hand to be sent to the table");
        // 12000 less one fee of 10000 leaves 2000, in the database and in the client's own copy.
        Assert.Equal(2000, rig.StoredBalance);
        Assert.Equal(2000, GameState.Balance);
        // The hand just sent has left the unplayed list, hence the one added.
        Assert.Equal(GameState.unplayedChallengeHands.Count + 1, GameState.challengeNumHands);
        Assert.Equal(ChallengePaths.ChallengesBranch, GameState.ActivePlayersBranch);
    }
}
