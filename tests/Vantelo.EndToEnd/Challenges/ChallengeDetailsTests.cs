/*
 * Checks what opening a challenge does to the stored balance, to the static GameState and to the
 * details screen. Most tests follow one path: build a rig, sign in, store a challenge record in
 * the server's tree, press its row through Open, then run frames until the outcome shows. Records
 * must be stored after SignIn, because their paths contain the player's id, and before Open, which
 * makes the menu read the list again. Results are read on both sides, from the screen's elements
 * and from the tree, so a popup that shows without its write, or the reverse, fails. The last test
 * builds the result popup by hand and needs no rig.
 */
using Vantelo.Client.Challenges;
using Vantelo.Client.Challenges.Screens;
using Vantelo.Client.State;
using Vantelo.Protocol.Challenges;

namespace Vantelo.EndToEnd.Challenges;

/// <summary>Opening a challenge: the entry fee once, the first unplayed hand to the table, the details and the settlement of a finished one.</summary>
public sealed class ChallengeDetailsTests
{
    /// <summary>
    /// The rows imply fees of 10000 for 20 hands, 15000 for 50 (20000 leaves 5000) and 30000 for
    /// 100. A balance equal to the fee is enough and ends at 0, while 9999 is one short and stays
    /// untouched.
    /// </summary>
    public static TheoryData<int, int, double, double, string?> FeeCases => new()
    {
        // hands, hands already played, balance, balance after, hand sent to the table (none: refused for the balance)
        { 20, 0, 10000, 0, "h000" },
        { 20, 0, 9999, 9999, null },
        { 50, 0, 20000, 5000, "h000" },
        { 100, 0, 30000, 0, "h000" },
        // A challenge of another size costs nothing; one already started costs nothing more.
        { 5, 0, 3000, 3000, "h000" },
        { 20, 2, 3000, 3000, "h002" },
    };

    [Theory]
    [MemberData(nameof(FeeCases))]
    public void Opening_charges_the_fee_while_no_hand_is_played_and_sends_the_first_unplayed_hand_to_the_table(int hands, int played, double balance, double after, string? firstHand)
    {
        using var rig = new ChallengeLobbyRig();
        rig.SignIn();
        rig.SetBalance(balance);
        // The first `played` hands get a score of 3 and the rest none, so the first unplayed hand
        // has the index `played`: with 2 played it is "h002".
        ChallengeRecords.Store(rig, "c1", [.. Enumerable.Range(0, hands).Select(i => new HandPlay(i < played ? 3 : null, null))]);
        Open(rig, "c1");
        // Waits for either outcome, so that a wrong one fails in the assertions below with its
        // values and not as a time-out.
        rig.Until(() => GameState.gameType == GameState.GameType.CHALLENGES || rig.Details.ErrorPopup!.IsShown, 3, "the table or the refusal");

        Assert.Equal(after, rig.StoredBalance);
        if (firstHand is null)
        {
            Assert.Equal(ChallengeDetails.LowBalanceMessage, rig.Details.ErrorPopupMessage!.Content);
            // A refusal must leave the game type as it was, since CHALLENGES is what marks the way
            // to the table.
            Assert.Equal(GameState.GameType.NLH, GameState.gameType);
            return;
        }
        Assert.Equal(firstHand, GameState.challengeHandID);
        Assert.Equal(ChallengePaths.ChallengesBranch, GameState.ActivePlayersBranch);
        Assert.Equal(ChallengeRecords.Opponent, GameState.challengeOpponentID);
        Assert.Equal(6, GameState.TableSize);
    }

    /// <summary>
    /// Both cases end in an error popup but with different messages: one fails at the payment, the
    /// other at reading the record.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_fee_that_cannot_be_paid_or_a_record_without_the_player_says_so_and_loads_nothing(bool unreadableBalance)
    {
        using var rig = new ChallengeLobbyRig();
        rig.SignIn();
        // 20000 covers the 10000 fee for 20 hands, so a low balance cannot be the reason for the
        // popup.
        rig.SetBalance(20000);
        ChallengeRecords.Store(rig, "c1", [.. Enumerable.Range(0, 20).Select(_ => new HandPlay(null, null))]);
        if (unreadableBalance)
        {
            // Replaces the stored balance alone. GameState.Balance still holds 20000, so the
            // client believes it can pay and the failure comes from the stored text, which is no
            // number.
            rig.Db.Server.Set(Vantelo.Protocol.Players.PlayerPaths.PlayersData + "/" + rig.Uid + "/Balance", Vantelo.Protocol.Tree.TreeValue.Of("lots"));
        }
        else
        {
            // Takes away the player's own node under config and leaves the rest of the record in
            // place.
            rig.Db.Server.Remove(ChallengePaths.Challenge("c1") + "/config/" + rig.Uid);
        }
        Open(rig, "c1");
        rig.Until(() => rig.Details.ErrorPopup!.IsShown, 3, "the error popup");

        Assert.Equal(unreadableBalance ? ChallengeDetails.FeeFailedMessage : ChallengeDetails.MalformedMessage, rig.Details.ErrorPopupMessage!.Content);
        Assert.Equal(GameState.GameType.NLH, GameState.gameType);
        // No paid mark may remain in either case: after a failed payment it would make the next
        // opening free, and in the record without the player it would bring back part of the
        // removed node.
        Assert.Null(rig.Db.Server.Get(ChallengePaths.Challenge("c1") + "/config/" + rig.Uid + "/fee_paid"));
        // Closing the error closes the details too, since nothing was shown behind it.
        rig.Back();
        Assert.False(rig.Details.Element.Active);
    }

    [Fact]
    public void A_challenge_opened_again_before_its_first_hand_is_played_is_not_charged_twice()
    {
        using var rig = new ChallengeLobbyRig();
        rig.SignIn();
        // 25000 would cover two fees of 10000, so a second charge would go through and leave 5000
        // instead of being refused. That makes 15000 proof of a single charge.
        rig.SetBalance(25000);
        ChallengeRecords.Store(rig, "c1", [.. Enumerable.Range(0, 20).Select(_ => new HandPlay(null, null))]);
        Open(rig, "c1");
        // A double click on the row opens it twice before the first answer.
        rig.Menu.ChallengeButtons.Single().Press();
        rig.Until(() => GameState.gameType == GameState.GameType.CHALLENGES, 3, "the table");
        Assert.Equal(15000, rig.StoredBalance);

        // Back in the lobby (the table left before its hand was recorded), the same challenge is opened again.
        AppState.appState!.LoadLobbyScene();
        // The screen and the static manager are both checked, because the manager of the lobby
        // that was left could still be set while the new screen loads.
        rig.Until(() => rig.Host.CurrentScreen is Vantelo.Client.Lobby.LobbyScreen && Vantelo.Client.Lobby.LobbyManager.lobbyManager is { IsOpen: true }, 3, "the lobby");
        rig.Frames(2);
        // The first opening left CHALLENGES here. Without this reset the wait after the second
        // Open would end at once and prove nothing.
        GameState.gameType = GameState.GameType.NLH;
        Open(rig, "c1");
        rig.Until(() => GameState.gameType == GameState.GameType.CHALLENGES, 3, "the table again");
        Assert.Equal(15000, rig.StoredBalance);
        // The balance the client believes must agree with the stored one after the free opening
        // too.
        Assert.Equal(15000, GameState.Balance);
    }

    /// <summary>
    /// The rows are a tie, a loss and a win. A tie pays 10000, half of the 20000 prize, and still
    /// congratulates; a loss shows the opponent's 20000 but pays 0. "SELF" stands for the player's
    /// display name, which is known only after sign-in.
    /// </summary>
    public static TheoryData<double, double, double, string, string, string, string, double> Settlements => new()
    {
        // mine, theirs, credit issued, heading, who won, amount shown, winner stored, paid
        { 120, 120, 10000, ChallengeCompletedPopup.CongratulationsHeading, ChallengeCompletedPopup.YouWonText, "10000", "Tied", 10000 },
        { 80, 120, 0, ChallengeCompletedPopup.RoundOverHeading, "Olga Opponent" + ChallengeCompletedPopup.WonPrizeSuffix, "20000", "Olga Opponent", 0 },
        { 130.5, -4, 20000, ChallengeCompletedPopup.CongratulationsHeading, ChallengeCompletedPopup.YouWonText, "20000", "SELF", 20000 },
    };

    [Theory]
    [MemberData(nameof(Settlements))]
    public void A_challenge_both_have_finished_is_settled_once_with_the_result_popup_and_later_shows_the_details_only(double mine, double theirs, double issued, string heading, string whoWon, string amount, string winner, double paid)
    {
        using var rig = new ChallengeLobbyRig();
        rig.SignIn();
        rig.SetBalance(1000);
        ChallengeRecords.Store(rig, "c1", ChallengeRecords.Finished(20, mine, theirs));
        // The credit is issued before the opening, so that the client finds it when it settles.
        // The loss row has none.
        if (issued > 0)
        {
            ChallengeRecords.Prize(rig, "c1", issued);
        }
        Open(rig, "c1");
        var details = rig.Details;
        var result = details.ChallengeCompletedView!;
        // The popup is the sign that the finished challenge was recognised; the details behind it
        // are checked further down.
        rig.Until(() => details.ChallengeCompletedPopup!.IsShown, 3, "the result popup");

        Assert.Equal(heading, result.HeadingText!.Content);
        Assert.Equal(whoWon, result.WhoWonText!.Content);
        Assert.Equal(amount, result.WinningAmount!.Content);
        Assert.True(result.WinnerDecided!.Active);
        Assert.False(result.WaitingForOpponent!.Active);
        // The popup wait says nothing about the writes, so a few more frames run before the winner
        // and the balance are read from the tree.
        rig.Frames(3);
        var expectedWinner = winner == "SELF" ? GameState.displayName : winner;
        Assert.Equal(expectedWinner, rig.Db.Server.Get(ChallengePaths.Challenge("c1") + "/config/winner")?.Text);
        // Starting from 1000, the win ends at 21000, the tie at 11000 and the loss at 1000.
        Assert.Equal(1000 + paid, rig.StoredBalance);
        Assert.Equal(ScoreLook.Cut(expectedWinner, 10), details.WinnerObject!.Content);
        Assert.Equal(20, details.ChallengeHandButtons.Count);

        // Enter closes the result, Escape the details.
        rig.Key(Vantelo.Engine.Input.Key.Enter);
        Assert.False(details.ChallengeCompletedPopup!.IsShown);
        rig.Back();
        Assert.False(details.Element.Active);

        // The second opening must find the challenge settled. A repeated claim would add `paid`
        // again, for example 41000 instead of 21000 after the win.
        Open(rig, "c1");
        rig.Frames(6);
        Assert.True(details.DetailsBody!.Active);
        Assert.False(details.ChallengeCompletedPopup.IsShown);
        Assert.Equal(1000 + paid, rig.StoredBalance);
    }

    [Fact]
    public void A_player_waiting_for_his_opponent_sees_the_details_with_the_winner_pending_and_nothing_is_settled()
    {
        using var rig = new ChallengeLobbyRig();
        rig.SignIn();
        // The player has finished all four hands and the opponent just the first, which is what
        // keeps the winner pending. The long display name tests the cut to ten characters.
        ChallengeRecords.Store(rig, "c1", [new HandPlay(12.5, 4), new HandPlay(7.456, null), new HandPlay(12, null), new HandPlay(-3.5, null)], opponentDisplay: "Bartholomew Xy");
        Open(rig, "c1");
        var details = rig.Details;
        rig.Until(() => details.DetailsBody!.Active, 3, "the details");

        Assert.Equal(ScoreLook.Pending, details.WinnerObject!.Content);
        Assert.Equal("Bartholome", details.OpponentNameObject!.Content);
        Assert.Equal("4", details.NumHandsObject!.Content);
        Assert.Equal("6", details.TableSizeObject!.Content);
        Assert.Equal("20000", details.PrizeObject!.Content);
        Assert.False(details.ChallengeCompletedPopup!.IsShown);
        // The result has not been shown yet, so no mark of it may be stored.
        Assert.Null(rig.Db.Server.Get(ChallengePaths.Challenge("c1") + "/config/" + rig.Uid + "/popup_shown"));
        var rows = details.ChallengeHandButtons;
        // Scores show at most two decimals and no trailing zeros: 7.456 becomes "7.46" and 12
        // stays "12".
        Assert.Equal(["12.5", "7.46", "12", "-3.5"], rows.Select(r => r.YouScore!.Content));
        Assert.Equal(ScoreLook.Negative, rows[3].YouScore!.Tint);
        Assert.Equal(ScoreLook.Positive, rows[0].YouScore!.Tint);
        Assert.Equal(["4", ScoreLook.Pending, ScoreLook.Pending, ScoreLook.Pending], rows.Select(r => r.OpponentScore!.Content));
        Assert.Equal(ScoreLook.PendingColor, rows[1].OpponentScore!.Tint);
    }

    [Fact]
    public void A_played_hand_opens_the_compare_screen_through_the_router_with_both_scores_once()
    {
        using var rig = new ChallengeLobbyRig();
        rig.SignIn();
        ChallengeRecords.Store(rig, "c1", [new HandPlay(5, -2, "SA", "HK"), new HandPlay(3, null)], popupShown: true);
        Open(rig, "c1");
        var details = rig.Details;
        rig.Until(() => details.DetailsBody!.Active, 3, "the details");
        var row = details.ChallengeHandButtons[0];
        Assert.Same(details.Cards!.GetSprite("SA"), row.Card1Image!.Sprite);
        Assert.Same(details.Cards.GetSprite("HK"), row.Card2Image!.Sprite);

        // Counts the audible clicks since the host started. Opening the challenge may have added
        // some, so the test compares with a count taken just before the presses.
        int Clicks() => rig.Host.Audio.Plays.Count(p => p.Player == "ButtonClickAudio" && p.Audible);
        var clicks = Clicks();
        // Both presses fall in the same frame, with none run between them. The second must add
        // neither a click sound nor another loading log entry.
        row.Press();
        row.Press();
        Assert.Equal(clicks + 1, Clicks());
        // These static fields carry the hand to the compare screen, so each must be set by the
        // press itself.
        Assert.Equal(GameState.CompareType.FROM_CHALLENGE_DETAILS, GameState.compareType);
        Assert.Equal("h000", GameState.compareHandID);
        Assert.Equal(ChallengeRecords.Opponent, GameState.compareOpponentID);
        Assert.Equal(5, GameState.challengeHandUserScore);
        Assert.Equal(-2, GameState.challengeHandOpponentScore);
        Assert.True(GameState.challengeHandOpponentCompleted);
        Assert.Equal(6, GameState.TableSize);
        Assert.Equal(1, rig.Host.Logs.Entries.Count(e => e.Text == AppState.LoadingCompareLog));
    }

    [Fact]
    public void Back_from_a_compare_opened_in_the_details_reopens_the_menu_and_the_same_challenge()
    {
        using var rig = new ChallengeLobbyRig();
        rig.SignIn();
        ChallengeRecords.Store(rig, "c1", [new HandPlay(5, -2, "SA", "HK"), new HandPlay(3, null)], popupShown: true);
        Open(rig, "c1");
        rig.Until(() => rig.Details.DetailsBody!.Active, 3, "the details");
        // Kept to tell the new lobby from the old one, whose IsOpen could satisfy the wait by
        // itself.
        var before = Vantelo.Client.Lobby.LobbyManager.lobbyManager;

        // Sets what pressing a played hand would have left, so the way back can be tested without
        // going through the compare screen.
        GameState.compareType = GameState.CompareType.FROM_CHALLENGE_DETAILS;
        AppState.appState!.OnCompareSceneBackButtonClicked();
        rig.Until(() => Vantelo.Client.Lobby.LobbyManager.lobbyManager is { IsOpen: true } l && !ReferenceEquals(l, before), 3, "the lobby again");
        // rig.Details is looked up through the current lobby manager, so this reads the new screen
        // and not the one opened before.
        rig.Until(() => rig.Details.DetailsBody!.Active, 3, "the details again");
        Assert.True(rig.Panels.ChallengeMenu!.Active);
        Assert.Equal(2, rig.Details.ChallengeHandButtons.Count);
        Assert.Equal("Me vs Olga Opponent", rig.Menu.ChallengeButtons.Single().ChallengeName);
    }

    /// <summary>
    /// Zero is the boundary: -0.5 counts as negative, 0 does not.
    /// </summary>
    [Theory]
    [InlineData(-0.5, true)]
    [InlineData(0, false)]
    public void The_result_shows_a_total_below_zero_in_red_only_and_zero_in_green_only(double total, bool red)
    {
        // The popup works on the elements it is given, so plain ones are enough here.
        var popup = new ChallengeCompletedPopup
        {
            YourScoreRed = new Vantelo.Engine.Ui.Text(),
            YourScoreGreen = new Vantelo.Engine.Ui.Text(),
            OpponentName1 = new Vantelo.Engine.Ui.Text(),
            OpponentNameScore = new Vantelo.Engine.Ui.Text(),
            WhoWonText = new Vantelo.Engine.Ui.Text(),
            HeadingText = new Vantelo.Engine.Ui.Text(),
            WinningAmount = new Vantelo.Engine.Ui.Text(),
            OpponentScoreRed = new Vantelo.Engine.Ui.Text(),
            OpponentScoreGreen = new Vantelo.Engine.Ui.Text(),
            NumHands = new Vantelo.Engine.Ui.Text(),
            TableSize = new Vantelo.Engine.Ui.Text(),
            WaitingForOpponent = new Vantelo.Engine.Elements.Element(),
            WinnerDecided = new Vantelo.Engine.Elements.Element(),
        };
        // Both totals, -0.5 and 0, lie below the opponent's 3, so the opponent wins in either case
        // and the texts below hold for both.
        popup.Init("Fourteen Chars", true, 20, 6, false, 20000, total, 3);
        Assert.Equal(red, popup.YourScoreRed.Active);
        Assert.Equal(!red, popup.YourScoreGreen.Active);
        // One label takes the shortened name, while the score caption and the winner line keep it
        // whole.
        Assert.Equal("Fourteen", popup.OpponentName1.Content);
        Assert.Equal("Fourteen Chars's Score:", popup.OpponentNameScore.Content);
        Assert.Equal("Fourteen Chars Won Prize!", popup.WhoWonText.Content);
    }

    /// <summary>
    /// Presses the challenge's row and returns without waiting for the outcome; callers wait for
    /// the table, the details or a popup themselves.
    /// </summary>
    private static void Open(ChallengeLobbyRig rig, string id)
    {
        // After an earlier Open the menu can still be showing behind the details. Then it is
        // reused, because OpenMenu starts from the dashboard button.
        var menu = rig.Panels.ChallengeMenu!.Active ? rig.Menu : rig.OpenMenu();
        // Reads the list again, so that a record stored since the menu was opened gets its row.
        // The two frames let the rows appear.
        menu.DisplayChallengesList();
        rig.Frames(2);
        // Single throws if the row is missing or listed twice.
        menu.ChallengeButtons.Single(r => r.ChallengeID == id).Press();
    }
}
