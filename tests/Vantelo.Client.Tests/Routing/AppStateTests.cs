/*
 * Drives the client's screen router, AppState, on a headless table rig and checks which screen
 * opens, what GameState holds and what is written to the server tree. A test sets up GameState and
 * the server, calls a router method or taps a button, lets frames or seconds pass, and then
 * asserts. The two recorders note what the router and the table ask of the lobby and the challenge
 * views, while a counter keeps how often a screen was opened. Much of the state is static, so
 * fakes and values have to be in place before the call that uses them.
 */
using Vantelo.Backend.Chips;
using Vantelo.Client.State;
using Vantelo.Client.Table;
using Vantelo.Client.Tests.Table;
using Vantelo.Engine.Screens;
using Vantelo.Protocol.Chips;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Tests.Routing;

public sealed class AppStateTests : IDisposable
{
    private readonly LiveTableRig rig = new();
    private readonly RecordingLobby lobby = new();
    private readonly RecordingChallengeViews views = new();
    /// <summary>
    /// Openings by screen name. Loading a table already raises its count, so tests take the count
    /// first and then check the difference.
    /// </summary>
    private readonly Dictionary<string, int> opened = [];

    public AppStateTests()
    {
        // Registers bare screens under these names, since the tests ask only whether they open and
        // not what they show.
        foreach (var name in new[] { AppState.LobbyScreen, AppState.CompareScreen, AppState.ReviewScreen })
        {
            rig.Host.Loop.Screens.Register(name, () => new Screen(name));
        }
        // Subscribed once the rig exists, so a screen opened while the rig was being built is not
        // counted.
        rig.Host.Loop.Screens.Opened += s => opened[s.Name] = opened.GetValueOrDefault(s.Name) + 1;
        // A static slot, filled again for each test because xUnit builds a new instance of the
        // class per test. It must be set before a challenge table loads and reports to it.
        TableSceneManager.ChallengeViews = views;
    }

    public void Dispose() => rig.Dispose();

    private AppState App => rig.App;

    private int Opened(string name) => opened.GetValueOrDefault(name);

    /// <summary>
    /// Counts frames, whereas rig.Run takes seconds. Screen changes are asserted only after some
    /// frames have run.
    /// </summary>
    private void Frames(int n = 3) => rig.Host.RunFrames(n);

    [Fact]
    public void ThereIsOnlyOneAppState()
    {
        Assert.Same(App, AppState.Install(rig.Host.Loop));
        // Adding the component by hand goes round Install, so the second copy has to notice the
        // first one itself: a frame later its element is destroyed and the static still points to
        // the first.
        var second = rig.Host.Loop.App.Root.Add(new Engine.Elements.Element("Copy")).AddComponent(new AppState());
        Frames(1);
        Assert.Same(App, AppState.appState);
        Assert.True(second.Element.IsDestroyed);
    }

    [Fact]
    public void ThePurchaseManagerIsCreatedOnceWhenTheAppStateComesToLife()
    {
        // The rig's own AppState has to go first: with one in place, Install hands back the
        // existing one and the factory would not be called.
        AppState.Uninstall();
        rig.Host.RunFrames(1);
        var created = 0;
        AppState.PurchaseManagerFactory = () => created++;
        AppState.Install(rig.Host.Loop);
        // The second Install finds the first one's AppState, so the count stays at 1.
        AppState.Install(rig.Host.Loop);
        rig.Host.RunFrames(1);
        Assert.Equal(1, created);
    }

    [Fact]
    public void TheLowBalanceShopButtonOpensTheLobbyShop()
    {
        AppState.lobbyManager = lobby;
        // With 500 the low balance popup is up as soon as the table opens; without it there would
        // be no shop button to tap.
        GameState.Balance = 500;
        rig.OpenNlh(6);
        Assert.True(rig.Table.LowBalancePopup.IsShown);

        rig.Host.Tap(rig.Table.LowBalancePopupShopButton!);
        Frames();

        Assert.Equal(["OpenShop"], lobby.Calls);
        Assert.Equal(AppState.LobbyScreen, rig.Host.CurrentScreen!.Name);
    }

    [Fact]
    public void LoadingAnNlhTableSetsTheModeBranchAndSizes()
    {
        App.LoadNLHTable(9);
        // These values and the log lines are checked before a frame has run, so the call itself
        // must set them. Only the screen change needs frames.
        Assert.Equal(GameState.GameType.NLH, GameState.gameType);
        Assert.Equal("Tables9P", GameState.ActivePlayersBranch);
        Assert.Equal(9, GameState.TableSize);
        Assert.Equal(9, GameState.nlhTableSize);
        Assert.Equal(9, GameState.numberOfPlayers);
        Assert.True(rig.LogHas(AppState.InsideLoadNlhTableLog));
        Assert.True(rig.LogHas(AppState.LoadingTableLog));
        Frames();
        Assert.Equal(AppState.TableScreen, rig.Host.CurrentScreen!.Name);
    }

    /// <summary>
    /// The limit of 1000 is inclusive: 1000 keeps the seat, 999 stands the user up and shows the
    /// popup.
    /// </summary>
    [Theory]
    [InlineData(999, true)]
    [InlineData(1000, false)]
    public void AfterAnNlhHandTooLowABalanceStandsTheUserUp(double balance, bool up)
    {
        rig.OpenNlh(6);
        rig.Seat("s2");
        // Lowered only after the user is seated, so that the check under test is the one made when
        // a hand completes and not the one made when the table opens.
        GameState.Balance = balance;

        App.OnHandCompleted(0);

        Assert.Equal(up, rig.Table.HasGotUp);
        Assert.Equal(up, rig.Table.LowBalancePopup.IsShown);
    }

    /// <summary>The table goes on drawing while the lobby loads: a hand it finishes then must not pull the player back to a table.</summary>
    [Fact]
    public void APracticeHandFinishingAfterThePlayerLeftStartsNoNextHand()
    {
        App.LoadBecomeProTable(6);
        Frames();
        GameState.becomeProCount = 1;
        // Taken after the first load, so that opening is already in the count.
        var tables = Opened(AppState.TableScreen);

        rig.Table.LeaveTableYesButtonClicked();
        App.OnHandCompleted(0);
        Frames();
        // Ten seconds go well past the three-second wait before a next hand, so a timer still
        // running would have opened a table by now.
        rig.Run(10);

        Assert.Equal(tables, Opened(AppState.TableScreen));
        Assert.Equal(AppState.LobbyScreen, rig.Host.CurrentScreen!.Name);

        // Seated again, his hands lead on as before.
        App.LoadBecomeProTable(6);
        Frames();
        App.OnHandCompleted(0);
        rig.Run(3.5);
        Frames();
        // One opening comes from loading the table again and one from the hand that follows it
        // after the wait.
        Assert.Equal(tables + 2, Opened(AppState.TableScreen));
    }

    /// <summary>The server's count after the hand, whether the player was a pro already, whether the congratulations come.</summary>
    [Theory]
    [InlineData(99, false, false)]
    [InlineData(100, false, true)]
    [InlineData(137, false, true)]
    [InlineData(101, true, false)]
    public void ThePracticeCountOfTheServerDecidesTheCongratulations(long stored, bool pro, bool congrats)
    {
        // The congratulations need a count of at least 100 and a player who is not yet a pro: 99
        // plays on, 100 and 137 congratulate, and 101 does not because that player is a pro
        // already.
        GameState.playerIsPro = pro;
        App.LoadBecomeProTable(6);
        Frames();
        // The client's own count is stale: only the server's counts.
        GameState.becomeProCount = 12;
        rig.Server.Set(BecomeProCountPath, TreeValue.Of(stored));
        var tables = Opened(AppState.TableScreen);

        App.OnHandCompleted(0);
        // Brackets the three-second wait: nothing may have opened at 2.9 seconds, and by 3.2 the
        // next hand must have followed if there are no congratulations.
        rig.Run(2.9);
        Assert.Equal(tables, Opened(AppState.TableScreen));
        rig.Run(0.3);
        Frames();

        // For a player who is not a pro, the server's count replaces the client's 12. For a pro
        // the 12 stays, although the server holds 101.
        Assert.Equal(pro ? 12 : stored, GameState.becomeProCount);
        Assert.Equal(congrats, TableSceneManager.tableSceneManager!.BecomeProCongratsPopup.IsShown);
        // The congratulations take the place of the next hand, so the table count stands still
        // while the popup is up.
        Assert.Equal(congrats ? tables : tables + 1, Opened(AppState.TableScreen));
        // Reaching the count also makes the player a pro: true after 100 and 137, still false
        // after 99.
        Assert.Equal(congrats || pro, GameState.playerIsPro);
    }

    [Fact]
    public void A_count_that_reaches_the_server_during_the_wait_congratulates_instead_of_the_next_hand_and_only_once()
    {
        App.LoadBecomeProTable(6);
        Frames();
        // One short of the limit when the hand ends, so a decision taken on this value alone would
        // lead to the next hand.
        rig.Server.Set(BecomeProCountPath, TreeValue.Of(99L));
        var tables = Opened(AppState.TableScreen);

        App.OnHandCompleted(0);
        Frames();
        // The server's record of the hand lands after the table asked.
        rig.Server.Set(BecomeProCountPath, TreeValue.Of(100L));
        // Lets the wait run out with the count now at 100: the router has to act on the newer
        // value and not on the 99 that stood there when the hand ended.
        rig.Run(3.2);
        Frames();
        Assert.True(TableSceneManager.tableSceneManager!.BecomeProCongratsPopup.IsShown);
        Assert.Equal(tables, Opened(AppState.TableScreen));

        rig.Host.Tap(TableSceneManager.tableSceneManager!.BecomeProCollectButton!);
        rig.Run(3.2);
        Frames();
        Assert.Equal(tables + 1, Opened(AppState.TableScreen));
        rig.Server.Set(BecomeProCountPath, TreeValue.Of(101L));
        // The player became a pro with the first congratulations, so a hand at 101 leads straight
        // to the next table: one opening from the collect button, one from this hand.
        App.OnHandCompleted(0);
        rig.Run(3.2);
        Frames();
        Assert.False(TableSceneManager.tableSceneManager!.BecomeProCongratsPopup.IsShown);
        Assert.Equal(tables + 2, Opened(AppState.TableScreen));
    }

    [Fact]
    public void Leaving_the_practice_table_while_its_count_is_read_starts_no_next_hand()
    {
        AppState.lobbyManager = lobby;
        App.LoadBecomeProTable(6);
        Frames();
        rig.Server.Set(BecomeProCountPath, TreeValue.Of(50L));
        var tables = Opened(AppState.TableScreen);

        App.OnHandCompleted(0);
        // No frame has run since the hand ended, so its follow-up is still pending when the player
        // leaves and has to be dropped.
        rig.Table.LeaveTableYesButtonClicked();
        Frames();
        rig.Run(3.5);
        Frames();

        Assert.Equal(tables, Opened(AppState.TableScreen));
        Assert.Equal(AppState.LobbyScreen, rig.Host.CurrentScreen!.Name);
    }

    [Fact]
    public void TheCongratulationsCollectButtonStartsTheNextHand()
    {
        App.LoadBecomeProTable(6);
        Frames();
        rig.Server.Set(BecomeProCountPath, TreeValue.Of(100L));
        App.OnHandCompleted(0);
        Frames();
        // The count was already 100 when the hand ended, so a few frames bring the popup up
        // without the three-second wait.
        Assert.True(TableSceneManager.tableSceneManager!.BecomeProCongratsPopup.IsShown);
        // Read with the popup already showing, so the difference below covers only what follows
        // the tap.
        var tables = Opened(AppState.TableScreen);

        rig.Host.Tap(TableSceneManager.tableSceneManager!.BecomeProCollectButton!);
        rig.Run(3.1);
        Frames();
        Assert.Equal(tables + 1, Opened(AppState.TableScreen));
    }

    /// <summary>
    /// Where the tests put the server's count. It has to name the same place the router reads, or
    /// the stored value would go unseen.
    /// </summary>
    private static string BecomeProCountPath => "PlayersData/" + LiveTableRig.Uid + "/BecomeProCount";

    /// <summary>`Challenges/c1` of the user (p2) against "u9" (p1) with hands h1 and h2: u9 played h1 for 12.5.</summary>
    private void StoreChallenge(bool userPlayedH1 = true, string u9Status = "pending", double? u9Total = null, double? userTotal = null, long stakes = 1000)
    {
        // A null total is passed on as a null child, which stands for a side that has no total
        // yet.
        static TreeValue? Side(string status, double? total) =>
            TreeValue.Map(("status", TreeValue.Of(status)), ("total_score", total is { } t ? TreeValue.Of(t) : null));
        // The user's side is "completed" exactly when userTotal is given, while status and total
        // of u9 are set separately. The user's score of 20 for h1 is stored even when userPlayedH1
        // is false; only the completed flag changes.
        rig.Server.Set("Challenges/c1", TreeValue.Map(
            ("config", TreeValue.Map(
                ("p1", TreeValue.Of("u9")), ("p2", TreeValue.Of(LiveTableRig.Uid)),
                ("t_size", TreeValue.Of(6L)), ("num_hands", TreeValue.Of(2L)), ("stakes", TreeValue.Of(stakes)),
                ("u9", Side(u9Status, u9Total)),
                (LiveTableRig.Uid, Side(userTotal is null ? "pending" : "completed", userTotal)))),
            ("hands", TreeValue.Map(
                ("h1", TreeValue.Map(
                    ("u9", TreeValue.Map(("completed", TreeValue.True), ("score", TreeValue.Of(12.5)))),
                    (LiveTableRig.Uid, TreeValue.Map(("completed", TreeValue.Of(userPlayedH1)), ("score", TreeValue.Of(20L)))))),
                ("h2", TreeValue.Map(
                    ("u9", TreeValue.Map(("completed", TreeValue.False), ("score", TreeValue.Of(0L)))),
                    (LiveTableRig.Uid, TreeValue.Map(("completed", TreeValue.False), ("score", TreeValue.Of(0L))))))))));
    }

    /// <summary>
    /// Brings the client to the point of playing the current hand. StoreChallenge has to run first,
    /// because the opponent's result is later read from the server tree.
    /// </summary>
    private void ChallengeWithHands(string current, params string[] unplayed)
    {
        GameState.challengeID = "c1";
        GameState.challengeOpponentDisplayName = "Pro Bob";
        // The current hand starts out among the unplayed ones, and loading the table moves it
        // over: "h1" with "h2" gives [h1, h2] here, then h1 played and h2 unplayed.
        GameState.unplayedChallengeHands = [current, .. unplayed];
        GameState.playedChallengeHands = [];
        // The details' row is stale (opened before the opponent played): the table reads the hand afresh.
        GameState.challengeHandsDict = new Dictionary<string, object> { [current] = new HandRow(6, false, 0) };
        App.LoadChallengeTable("c1", current, 6, "u9");
        Frames();
    }

    [Fact]
    public void LoadingAChallengeHandMovesItToThePlayedHands()
    {
        StoreChallenge();
        ChallengeWithHands("h1", "h2");
        Assert.Equal(["h1"], GameState.playedChallengeHands);
        Assert.Equal(["h2"], GameState.unplayedChallengeHands);
        Assert.Contains("info  Pro Bob 1/2 0", views.Calls);

        // A hand that stands in neither list moves nothing: h0 is not added to the played hands
        // and h2 stays unplayed.
        App.LoadChallengeTable("c1", "h0", 6, "u9");
        Assert.Equal(["h1"], GameState.playedChallengeHands);
        Assert.Equal(["h2"], GameState.unplayedChallengeHands);
    }

    [Fact]
    public void AfterAChallengeHandTheResultShowsAndTheNextHandFollowsThreeSecondsLater()
    {
        StoreChallenge();
        ChallengeWithHands("h1", "h2");
        var tables = Opened(AppState.TableScreen);

        App.OnHandCompleted(20);
        Frames(2);
        // The 12.5 and the True come from the server's record of h1; the row in challengeHandsDict
        // still says not completed with a score of 0.
        Assert.Contains("result 20 Pro Bob True 12.5", views.Calls);
        Assert.True(GameState.challengeHandOpponentCompleted);
        Assert.Equal(12.5, GameState.challengeHandOpponentScore);
        Assert.Equal(20, GameState.challengeHandUserScore);
        rig.Run(3.1);
        Frames();

        // The log line shows that the wait ended on the branch where compare was not pressed, the
        // one that loads h2.
        Assert.True(rig.LogHas(AppState.CompareNotPressedLog));
        Assert.Equal("h2", GameState.challengeHandID);
        Assert.Equal(["h1", "h2"], GameState.playedChallengeHands);
        Assert.Equal(tables + 1, Opened(AppState.TableScreen));
    }

    [Fact]
    public void CompareWithinThreeSecondsOpensTheCompareAndItsBackGoesStraightToTheNextHand()
    {
        StoreChallenge();
        ChallengeWithHands("h1", "h2");
        App.OnHandCompleted(20);
        rig.Run(1);
        // Pressed one second into the wait, while the timer for the next hand is still running.
        App.OnChallengeTableCompareButtonClicked();
        Frames();
        Assert.Equal(AppState.CompareScreen, rig.Host.CurrentScreen!.Name);
        Assert.Equal(GameState.CompareType.IN_BTW_CHALLENGE_PLAY, GameState.compareType);
        Assert.Equal("h1", GameState.compareHandID);
        Assert.Equal("u9", GameState.compareOpponentID);
        // What the compare screen shows is this hand's, not whatever was compared before.
        Assert.Equal((20.0, 12.5, true), (GameState.challengeHandUserScore, GameState.challengeHandOpponentScore, GameState.challengeHandOpponentCompleted));
        // Together with the first second this makes 3.5, so the timer has run out while the
        // compare screen is open. It must log the press and leave the next hand to the back
        // button.
        rig.Run(2.5);
        Assert.True(rig.LogHas(AppState.ComparePressedLog));

        App.OnCompareSceneBackButtonClicked();
        Frames();
        Assert.Equal(AppState.TableScreen, rig.Host.CurrentScreen!.Name);
        Assert.Equal("h2", GameState.challengeHandID);
        Assert.Equal(GameState.CompareType.UNSET, GameState.compareType);
        // The way from compare to h2 must not pass through the lobby, not even for a moment.
        Assert.Equal(0, Opened(AppState.LobbyScreen));
    }

    [Fact]
    public void A_result_read_before_the_server_recorded_the_hand_is_read_again()
    {
        StoreChallenge(userPlayedH1: false);
        ChallengeWithHands("h1", "h2");

        App.OnHandCompleted(20);
        Frames(2);
        // The opponent's score opens to the user only once his own play is recorded.
        Assert.DoesNotContain(views.Calls, c => c.StartsWith("result", StringComparison.Ordinal));
        rig.Server.Set("Challenges/c1/hands/h1/" + LiveTableRig.Uid + "/completed", TreeValue.True);
        // The result arrives within 0.6 seconds of the record without another call from the test,
        // so the router must be asking again by itself.
        rig.Run(0.6);

        Assert.Contains("result 20 Pro Bob True 12.5", views.Calls);
    }

    [Fact]
    public void TheLastHandWithTheOpponentUnfinishedShowsTheWaitThenTheResultOnceHeFinishes()
    {
        StoreChallenge(userTotal: 20);
        ChallengeWithHands("h1");
        ChallengeLedger.Issue(rig.Server, 1000);
        // Loading h1 emptied the list of unplayed hands, so asking for a new one leads to the end
        // of the challenge.
        App.StartNewChallengeHand();
        Frames(2);

        Assert.True(rig.LogHas(AppState.AllHandsCompletedLog));
        Assert.Contains("completed Pro Bob False False 0 0 0", views.Calls);
        Assert.True(TableSceneManager.tableSceneManager!.ChallengeCompletedPopup.Active);
        // The credit has been issued already, but it must not reach the balance while the opponent
        // is still playing.
        Assert.Equal(5000, rig.StoredBalance);

        // The opponent plays his last hand: the waiting popup turns into the result, paid once.
        rig.Server.Update("Challenges/c1/config/u9", [new("status", TreeValue.Of("completed")), new("total_score", TreeValue.Of(12.5))]);
        rig.Run(1.2);
        // The user's 20 beats 12.5, so the entry reads completed, won, prize 1000, then both
        // totals, and the balance goes from 5000 to 6000.
        Assert.Contains("completed Pro Bob True True 1000 20 12.5", views.Calls);
        Assert.Equal(6000, rig.StoredBalance);
        Assert.Equal("Alice", rig.Server.Get("Challenges/c1/config/winner")?.Text);
    }

    /// <summary>A config that says the user completed but holds no total of his yet is not settled on.</summary>
    [Fact]
    public void A_config_without_the_users_own_total_shows_the_wait_and_pays_nobody()
    {
        StoreChallenge(u9Status: "completed", u9Total: 300);
        // Sets the status alone, which leaves the user completed but without a total. Taking the
        // missing total as 0 would make it a loss against 300.
        rig.Server.Set("Challenges/c1/config/" + LiveTableRig.Uid + "/status", TreeValue.Of("completed"));
        ChallengeWithHands("h1");
        App.StartNewChallengeHand();
        rig.Run(1);

        Assert.Contains("completed Pro Bob False False 0 0 0", views.Calls);
        // Neither the popup mark nor a winner may be written while the outcome is open.
        Assert.Null(rig.Server.Get("Challenges/c1/config/" + LiveTableRig.Uid + "/popup_shown"));
        Assert.Null(rig.Server.Get("Challenges/c1/config/winner"));
    }

    /// <summary>
    /// The stored balance starts at 5000 and the stake is 1000: a win gives 6000, a tie gives half
    /// and so 5500, and a loss leaves 5000. The winner is recorded by display name, or as "Tied".
    /// </summary>
    [Theory]
    [InlineData(300.0, 200.0, 1000.0, "Alice", 6000.0)]
    [InlineData(250.0, 250.0, 1000.0, "Tied", 5500.0)]
    [InlineData(100.0, 200.0, 1000.0, "Pro Bob", 5000.0)]
    public void AFinishedChallengePaysAndRecordsTheOutcomeOnce(double mine, double theirs, double stakes, string winner, double balance)
    {
        StoreChallenge(u9Status: "completed", u9Total: theirs, userTotal: mine, stakes: (long)stakes);
        ChallengeWithHands("h1");
        // The challenge's prize is paid from the credit the server issues to the winner (half to each on a tie).
        if (balance > 5000)
        {
            // Issues just the gain the case expects, 1000 or 500. The loser has none, so no credit
            // is written for him.
            ChallengeLedger.Issue(rig.Server, balance - 5000);
        }
        App.StartNewChallengeHand();
        rig.Run(1.2);

        Assert.True(TableSceneManager.tableSceneManager!.ChallengeCompletedPopup.Active);
        Assert.Equal(winner, rig.Server.Get("Challenges/c1/config/winner")?.Text);
        Assert.True(rig.Server.Get("Challenges/c1/config/" + LiveTableRig.Uid + "/popup_shown")!.Bool);
        Assert.Equal(balance, rig.StoredBalance);
        // The client's own balance has to follow the stored one, not only the server's record.
        Assert.Equal(balance, GameState.Balance);

        // The last hand's routing run again (a retry, the I-am-back button) pays nothing more.
        App.StartNewChallengeHand();
        rig.Run(1.2);
        Assert.Equal(balance, rig.StoredBalance);
    }

    [Fact]
    public void LeavingAChallengeTableReturnsToTheChallengeMenuAndStopsTheNextHand()
    {
        StoreChallenge();
        ChallengeWithHands("h1", "h2");
        AppState.lobbyManager = lobby;
        App.OnHandCompleted(0);
        // Leaves right after the hand, inside the wait. After 3.5 seconds the current hand must
        // still be h1, which shows that h2 was not loaded.
        rig.Table.LeaveTableYesButtonClicked();
        Frames();
        rig.Run(3.5);

        Assert.Equal(["DisplayChallengeMenu"], lobby.Calls);
        Assert.Equal("h1", GameState.challengeHandID);
        Assert.Equal(AppState.LobbyScreen, rig.Host.CurrentScreen!.Name);
    }

    [Theory]
    [InlineData(GameState.CompareType.FROM_CHALLENGE_DETAILS, "DisplayCompareHandsPopupChallengeMenu")]
    [InlineData(GameState.CompareType.VANTELO_STATS_LAST_HANDS, "DisplayVanteloStatsLastHands")]
    [InlineData(GameState.CompareType.VANTELO_STATS_BEST_WINS, "DisplayVanteloStatsBestWins")]
    [InlineData(GameState.CompareType.VANTELO_STATS_WORST_HANDS, "DisplayVanteloStatsWorstHands")]
    public void BackFromCompareReopensTheRightLobbyPanel(GameState.CompareType type, string panel)
    {
        AppState.lobbyManager = lobby;
        // The type is set directly and no compare screen is opened, so the panel is chosen from
        // compareType alone. Going back then clears it to UNSET.
        GameState.compareType = type;
        App.OnCompareSceneBackButtonClicked();
        Frames();

        Assert.Equal([panel], lobby.Calls);
        Assert.Equal(GameState.CompareType.UNSET, GameState.compareType);
    }

    [Theory]
    [InlineData(GameState.ReviewType.PRO_HAND_FROM_TABLE, "DisplayReviewHandsPopup", GameState.ReviewType.PRO_HAND_FROM_TABLE)]
    [InlineData(GameState.ReviewType.TOP_NLH_HAND, "DisplayTopNLHHands", GameState.ReviewType.TOP_NLH_HAND)]
    [InlineData(GameState.ReviewType.VANTELO_STATS_BEST_WINS, "DisplayVanteloStatsBestWins", GameState.ReviewType.UNSET)]
    public void BackFromReviewReopensTheRightLobbyPanel(GameState.ReviewType type, string panel, GameState.ReviewType after)
    {
        AppState.lobbyManager = lobby;
        GameState.reviewType = type;
        App.OnReviewSceneBackButtonClicked();
        Frames();

        Assert.Equal([panel], lobby.Calls);
        // Going back clears the review type only in some cases: the stats type becomes UNSET,
        // while the table and top hand types stay as they were.
        Assert.Equal(after, GameState.reviewType);
    }

    [Fact]
    public void ReviewingAHandMissingFromTheListLoadsNothing()
    {
        // No row for "hx" is there yet, so the router can only log the id and stay where it is.
        App.LoadReviewHandScene(GameState.ReviewType.PRO_HAND_FROM_LOBBY, "hx", null, null);
        Frames();
        Assert.True(rig.LogHas(AppState.ReviewHandMissingLog + "hx"));
        Assert.Equal(0, Opened(AppState.ReviewScreen));

        GameState.reviewHandsDict = new Dictionary<string, object> { ["hx"] = new HandRow(9, false, 0) };
        App.LoadReviewHandScene(GameState.ReviewType.PRO_HAND_FROM_LOBBY, "hx", null, null);
        Frames();
        // The size comes from the row's TableSize, and the single opening belongs to this second
        // attempt.
        Assert.Equal(9, GameState.TableSize);
        Assert.Equal(1, Opened(AppState.ReviewScreen));
    }

    [Fact]
    public void ComparingAHandMissingFromTheChallengeListKeepsTheTableSizeAndStillOpens()
    {
        GameState.TableSize = 6;
        // Unlike a review, a compare goes ahead without the row: the id is logged, the size stays
        // at 6 and the screen opens.
        App.LoadCompareHandScene(GameState.CompareType.FROM_CHALLENGE_DETAILS, "hx", "u9", null);
        Frames();
        Assert.True(rig.LogHas(AppState.ChallengeHandMissingLog + "hx"));
        Assert.Equal(6, GameState.TableSize);
        Assert.Equal(1, Opened(AppState.CompareScreen));

        // The last argument carries the table size as text, so "2" sets it to 2. It takes effect
        // within the call, before a frame runs.
        App.LoadCompareHandScene(GameState.CompareType.VANTELO_STATS_LAST_HANDS, "h3", "u9", "2");
        Assert.Equal(2, GameState.TableSize);
    }

    [Fact]
    public void TheCountersFollowThePlayersRecordAndADeletionKeepsThem()
    {
        // Has to come before the values below are checked, since it is what ties the counters to
        // the player's record.
        AppState.LazyLoadAndSyncPlayerPrivateData();
        rig.Server.Set("PlayersData/" + LiveTableRig.Uid + "/NLHCount", TreeValue.Of(42L));
        rig.Server.Set("PlayersData/" + LiveTableRig.Uid + "/BecomeProCount", TreeValue.Of(7L));
        Frames();
        Assert.Equal(42, GameState.NLHCount);
        Assert.Equal(7, GameState.becomeProCount);

        rig.Server.Remove("PlayersData/" + LiveTableRig.Uid + "/NLHCount");
        Frames();
        // A removed value must not be read as zero: the counter keeps 42 and only a log line tells
        // of the deletion.
        Assert.Equal(42, GameState.NLHCount);
        Assert.True(rig.LogHas(AppState.NlhCountDeletedLog));
        AppState.Reset();
    }

    /// <summary>The server's prize credit of challenge c1 to the user.</summary>
    private static class ChallengeLedger
    {
        /// <summary>
        /// Takes chips and converts them to cents for the credit. The id is built from "c1", so the
        /// credit belongs to the challenge that StoreChallenge writes.
        /// </summary>
        public static void Issue(Vantelo.Backend.TreeDb.TreeSession server, double chips) =>
            CreditLedger.Issue(server, LiveTableRig.Uid, CreditRecord.ChallengePrizeId("c1"), ChipText.CentsOf(chips), CreditRecord.Prize, 0);
    }
}
