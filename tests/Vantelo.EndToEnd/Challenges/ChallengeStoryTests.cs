/*
 * Plays two whole challenge stories on a LaunchRig, with a ChallengeDriver acting for the player
 * and a HandLedger counting his chips from the server's side. In the first he creates the
 * challenge and it is settled; in the second he earns pro status at the practice tables and
 * answers a challenge whose creator has not played. Both rest on one sum: the balance before, less
 * the entry fee, plus what each hand won or lost, plus any prize. The ledger is opened before the
 * challenge table, so that it follows the seat from the first hand.
 */
using Vantelo.Client.Challenges;
using ChallengeMenu = Vantelo.Client.Challenges.Screens.ChallengeMenu;
using BecomePro = Vantelo.Client.Challenges.Screens.BecomePro;
using Vantelo.Client.Lobby;
using Vantelo.Client.State;
using Vantelo.Client.Table;
using Vantelo.EndToEnd.Lobby;
using Vantelo.Engine.Input;
using Vantelo.Protocol.Challenges;
using Vantelo.Protocol.Chips;
using Vantelo.Protocol.Tree;
using F = Vantelo.Protocol.Challenges.ChallengeFunctionKeys;

namespace Vantelo.EndToEnd.Challenges;

/// <summary>Challenges from a player's side: found, created, paid, played through the real table screen and settled, on one virtual clock.</summary>
public sealed class ChallengeStoryTests
{
    /// <summary>
    /// Who wins is left open: the checks on heading, winner and prize compare with a result
    /// computed from the stored challenge, so they hold for either outcome.
    /// </summary>
    [Fact]
    public void A_new_player_challenges_a_house_pro_found_by_nickname_plays_all_20_hands_and_every_chip_adds_up()
    {
        using var rig = new LaunchRig(seed: 7);
        var player = new ChallengeDriver(rig);
        player.Register("nina.new@vantelo.example", "Nina Newcomer");
        player.Buy(20000, "r1");
        var start = player.StoredBalance;
        // Taking off the 20000 just bought leaves the 5000 chips the new account had already.
        Assert.Equal(25000, start);

        // Through the lobby's challenge menu: the pro found by nickname (typed in other letters than stored), then the
        // creation screen, whose confirmation creates the challenge, charges the fee and sends the first hand to the table.
        using var ledger = new HandLedger(rig.Db.Server, ChallengePaths.ChallengesBranch, player.Uid);
        var menu = player.OpenChallengeMenu();
        menu.NicknameTextObject!.Value = "marlowtheshark";
        rig.Host.Loop.Pointer.Focus(menu.NicknameTextObject);
        player.Key(Key.Enter);
        rig.Until(() => menu.ChallengeConfig!.Element.Active, 5, "the creation screen on the pro found");
        Assert.Equal("house-marlow", menu.ChallengeConfig!.OpponentID);
        Assert.Equal(20, menu.ChallengeConfig.NumHands);
        rig.Host.Loop.Pointer.Focus(null);
        rig.Frame();
        player.Key(Key.Enter);
        rig.Until(() => TableSceneManager.tableSceneManager is { IsOpen: true }, 10, "the challenge table");
        // The id is known only once the challenge has been created, and the database paths below
        // are built from it.
        var id = GameState.challengeID!;
        Assert.Equal(start - 10000, player.StoredBalance);
        Assert.Equal(ChallengePaths.ChallengesBranch, GameState.ActivePlayersBranch);
        // Counted before the second payment below, so this one entry belongs to the menu's own
        // charge.
        Assert.Equal(1, rig.Host.Logs.Texts.Count(t => t == ChallengeEntryFee.PaidLog + id + ": 10000"));

        // Paying again (a second window opening the same challenge, a retry) charges nothing more.
        var again = 0;
        // A repeated payment still ends in the first callback, as a success; either of the other
        // two fails the test at once.
        ChallengeEntryFee.Pay(id, 20, _ => again++, () => Assert.Fail("paid already"), e => Assert.Fail(e));
        rig.Until(() => again == 1, 5, "the second payment");
        Assert.Equal(start - 10000, player.StoredBalance);

        // The static table is read again on each check because play moves on to new table screens;
        // comparing with true makes a missing table or popup count as not yet.
        player.PlayUntil(() => TableSceneManager.tableSceneManager?.OwnChallengeViews?.Completed.WinnerDecided.Active == true, 2400, "all 20 hands and the outcome");
        // Let the last notices and claims settle.
        for (var i = 0; i < 5 * LaunchRig.Fps; i++)
        {
            rig.Frame();
        }

        var config = rig.Db.Server.Get(ChallengePaths.Challenge(id) + "/config")!;
        // Works out the outcome from the stored config, seen from this player's side, to give the
        // winner and the amount paid that the checks below expect.
        var result = ChallengeResult.From(config, player.Uid, "Nina Newcomer", "Marlow Vance")!;
        // The server-side ledger and the client's own lists must agree that all 20 hands were
        // played and none is left.
        Assert.Equal(20, ledger.Finished.Count());
        Assert.Equal(20, GameState.playedChallengeHands.Count);
        Assert.Empty(GameState.unplayedChallengeHands);
        // A hand begun with 2000 and left with 1850 behind has put in 150; if it won 400 it adds
        // 250, and if it was folded it takes off 150.
        var handResults = ledger.Finished.Sum(h => h.Won - h.PutIn);
        // If the hands lost 300 in all and 20000 was paid, this would be 25000 - 10000 - 300 +
        // 20000 = 34700. With no prize the last term is zero.
        Assert.Equal(start - 10000 + handResults + result.Paid, player.StoredBalance);
        Assert.Equal(player.StoredBalance, GameState.Balance);

        var popup = TableSceneManager.tableSceneManager!.OwnChallengeViews!.Completed;
        Assert.Equal(result.IsUserWinner ? ChallengeCompletedPopup.CongratulationsHeading : ChallengeCompletedPopup.RoundOverHeading, popup.HeadingText.Content);
        Assert.Equal(result.Winner, config.Child("winner")!.Text);
        Assert.True(config.Child(player.Uid)!.Child("popup_shown")!.Bool);
        var prize = rig.Db.Server.Get(CreditRecord.PathOf(player.Uid, CreditRecord.ChallengePrizeId(id)));
        // Without a prize there may be no credit record at all; the null then compares as false,
        // which matches a paid amount of zero.
        Assert.Equal(result.Paid > 0, prize?.Child("claimed")?.Bool == true);

        // Back in the challenge menu the challenge is complete; opening its details again pays nothing more.
        rig.Host.Tap(popup.CloseButton!);
        rig.Until(() => LobbyManager.lobbyManager is { IsOpen: true } l && l.lobbyUIManager!.ChallengeMenu!.ActiveInHierarchy, 5, "the challenge menu");
        menu = LobbyManager.lobbyManager!.lobbyUIManager!.ChallengeMenu!.GetComponent<ChallengeMenu>()!;
        rig.Until(() => menu.ChallengeButtons.Count == 1, 5, "the challenge's row");
        Assert.Equal("completed", menu.ChallengeButtons[0].Status);
        // Cleared first, because the winner left over from the table would satisfy the wait below
        // before the details were loaded.
        GameState.challengeWinner = null;
        menu.ChallengeButtons[0].Press();
        rig.Until(() => GameState.challengeWinner == result.Winner, 5, "the details of the settled challenge");
        // One more second of frames gives a second payout time to show up in the balance.
        for (var i = 0; i < LaunchRig.Fps; i++)
        {
            rig.Frame();
        }
        Assert.Equal(start - 10000 + handResults + result.Paid, player.StoredBalance);
    }

    [Fact]
    public void A_player_reaches_100_practice_hands_becomes_a_pro_and_plays_a_challenge_another_player_sends_him()
    {
        using var rig = new LaunchRig(seed: 3);
        var player = new ChallengeDriver(rig);
        player.Register("pia.practice@vantelo.example", "Pia Practice");
        // A hundred hands of calling everything down cost more than the starting chips.
        player.Buy(1_000_000, "r1");

        var panel = player.OpenBecomePro();
        Assert.True(panel.Complete1000HandsText!.Active);
        panel.PlayMoreHandsButtonClicked();
        panel.BecomeProSelector!.SixPlayersSelected();
        panel.BecomeProSelector.StartGame();
        rig.Until(() => TableSceneManager.tableSceneManager is { IsOpen: true }, 5, "the practice table");
        // Holds each new text of the hand counter in the order it appeared on the button.
        var labels = new List<string>();
        // This condition also does the recording: each time it is checked it looks at the counter,
        // and only then says whether the congratulations are up.
        player.PlayUntil(() =>
        {
            var table = TableSceneManager.tableSceneManager;
            // The same text stays up for many frames, so it is added only when it differs from the
            // last one; an absent or empty label is passed over.
            if (table?.ReviewHandsButton.Label?.Content is { Length: > 0 } label && (labels.Count == 0 || labels[^1] != label))
            {
                labels.Add(label);
            }
            return table?.BecomeProCongratsPopup.IsShown == true;
        }, 6000, "100 practice hands and the congratulations", () => string.Join(",", labels) + " " + rig.Db.Server.Get(ChallengePaths.BecomeProCountOf(player.Uid)));

        var uid = player.Uid;
        // The count and the pro flag are checked on the server first, then in the client's state,
        // which has to follow without a new sign-in.
        Assert.Equal(100, rig.Db.Server.Get(ChallengePaths.BecomeProCountOf(uid))!.Long);
        Assert.True(rig.Db.Server.Get(ChallengePaths.ProFlag(uid))!.Bool);
        Assert.True(GameState.playerIsPro);
        Assert.Equal(100, GameState.becomeProCount);
        Assert.Equal("100/100", labels[^1]);
        // Requires 1/100 to 100/100 in order, so a skipped, repeated or backward step of the
        // counter fails here.
        Assert.Equal(Enumerable.Range(1, 100).Select(n => n + "/100"), labels);

        // Collecting goes on to another practice hand; the congratulations never come again.
        var table = TableSceneManager.tableSceneManager!;
        rig.Host.Tap(table.BecomeProCollectButton!);
        // Three things must hold together: the server has counted hand 101, a different table
        // object is in place, and its counter is present but blank, as the count is no longer
        // shown to a pro.
        player.PlayUntil(() => rig.Db.Server.Get(ChallengePaths.BecomeProCountOf(uid))!.Long == 101 && TableSceneManager.tableSceneManager is { } next && !ReferenceEquals(next, table) && next.ReviewHandsButton.Label?.Content == string.Empty,
            120, "the 101st hand and the table after it");
        Assert.False(TableSceneManager.tableSceneManager!.BecomeProCongratsPopup.IsShown);
        TableSceneManager.tableSceneManager!.LeaveTableYesButtonClicked();
        rig.Until(() => LobbyManager.lobbyManager is { IsOpen: true } l && l.lobbyUIManager!.BecomePro!.ActiveInHierarchy, 5, "the Become-Pro panel");
        // Looked up again through the current lobby, since the panel held from before the table
        // may belong to an earlier one.
        panel = LobbyManager.lobbyManager!.lobbyUIManager!.BecomePro!.GetComponent<BecomePro>()!;
        // A pro now, without a restart: the panel reads his inbox, empty so far.
        rig.Until(() => panel.NoChallengesText!.Active, 5, "the empty inbox");
        Assert.False(panel.Complete1000HandsText!.Active);

        // Another player, registered elsewhere, challenges the new pro.
        var rival = player.Ended(rig.AuthService.CreateUserWithEmailAsync("rudi.rival@vantelo.example", ChallengeDriver.Password)).User.Uid;
        // Only the rival's account was created, without the registration screens, so his public
        // profile is written by hand.
        rig.Db.Server.Set("Players/" + rival, TreeValue.Map(("nick", TreeValue.Of("rudi")), ("display", TreeValue.Of("Rudi Rival"))));
        // The call is made under the rival's identity with no client of his own running. He
        // therefore never plays, and his side of the challenge stays open to the end of the test.
        var reply = player.Ended(rig.Functions.CallAsync(Backend.TreeDb.TreeIdentity.User(rival), F.CreateChallenge, TreeValue.Map(
            (F.Uid, TreeValue.Of(rival)), (F.OpponentUid, TreeValue.Of(uid)), (F.TableSize, TreeValue.Of(6L)), (F.NumHands, TreeValue.Of(20L))), TestContext.Current.CancellationToken));
        var id = reply!.Child(F.Data)!.Child(F.ChallengeId)!.Text;

        // The pro's inbox lists it as received; he opens it, pays the fee and plays every hand.
        player.Buy(20000, "r2");
        // Taken after the purchase and before the challenge is opened, so only the fee and the
        // hands can change it.
        var before = player.StoredBalance;
        panel.DisplayChallengesList();
        rig.Until(() => panel.ChallengeButtons.Count == 1, 5, "the received challenge");
        Assert.Equal(id, panel.ChallengeButtons[0].ChallengeID);
        using var ledger = new HandLedger(rig.Db.Server, ChallengePaths.ChallengesBranch, uid);
        panel.ChallengeButtons[0].Press();
        rig.Until(() => TableSceneManager.tableSceneManager is { IsOpen: true }, 10, "the challenge table");
        Assert.Equal(GameState.ChallengeLoadedFrom.BECOMEPRO, GameState.challengeLoadedFrom);
        Assert.Equal(before - 10000, player.StoredBalance);

        // Here the popup must show the wait for the opponent, not a decided winner, because only
        // one side has finished.
        player.PlayUntil(() => TableSceneManager.tableSceneManager?.OwnChallengeViews?.Completed is { } popup && TableSceneManager.tableSceneManager.ChallengeCompletedPopup.Active && popup.WaitingForOpponent.Active,
            2400, "all 20 hands and the wait for the challenger");
        // Gives a settlement that comes too early time to appear before its absence is checked.
        for (var i = 0; i < 3 * LaunchRig.Fps; i++)
        {
            rig.Frame();
        }

        Assert.Equal(20, ledger.Finished.Count());
        // There is no prize term, as nothing is paid while the rival's hands are open.
        Assert.Equal(before - 10000 + ledger.Finished.Sum(h => h.Won - h.PutIn), player.StoredBalance);
        var config = rig.Db.Server.Get(ChallengePaths.Challenge(id) + "/config")!;
        Assert.Equal("completed", config.Child(uid)!.Child("status")!.Text);
        // The first story ends with this mark set; here the outcome has not been shown yet, so it
        // must still be missing.
        Assert.Null(config.Child(uid)!.Child("popup_shown"));
        Assert.Null(config.Child("winner"));
    }
}
