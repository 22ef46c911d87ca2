/*
 * Plays the game server by writing game-stream and seat-stream messages into the in-memory tree,
 * then advances the virtual clock and checks what the table made of them: seats, texts, timers,
 * balance and log lines. A typical test calls Open, sends messages with rig.Game and
 * rig.SeatMessage, and runs long enough for the dispatcher's delays to pass. Balance, round and
 * player data live in process-wide statics, which the rig resets when it is built and when it
 * closes. HeadsUpTurn, HeadsUpStart and AssertPlayingAgainst serve the two-seat tests, where the
 * user sits at s1 and the opponent at s2.
 */
using Vantelo.Client.Rewards;
using Vantelo.Client.State;
using Vantelo.Client.Table;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Tests.Table;

/// <summary>The dispatcher applying game-stream and seat-stream messages to the table, on the virtual clock.</summary>
public sealed class DispatcherTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case starts with its
    /// own rig, a balance of 5000 and message indexes from 1.
    /// </summary>
    private readonly LiveTableRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The table must be open before the seat is given, because the seat record's path is built
    /// from the branch that opening puts in GameState. Seat also announces the user with a
    /// "joining", which takes index 1, so the test's own game messages start at 2.
    /// </summary>
    private void Open(int size = 6, string seat = "s2")
    {
        rig.OpenNlh(size);
        rig.Seat(seat);
    }

    /// <summary>
    /// One winner and no credit id, so a hand ended this way names a winner without backing any
    /// payment to the stored balance.
    /// </summary>
    private static GameOverMessage PotSteal(string seat, long win, double profit = 30) =>
        new([new WinnerRecord(seat, win, (long)profit, "Everybody folded", null)], GameOverMessage.PotStealFlag, null, win, null, null, null);

    [Fact]
    public void GameMessagesWaitOneFrameAndSeatMessagesATenthOfASecond()
    {
        Open();
        rig.Game(new JoiningMessage("s5", new PlayerRecord("Bob", "u5")));
        rig.SeatMessage(new HoleMessage(new HoleCards("HA", "SK")));
        rig.Host.RunFrames(1); // the listener delivers
        // Delivery alone changes nothing on the screen: the message is queued in this frame and
        // applied in the next.
        Assert.NotEqual("Bob", rig.Display.seatObjects["s5"].PlayerName.Content);
        rig.Host.RunFrames(1);
        Assert.Equal("Bob", rig.Display.seatObjects["s5"].PlayerName.Content);
        // Checked at the moment the game message has taken effect, which shows that the seat
        // message sent right after it is on a longer delay.
        Assert.Null(rig.Display.seatObjects["s2"].Card1.card);

        rig.Run(0.1);
        Assert.Equal("HA", rig.Display.seatObjects["s2"].Card1.card);
    }

    [Fact]
    public void ABotAtAnNlhTableGetsItsSeatsBotNameAndABotPicture()
    {
        Open();
        rig.Game(new JoiningMessage("s3", new PlayerRecord("bot-17", Type: PlayerRecord.BotType)));
        rig.Run(0.1);

        var seat = rig.Display.seatObjects["s3"];
        // The name goes by the seat's number, s3 to index 3, and not by the "bot-17" in the
        // record.
        Assert.Equal(Gameplay.botNames[3], seat.PlayerName.Content);
        // The rig's random source gives 7, which skips the two placeholder indexes kept for people.
        Assert.Same(rig.Display.DummyProfilePictures[9], seat.ProfilePicture.Sprite);
    }

    /// <summary>
    /// Draws below 4 are used as they are and draws from 4 up move on by two (4 gives 6, 11 gives
    /// 13), so indexes 4 and 5 never come out.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(4, 6)]
    [InlineData(11, 13)]
    public void BotPicturesNeverUseThePeoplesPlaceholders(int drawn, int index)
    {
        Open();
        // Must follow the rig's construction, which installs its own source giving 7.
        Gameplay.RandomBelow = _ => drawn;
        rig.Game(new JoiningMessage("s4", new PlayerRecord("bot", Type: PlayerRecord.BotType)));
        rig.Run(0.1);
        Assert.Same(rig.Display.DummyProfilePictures[index], rig.Display.seatObjects["s4"].ProfilePicture.Sprite);
    }

    [Fact]
    public void AtAChallengeTableTheOpponentIsShownAsAnAgent()
    {
        GameState.challengeOpponentDisplayName = "Pro Bob";
        rig.App.LoadChallengeTable("c1", "h9", 6, "u9");
        // The challenge route does not go through OpenNlh, so the wait for the screen is repeated
        // here; the seat and the messages need an open table.
        rig.Host.RunUntil(() => TableSceneManager.tableSceneManager is { IsOpen: true }, TimeSpan.FromSeconds(1), "the table");
        rig.Host.RunFrames(2);
        rig.Seat("s2");
        rig.Game(new JoiningMessage("s4", new PlayerRecord("BotAlice", "u9")));
        rig.Run(0.1);

        // The name comes from the joining record, with "Bot" turned into "Agent"; the "Pro Bob"
        // set above is not what the seat shows.
        Assert.Equal("AgentAlice", rig.Display.seatObjects["s4"].PlayerName.Content);
        Assert.Same(rig.Display.DummyProfilePictures[Gameplay.AgentPicture], rig.Display.seatObjects["s4"].ProfilePicture.Sprite);
        Assert.NotNull(rig.Server.Get("ChallengeQ/" + LiveTableRig.Uid + "/hand_id"));
    }

    [Fact]
    public void StartingAHandDebitsTheUsersBlindAndShowsTheBalanceLessTheStack()
    {
        Open(seat: "s3");
        rig.Game(LiveTableRig.StartGame(small: "s2", big: "s3"));
        rig.Run(1.2);

        // The user at s3 posts the big blind of 20: 5000 - 20 = 4980, both in the database and in
        // GameState.
        Assert.Equal(4980, rig.StoredBalance);
        Assert.Equal(4980, GameState.Balance);
        Assert.True(GameState.gameStarted);
        Assert.Equal("h1", PlayerData.handId);
        Assert.Equal(1000, PlayerData.stakes);
        // The text leaves out the chips on the table: 4980 less the 980 left in the stack after
        // the blind gives 4000.
        Assert.Equal("4000", rig.Table.BalanceText!.Content);
    }

    [Fact]
    public void APotStealShowsTheWinnerAfterTwoSecondsForThreeThenTellsTheRouter()
    {
        Open();
        rig.Game(LiveTableRig.StartGame());
        rig.Run(0.5);
        rig.Game(PotSteal("s2", 1500));
        rig.AwardScore(30);
        rig.SeatMessage(new ScoresMessage(30));
        rig.Host.RunFrames(2);
        // Taken two frames after sending, when the game message has been delivered and applied, so
        // the ranges below measure the end-of-hand delays and not the delivery.
        var over = rig.Host.Now;

        rig.Host.RunUntil(() => rig.Display.seatObjects["s2"].WinningTextHolder.Active, TimeSpan.FromSeconds(4), "the winner");
        Assert.InRange((rig.Host.Now - over).TotalSeconds, 1.95, 2.1);
        // The percentile check is keyed by hand id and seat, "h1" and "s2". Its log line marks the
        // end of the sequence: two seconds of waiting plus three of showing the winner make five.
        rig.Host.RunUntil(() => rig.LogHas(TableSceneManager.CheckingPercentileLog + "h1s2"), TimeSpan.FromSeconds(5), "the hand's end");
        Assert.InRange((rig.Host.Now - over).TotalSeconds, 4.95, 5.1);
        Assert.False(rig.Display.seatObjects["s2"].WinningTextHolder.Active);
        Assert.Equal(Gameplay.GameOverRound, GameState.round);
        Assert.False(GameState.gameStarted);
    }

    /// <summary>
    /// The score lives in a static that outlasts the hand. The first hand leaves 80 there; the
    /// second gets no scores message and must end on the no-score path instead of reusing the 80.
    /// </summary>
    [Fact]
    public void AHandThatEndsWithoutAScoreIsNotJudgedByTheLastHandsScore()
    {
        Open();
        rig.Game(LiveTableRig.StartGame("h1"));
        rig.Run(0.5);
        rig.Game(PotSteal("s2", 1500));
        rig.AwardScore(80);
        rig.SeatMessage(new ScoresMessage(80));
        rig.Host.RunUntil(() => rig.LogHas(TableSceneManager.CheckingPercentileLog + "h1s2"), TimeSpan.FromSeconds(8), "the first hand's end");
        rig.Run(1);

        rig.Game(LiveTableRig.StartGame("h2"));
        rig.Run(0.5);
        // Starting a hand is what clears the score, before any end-of-hand code can read it.
        Assert.Equal(0, GameState.UserScore);
        rig.Game(PotSteal("s3", 30));
        rig.Host.RunUntil(() => rig.LogHas(Gameplay.NoScoreLog), TimeSpan.FromSeconds(8), "the second hand's end");

        Assert.False(rig.LogHas(TableSceneManager.CheckingPercentileLog + "h2s2"));
        // A count of one shows that the second hand did not run the check again under the first
        // hand's key either.
        Assert.Equal(1, rig.LogCount(TableSceneManager.CheckingPercentileLog + "h1s2"));
    }

    [Fact]
    public void AUserWhoTakesASeatOverDuringAHandPaysNoneOfThatHandsBlinds()
    {
        // Open is not used because the hand has to be in the stream before the user has a seat.
        rig.OpenNlh(6);
        GameState.ActivePlayersBranch = "Tables6P";
        rig.Game(LiveTableRig.StartGame(small: "s2", big: "s3"));
        rig.Game(new SettingOutMessage("s2", new PlayerRecord("Alice", LiveTableRig.Uid)));
        // The setting-out message already names Alice as the new holder of s2, so no "joining" is
        // added.
        rig.Seat("s2", announce: false);
        rig.Game(PotSteal("s2", 30));
        rig.Run(6);
        // The small blind of 10 at s2 was posted by the seat's previous holder, and so was the
        // claim to the win: the balance stays at 5000 although the user now sits there.
        Assert.Equal(5000, rig.StoredBalance);
        Assert.DoesNotContain(Gameplay.OneOfWinnersLog, rig.Host.Logs.Texts);

        rig.Game(LiveTableRig.StartGame("h2", small: "s1", big: "s2"));
        rig.Run(0.5);
        // From the next hand on the seat's blinds are the user's: 5000 - 20 = 4980.
        Assert.Equal(4980, rig.StoredBalance);
    }

    [Fact]
    public void TheUsersWinIsCreditedExactlyNeverRoundedUp()
    {
        Open();
        // Blinds on s4 and s5 keep the user's 5000 untouched until the win arrives.
        rig.Game(LiveTableRig.StartGame(small: "s4", big: "s5"));
        rig.Run(0.5);
        // The credit has to exist in the ledger before the "gameover" that refers to it by id, the
        // same order the game server keeps.
        var credit = rig.IssueWinCredit(1500.5);
        var winners = TreeValue.Map(("s2", TreeValue.Map(("winAmount", TreeValue.Of(1500.5)), ("profit", TreeValue.Of(500.5)), ("handDetail", TreeValue.Of("Pair")), ("credit", TreeValue.Of(credit)))));
        var data = TreeValue.Map(("winners", winners), ("flag", TreeValue.Of("pot-steal")));
        // Written as a raw tree so that the amounts can carry a fraction. Index 50 lies above the
        // few indexes the rig has handed out, so the message sorts last in the stream.
        rig.Server.Push(TablePaths.GamePlayOf("Tables6P", LiveTableRig.TableId), TreeValue.Map(("type", TreeValue.Of("gameover")), ("data", data), ("index", TreeValue.Of(50L)))!);
        rig.Run(0.5);

        // The whole winAmount of 1500.5 is added, not the profit of 500.5, and the half chip
        // survives.
        Assert.Equal(5000 + 1500.5, rig.StoredBalance);
        Assert.True(rig.LogHas(Gameplay.OneOfWinnersLog));
    }

    [Fact]
    public void AKickedUserWhoFoldedGetsUpAndTheRestOfTheMessageIsNotApplied()
    {
        Open();
        rig.Game(LiveTableRig.StartGame());
        rig.Run(0.2);
        // One message carries both the kick and news for the table (next seat s3, pot 777), so a
        // pot of 777 afterwards would show that handling went on past the kick.
        rig.Game(new CurrentNextMessage(new TurnAction("s2", ActionNames.Fold, 0, 1000, Kicked: true), "s3", 777));
        rig.Run(0.2);

        Assert.True(rig.Table.HasGotUp);
        Assert.NotEqual(777, PlayerData.potAmount);
        Assert.Null(rig.Actions.TurnTimerRoutine);
        Assert.Equal(0, EventListeners.ListenerCount);
        // Getting up also removes the server's seat record, so the user no longer counts as an
        // active player.
        Assert.Null(rig.Server.Get(TablePaths.ActivePlayer("Tables6P", LiveTableRig.Uid)));
    }

    [Fact]
    public void AnotherSeatBeingKickedIsAnOrdinaryAction()
    {
        Open();
        rig.Game(LiveTableRig.StartGame());
        rig.Run(0.2);
        // The same message shape as for the kicked user, but for s4: the pot is applied and the
        // turn timer starts for s5.
        rig.Game(new CurrentNextMessage(new TurnAction("s4", ActionNames.Fold, 0, 1000, Kicked: true), "s5", 60));
        rig.Run(0.2);

        Assert.False(rig.Table.HasGotUp);
        Assert.Equal(60, PlayerData.potAmount);
        Assert.NotNull(rig.Actions.TurnTimerRoutine);
    }

    /// <summary>
    /// Brings a two-seat hand to the user's turn: s1 has posted 10 and s2 20, so the pot is 30 and
    /// a call costs 10 more. The last run is longer than the tenth of a second that seat messages
    /// wait, so the buttons are live when it returns.
    /// </summary>
    private void HeadsUpTurn()
    {
        Open(2, "s1");
        rig.Game(new StartGameMessage(1000, "s1", "h1", new BlindPost("s1", 10, 990), new BlindPost("s2", 20, 980)));
        rig.Run(0.2);
        rig.Game(new CurrentNextMessage(null, "s1", 30));
        rig.SeatMessage(NextMessage.For("call_raise", 10, 40, 990));
        rig.Run(0.3);
    }

    [Fact]
    public void AHeadsUpSettingOutDuringTheUsersTurnPostsItsActionAndShowsTheWaitFourSecondsLater()
    {
        HeadsUpTurn();
        // 4990 here: 5000 less the small blind of 10.
        var before = rig.StoredBalance;

        rig.Game(new SettingOutMessage("s2", null));
        rig.Run(0.2);
        Assert.Equal(ActionNames.Call, rig.Posted().Single().Action);
        // Posting the call does not debit it. The 10 chips leave the balance only when the stream
        // reports the action back, as the next message does.
        Assert.Equal(before, rig.StoredBalance);
        Assert.False(rig.Display.PleaseWaitForOtherPlayerText.Active);
        rig.Game(new CurrentNextMessage(new TurnAction("s1", ActionNames.Call, 20, 980), null, 40));
        rig.Run(0.2);
        Assert.Equal(before - 10, rig.StoredBalance);

        // With the time already run this passes the four-second wait counted from the setting-out.
        rig.Run(4);
        Assert.True(rig.Display.PleaseWaitForOtherPlayerText.Active);
    }

    [Fact]
    public void AHeadsUpSettingOutAfterTheUsersTurnPostsNothingAndDebitsNothing()
    {
        HeadsUpTurn();
        // The user's own tap posts the one action that Assert.Single finds below, so the
        // setting-out must add no second one.
        rig.Host.Tap(rig.Actions.CheckCallButtonObject);
        rig.Game(new CurrentNextMessage(new TurnAction("s1", ActionNames.Call, 20, 980), "s2", 40));
        rig.Run(0.2);
        var before = rig.StoredBalance;

        rig.Game(new SettingOutMessage("s2", null));
        rig.Run(4.2);

        Assert.Single(rig.Posted());
        Assert.Equal(before, rig.StoredBalance);
        Assert.True(rig.LogHas(Gameplay.NotMyTurnForSettingOutLog));
        Assert.True(rig.Display.PleaseWaitForOtherPlayerText.Active);
    }

    /// <summary>
    /// No hand has started, so there is no pending action to post for the user; the dispatcher logs
    /// this and goes on.
    /// </summary>
    [Fact]
    public void AHeadsUpSettingOutBeforeTheUsersFirstTurnPostsNothing()
    {
        Open(2, "s1");
        rig.Game(new SettingOutMessage("s2", null));
        rig.Run(0.5);

        Assert.Empty(rig.Posted());
        Assert.True(rig.LogHas(Gameplay.NoCodeForSettingOutLog));
    }

    private static StartGameMessage HeadsUpStart(string hand) =>
        new(1000, "s1", hand, new BlindPost("s1", 10, 990), new BlindPost("s2", 20, 980));

    /// <summary>
    /// Requires all three signs of a present opponent, since a late setting-out could bring back
    /// the wait text, hide the seat or leave the old name.
    /// </summary>
    private void AssertPlayingAgainst(string name)
    {
        Assert.False(rig.Display.PleaseWaitForOtherPlayerText.Active);
        Assert.True(rig.Display.seatObjects["s2"].Element.Active);
        Assert.Equal(name, rig.Display.seatObjects["s2"].PlayerName.Content);
    }

    [Fact]
    public void AHeadsUpSeatTakenAgainWithinTheSettingOutsWaitIsNotWaitedFor()
    {
        Open(2, "s1");
        rig.Game(new JoiningMessage("s2", new PlayerRecord("Bob", "u5")));
        rig.Game(HeadsUpStart("h1"));
        rig.Run(0.5);

        // The server gives the freed seat to a waiting player at once and deals the next hand.
        rig.Game(new SettingOutMessage("s2", null));
        rig.Run(1);
        rig.Game(new JoiningMessage("s2", new PlayerRecord("Carol", "u6")));
        rig.Run(1);
        rig.Game(HeadsUpStart("h2"));
        // Two seconds have gone since the setting-out, so this runs beyond the end of its wait,
        // and a wait still pending would show itself.
        rig.Run(Gameplay.HeadsUpSettingOutSeconds);

        AssertPlayingAgainst("Carol");
    }

    /// <summary>
    /// No new hand is dealt after Carol sits down, so nothing else comes along to clear the marks
    /// of the player who left; her joining has to do it.
    /// </summary>
    [Fact]
    public void APlayerSittingDownInAFreedHeadsUpSeatBetweenHandsIsShownAsSeatedAtOnce()
    {
        Open(2, "s1");
        rig.Game(new JoiningMessage("s2", new PlayerRecord("Bob", "u5")));
        rig.Game(HeadsUpStart("h1"));
        rig.Game(PotSteal("s2", 30));
        rig.Run(0.5);

        rig.Game(new SettingOutMessage("s2", null));
        rig.Game(new JoiningMessage("s2", new PlayerRecord("Carol", "u6")));
        rig.Run(Gameplay.HeadsUpSettingOutSeconds);

        AssertPlayingAgainst("Carol");
        Assert.False(rig.Display.seatObjects["s2"].DarkMaskProfileHolder.Active);
        Assert.False(rig.Display.seatObjects["s2"].ActionTakenImage.Active);
    }

    [Fact]
    public void AfterAHeadsUpTimeOutTheTableOffersIAmBackWithoutWaitingForAnotherPlayer()
    {
        HeadsUpTurn();
        rig.Game(new CurrentNextMessage(new TurnAction("s1", ActionNames.Fold, 10, 990, Kicked: true), null, 30));
        // The user's own seat is the one set out here. At two seats this would normally lead to
        // the wait text, which must not cover the offer to come back after a time-out.
        rig.Game(new SettingOutMessage("s1", null));
        rig.Run(Gameplay.HeadsUpSettingOutSeconds + 1);

        Assert.True(rig.Table.HasGotUp);
        Assert.False(rig.Display.PleaseWaitForOtherPlayerText.Active);
    }

    [Fact]
    public void ALateComerAtAHeadsUpTableIsNotMisledByTheSeatsEarlierSettingOut()
    {
        Open(2, "s1");
        // What the stream holds when he sits down: a bot gave the seat up to Bob before.
        rig.Game(new JoiningMessage("s2", new PlayerRecord("bot-2", Type: PlayerRecord.BotType)));
        rig.Game(new SettingOutMessage("s2", null));
        rig.Game(new JoiningMessage("s2", new PlayerRecord("Bob", "u5")));
        rig.Seat("s1");
        rig.Game(HeadsUpStart("h1"));
        // Longer than the setting-out's wait, so a delayed effect of the old message would hit
        // Bob's seat before the check.
        rig.Run(Gameplay.HeadsUpSettingOutSeconds + 1);

        AssertPlayingAgainst("Bob");
    }

    [Fact]
    public void TheUserTakingOverASeatWaitsForTheHandToComplete()
    {
        Open(6, "s2");
        rig.Game(new SettingOutMessage("s2", new PlayerRecord("Alice", LiveTableRig.Uid)));
        rig.Run(0.2);

        // The new holder's record carries the user's own id, which sends the message down a
        // different path from a stranger taking the seat.
        Assert.True(rig.LogHas(Gameplay.ItIsMeLog));
        Assert.True(rig.Display.PleaseWaitForHandToCompleteText.Active);
        Assert.False(rig.Actions.PreSelectFoldButtonObject.Active);
        rig.Run(2);
        Assert.Equal("Alice", rig.Display.seatObjects["s2"].PlayerName.Content);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void ScoresGoToTheLeaderboardsExceptForGuests(bool guest, bool stored)
    {
        // Two rigs cannot live side by side, as both own the same statics. The field's rig is
        // closed before the guest one is built; the class's Dispose later calls it again, which
        // its disposed flag turns into a no-op.
        rig.Dispose();
        using var own = new LiveTableRig(guest: guest);
        own.OpenNlh(6);
        own.Seat("s2");
        own.SeatMessage(new ScoresMessage(12.5));
        own.Run(0.3);

        // The score reaches GameState for guests too; only the leaderboard write depends on the
        // account.
        Assert.Equal(12.5, GameState.UserScore);
        var entry = own.Server.Get(LeaderboardService.LeaderboardNew + "/Weekly/" + LiveTableRig.Uid);
        Assert.Equal(stored, entry is not null);
        if (stored)
        {
            Assert.Equal(12.5, entry!.Child("score")!.Double);
            Assert.Equal("Alice", entry.Child("display")!.Text);
        }
        else
        {
            Assert.True(own.LogHas(LeaderboardService.AnonymousSubmitLog));
        }
    }

    /// <summary>
    /// Covers three failures: an unknown seat type, a known game type without "data", and an
    /// unknown game type with it. They are pushed as raw trees because the typed messages cannot
    /// express them, with indexes above those the rig has used.
    /// </summary>
    [Fact]
    public void UnknownAndMalformedMessagesAreLoggedAndDropped()
    {
        Open();
        rig.Server.Push(TablePaths.SeatStream("Tables6P", LiveTableRig.TableId, LiveTableRig.Uid), TreeValue.Map(("type", TreeValue.Of("wink")), ("data", TreeValue.Map(("x", TreeValue.Of(1L)))))!);
        rig.Server.Push(TablePaths.GamePlayOf("Tables6P", LiveTableRig.TableId), TreeValue.Map(("type", TreeValue.Of("joining")), ("index", TreeValue.Of(100L)))!);
        rig.Server.Push(TablePaths.GamePlayOf("Tables6P", LiveTableRig.TableId), TreeValue.Map(("type", TreeValue.Of("dance")), ("data", TreeValue.Map(("x", TreeValue.Of(1L)))), ("index", TreeValue.Of(101L)))!);
        rig.Run(0.3);

        Assert.True(rig.LogHas(Gameplay.UnknownSeatTypeLog + "wink"));
        Assert.True(rig.LogHas(Gameplay.GameMissingKeysLog));
        Assert.True(rig.LogHas(Gameplay.UnknownGameTypeLog));
    }
}
