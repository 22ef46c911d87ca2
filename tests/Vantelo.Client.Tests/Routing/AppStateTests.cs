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
    private readonly Dictionary<string, int> opened = [];

    public AppStateTests()
    {
        foreach (var name in new[] { AppState.LobbyScreen, AppState.CompareScreen, AppState.ReviewScreen })
        {
            rig.Host.Loop.Screens.Register(name, () => new Screen(name));
        }
        rig.Host.Loop.Screens.Opened += s => opened[s.Name] = opened.GetValueOrDefault(s.Name) + 1;
        TableSceneManager.ChallengeViews = views;
    }

    public void Dispose() => rig.Dispose();

    private AppState App => rig.App;

    private int Opened(string name) => opened.GetValueOrDefault(name);

    private void Frames(int n = 3) => rig.Host.RunFrames(n);

    [Fact]
    public void ThereIsOnlyOneAppState()
    {
        Assert.Same(App, AppState.Install(rig.Host.Loop));
        var second = rig.Host.Loop.App.Root.Add(new Engine.Elements.Element("Copy")).AddComponent(new AppState());
        Frames(1);
        Assert.Same(App, AppState.appState);
        Assert.True(second.Element.IsDestroyed);
    }

    [Fact]
    public void ThePurchaseManagerIsCreatedOnceWhenTheAppStateComesToLife()
    {
        AppState.Uninstall();
        rig.Host.RunFrames(1);
        var created = 0;
        AppState.PurchaseManagerFactory = () => created++;
        AppState.Install(rig.Host.Loop);
        AppState.Install(rig.Host.Loop);
        rig.Host.RunFrames(1);
        Assert.Equal(1, created);
    }

    [Fact]
    public void TheLowBalanceShopButtonOpensTheLobbyShop()
    {
        AppState.lobbyManager = lobby;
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

    [Theory]
    [InlineData(999, true)]
    [InlineData(1000, false)]
    public void AfterAnNlhHandTooLowABalanceStandsTheUserUp(double balance, bool up)
    {
        rig.OpenNlh(6);
        rig.Seat("s2");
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
        var tables = Opened(AppState.TableScreen);

        rig.Table.LeaveTableYesButtonClicked();
        App.OnHandCompleted(0);
        Frames();
        rig.Run(10);

        Assert.Equal(tables, Opened(AppState.TableScreen));
        Assert.Equal(AppState.LobbyScreen, rig.Host.CurrentScreen!.Name);

        // Seated again, his hands lead on as before.
        App.LoadBecomeProTable(6);
        Frames();
        App.OnHandCompleted(0);
        rig.Run(3.5);
        Frames();
        Assert.Equal(tables + 2, Opened(AppState.TableScreen));
    }

    [Theory]
    [InlineData(98, false)]
    [InlineData(99, true)]
    [InlineData(100, false)]
    public void TheHundredthBecomeProHandShowsTheCongratulationsInsteadOfTheNextHand(long before, bool congrats)
    {
        App.LoadBecomeProTable(6);
        Frames();
        GameState.becomeProCount = before;
        var tables = Opened(AppState.TableScreen);

        App.OnHandCompleted(0);
        rig.Run(2.9);
        Assert.Equal(tables, Opened(AppState.TableScreen));
        rig.Run(0.3);
        Frames();

        Assert.Equal(before + 1, GameState.becomeProCount);
        Assert.Equal(congrats, TableSceneManager.tableSceneManager!.BecomeProCongratsPopup.IsShown);
        Assert.Equal(congrats ? tables : tables + 1, Opened(AppState.TableScreen));
        Assert.Equal(congrats, GameState.playerIsPro);
    }

    [Fact]
    public void TheCongratulationsCollectButtonStartsTheNextHand()
    {
        App.LoadBecomeProTable(6);
        Frames();
        GameState.becomeProCount = 99;
        App.OnHandCompleted(0);
        var tables = Opened(AppState.TableScreen);

        rig.Host.Tap(TableSceneManager.tableSceneManager!.BecomeProCollectButton!);
        rig.Run(3.1);
        Frames();
        Assert.Equal(tables + 1, Opened(AppState.TableScreen));
    }

    private void ChallengeWithHands(string current, params string[] unplayed)
    {
        GameState.challengeID = "c1";
        GameState.challengeOpponentDisplayName = "Pro Bob";
        GameState.unplayedChallengeHands = [current, .. unplayed];
        GameState.playedChallengeHands = [];
        GameState.challengeHandsDict = new Dictionary<string, object> { [current] = new HandRow(6, true, 12.5) };
        App.LoadChallengeTable("c1", current, 6, "u9");
        Frames();
    }

    [Fact]
    public void LoadingAChallengeHandMovesItToThePlayedHands()
    {
        ChallengeWithHands("h1", "h2");
        Assert.Equal(["h1"], GameState.playedChallengeHands);
        Assert.Equal(["h2"], GameState.unplayedChallengeHands);
        Assert.Contains("info  Pro Bob 1/2 0", views.Calls);

        App.LoadChallengeTable("c1", "h0", 6, "u9");
        Assert.Equal(["h1"], GameState.playedChallengeHands);
        Assert.Equal(["h2"], GameState.unplayedChallengeHands);
    }

    [Fact]
    public void AfterAChallengeHandTheResultShowsAndTheNextHandFollowsThreeSecondsLater()
    {
        ChallengeWithHands("h1", "h2");
        var tables = Opened(AppState.TableScreen);

        App.OnHandCompleted(20);
        Assert.Contains("result 20 Pro Bob True 12.5", views.Calls);
        rig.Run(3.1);
        Frames();

        Assert.True(rig.LogHas(AppState.CompareNotPressedLog));
        Assert.Equal("h2", GameState.challengeHandID);
        Assert.Equal(["h1", "h2"], GameState.playedChallengeHands);
        Assert.Equal(tables + 1, Opened(AppState.TableScreen));
    }

    [Fact]
    public void CompareWithinThreeSecondsOpensTheCompareAndItsBackGoesStraightToTheNextHand()
    {
        ChallengeWithHands("h1", "h2");
        App.OnHandCompleted(20);
        rig.Run(1);
        App.OnChallengeTableCompareButtonClicked();
        Frames();
        Assert.Equal(AppState.CompareScreen, rig.Host.CurrentScreen!.Name);
        Assert.Equal(GameState.CompareType.IN_BTW_CHALLENGE_PLAY, GameState.compareType);
        Assert.Equal("h1", GameState.compareHandID);
        rig.Run(2.5);
        Assert.True(rig.LogHas(AppState.ComparePressedLog));

        App.OnCompareSceneBackButtonClicked();
        Frames();
        Assert.Equal(AppState.TableScreen, rig.Host.CurrentScreen!.Name);
        Assert.Equal("h2", GameState.challengeHandID);
        Assert.Equal(GameState.CompareType.UNSET, GameState.compareType);
        Assert.Equal(0, Opened(AppState.LobbyScreen));
    }

    [Fact]
    public void TheLastHandWithTheOpponentUnfinishedShowsTheResultAtOnceWithoutConfig()
    {
        ChallengeWithHands("h1");
        GameState.challengeOpponentHasCompleted = false;
        App.StartNewChallengeHand();

        Assert.True(rig.LogHas(AppState.AllHandsCompletedLog));
        Assert.Contains("completed Pro Bob False False 0 0 0", views.Calls);
        Assert.True(TableSceneManager.tableSceneManager!.ChallengeCompletedPopup.Active);
    }

    [Theory]
    [InlineData(300.0, 200.0, 1000.0, "winner c1 Alice", 6000.0)]
    [InlineData(250.0, 250.0, 1000.0, "winner c1 Tied", 5500.0)]
    [InlineData(100.0, 200.0, 1000.0, "winner c1 Pro Bob", 5000.0)]
    public void AFinishedChallengeWaitsForItsConfigThenPaysAndRecordsTheOutcome(double mine, double theirs, double stakes, string winner, double balance)
    {
        ChallengeWithHands("h1");
        GameState.challengeOpponentHasCompleted = true;
        Action<TreeValue?>? deliver = null;
        AppState.FetchChallengeConfig = (id, callback) => deliver = callback;
        App.StartNewChallengeHand();
        Assert.False(TableSceneManager.tableSceneManager!.ChallengeCompletedPopup.Active);

        var config = TreeValue.Map(
            ("p1", TreeValue.Of("u9")),
            ("p2", TreeValue.Of(LiveTableRig.Uid)),
            ("stakes", TreeValue.Of((long)stakes)),
            ("u9", TreeValue.Map(("total_score", TreeValue.Of(theirs)))),
            (LiveTableRig.Uid, TreeValue.Map(("total_score", TreeValue.Of(mine)))));
        // The challenge's prize is paid from the credit the server issues to the winner (half to each on a tie).
        if (balance > 5000)
        {
            CreditLedger.Issue(rig.Server, LiveTableRig.Uid, CreditRecord.ChallengePrizeId("c1"), ChipText.CentsOf(balance - 5000), CreditRecord.Prize, 0);
        }
        deliver!(config);
        rig.Run(1.2);

        Assert.True(TableSceneManager.tableSceneManager!.ChallengeCompletedPopup.Active);
        Assert.Contains(winner, views.Calls);
        Assert.Contains("shown c1", views.Calls);
        Assert.Equal(balance, rig.StoredBalance);
    }

    [Fact]
    public void LeavingAChallengeTableReturnsToTheChallengeMenuAndStopsTheNextHand()
    {
        ChallengeWithHands("h1", "h2");
        AppState.lobbyManager = lobby;
        App.OnHandCompleted(0);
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
        Assert.Equal(after, GameState.reviewType);
    }

    [Fact]
    public void ReviewingAHandMissingFromTheListLoadsNothing()
    {
        App.LoadReviewHandScene(GameState.ReviewType.PRO_HAND_FROM_LOBBY, "hx", null, null);
        Frames();
        Assert.True(rig.LogHas(AppState.ReviewHandMissingLog + "hx"));
        Assert.Equal(0, Opened(AppState.ReviewScreen));

        GameState.reviewHandsDict = new Dictionary<string, object> { ["hx"] = new HandRow(9, false, 0) };
        App.LoadReviewHandScene(GameState.ReviewType.PRO_HAND_FROM_LOBBY, "hx", null, null);
        Frames();
        Assert.Equal(9, GameState.TableSize);
        Assert.Equal(1, Opened(AppState.ReviewScreen));
    }

    [Fact]
    public void ComparingAHandMissingFromTheChallengeListKeepsTheTableSizeAndStillOpens()
    {
        GameState.TableSize = 6;
        App.LoadCompareHandScene(GameState.CompareType.FROM_CHALLENGE_DETAILS, "hx", "u9", null);
        Frames();
        Assert.True(rig.LogHas(AppState.ChallengeHandMissingLog + "hx"));
        Assert.Equal(6, GameState.TableSize);
        Assert.Equal(1, Opened(AppState.CompareScreen));

        App.LoadCompareHandScene(GameState.CompareType.VANTELO_STATS_LAST_HANDS, "h3", "u9", "2");
        Assert.Equal(2, GameState.TableSize);
    }

    [Fact]
    public void TheCountersFollowThePlayersRecordAndADeletionKeepsThem()
    {
        AppState.LazyLoadAndSyncPlayerPrivateData();
        rig.Server.Set("PlayersData/" + LiveTableRig.Uid + "/NLHCount", TreeValue.Of(42L));
        rig.Server.Set("PlayersData/" + LiveTableRig.Uid + "/BecomeProCount", TreeValue.Of(7L));
        Frames();
        Assert.Equal(42, GameState.NLHCount);
        Assert.Equal(7, GameState.becomeProCount);

        rig.Server.Remove("PlayersData/" + LiveTableRig.Uid + "/NLHCount");
        Frames();
        Assert.Equal(42, GameState.NLHCount);
        Assert.True(rig.LogHas(AppState.NlhCountDeletedLog));
        AppState.Reset();
    }
}
