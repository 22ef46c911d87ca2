/*
 * Exercises the screen on which a player challenges a pro, from the choice of 20, 50 or 100 hands
 * to the stored challenge. OpenOn brings up the screen for a given pro and Choose presses one of
 * the hand-count buttons. The tests then check the prize and fee shown, press create, and look at
 * the popup, the player's balance and his list of challenges in the database. A creation can stop
 * at the screen's own balance check or at the server, and both must leave the balance untouched.
 */
using Vantelo.Client.Challenges.Screens;
using Vantelo.Client.State;
using Vantelo.GameServer.Challenges;
using Vantelo.Protocol.Challenges;

namespace Vantelo.EndToEnd.Challenges;

/// <summary>The creation screen: the hand-count choice with its prize and fee, the balance check, and what one press creates.</summary>
public sealed class ChallengeCreationTests
{
    [Theory]
    [InlineData(20, "20000", "10000")]
    [InlineData(50, "33000", "15000")]
    [InlineData(100, "65000", "30000")]
    public void Each_hand_count_shows_its_prize_and_fee_and_opening_anew_chooses_20(long hands, string prize, string fee)
    {
        using var rig = new ChallengeLobbyRig();
        rig.SignIn();
        var config = OpenOn(rig, HousePros.All[0]);
        Choose(config, hands);
        Assert.Equal(hands, config.NumHands);
        Assert.Equal(prize, config.PrizeText!.Content);
        Assert.Equal(fee, config.TableFeesAmountText!.Content);
        Assert.Equal(hands == 20, config.TwentyHandsButton!.Tint.A == 1f);
        Assert.Equal(hands == 50, config.FiftyHandsButton!.Tint.A == 1f);
        Assert.Equal(hands == 100, config.HundredHandsButton!.Tint.A == 1f);

        config.BackButtonClicked();
        // Opened for another pro after a choice of 50 or 100, the screen must be back at 20 hands
        // with a prize of 20000.
        config = OpenOn(rig, HousePros.All[1]);
        Assert.Equal(20, config.NumHands);
        Assert.Equal("20000", config.PrizeText!.Content);
    }

    /// <summary>
    /// The screen opens on 20 hands, whose fee is 10000: a balance of 10000 is just enough and 9999
    /// is not.
    /// </summary>
    [Theory]
    [InlineData(10000, true)]
    [InlineData(9999, false)]
    public void A_balance_equal_to_the_fee_may_create_and_one_chip_less_is_refused_before_anything_is_sent(double balance, bool created)
    {
        using var rig = new ChallengeLobbyRig();
        rig.SignIn();
        rig.SetBalance(balance);
        var config = OpenOn(rig, HousePros.All[0]);
        config.CreateChallengeButtonClicked();
        // The second press comes before any frame has run and must not create a second challenge
        // or charge the fee twice.
        config.CreateChallengeButtonClicked();
        rig.Frames(3);

        var index = rig.Db.Server.Get(ChallengePaths.PlayerChallenges(rig.Uid));
        // Nothing is stored at the path when no challenge was made, so a missing index counts as
        // 0.
        Assert.Equal(created ? 1 : 0, index?.Children.Count ?? 0);
        Assert.Equal(!created, config.ErrorPopup!.IsShown);
        if (!created)
        {
            Assert.Equal(ChallengeConfig.LowBalanceMessage, config.ErrorPopupMessage!.Content);
            // The button stays usable after the refusal, so the player can try again.
            Assert.True(config.CreateChallengeButton!.Interactable);
            Assert.Equal(balance, rig.StoredBalance);
            // The error popup's button closes it and the creation screen.
            config.GoBackButtonClicked();
            Assert.False(config.Element.Active);
            return;
        }
        rig.Until(() => GameState.gameType == GameState.GameType.CHALLENGES, 2, "the first hand to be sent to the table");
        // 10000 less one fee of 10000 leaves 0.
        Assert.Equal(0, rig.StoredBalance);
    }

    [Fact]
    public void A_refused_creation_shows_the_error_popup_and_gives_the_button_back()
    {
        using var rig = new ChallengeLobbyRig();
        rig.SignIn();
        // More than the fee, so the balance check passes and the refusal has to come from the
        // server.
        rig.SetBalance(50000);
        // A player who is not a pro cannot be challenged; the server refuses.
        rig.Player("plain", "plainjane", "Plain Jane", pro: false);
        var menu = rig.OpenMenu();
        menu.SetupChallengeConfig("plain", "plainjane", "Plain Jane", null);
        var config = menu.ChallengeConfig!;
        config.CreateChallengeButtonClicked();
        rig.Frames(3);
        Assert.True(config.ErrorPopup!.IsShown);
        Assert.False(config.LoadingPopup!.IsShown);
        Assert.True(config.CreateChallengeButton!.Interactable);
        // No fee may be lost and no challenge left behind when the server refuses.
        Assert.Equal(50000, rig.StoredBalance);
        Assert.Null(rig.Db.Server.Get(ChallengePaths.PlayerChallenges(rig.Uid)));
    }

    /// <summary>
    /// Opens the menu only if it is not already showing, so a test can call this again after going
    /// back. One frame runs before the screen is returned.
    /// </summary>
    private static ChallengeConfig OpenOn(ChallengeLobbyRig rig, HousePro pro)
    {
        var menu = rig.Lobby.lobbyUIManager!.ChallengeMenu!.Active ? rig.Menu : rig.OpenMenu();
        menu.SetupChallengeConfig(pro.Uid, pro.Nick, pro.Display, null);
        rig.Frame();
        return menu.ChallengeConfig!;
    }

    /// <summary>
    /// Any number other than 50 or 100 presses the button for 20 hands.
    /// </summary>
    private static void Choose(ChallengeConfig config, long hands)
    {
        switch (hands)
        {
            case 50:
                config.FiftyHandsButtonClicked();
                break;
            case 100:
                config.HundredHandsButtonClicked();
                break;
            default:
                config.TwentyHandsButtonClicked();
                break;
        }
    }
}
