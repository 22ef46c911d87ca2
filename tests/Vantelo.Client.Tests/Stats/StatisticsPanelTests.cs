/*
 * Stores a small history for a guest, opens the statistics through the lobby's own buttons and
 * compares the texts, rows and chart with that history. SignInWithHistory writes the hands,
 * leaderboard entries and best results, and OpenAndLoad then waits until the figures and the three
 * lists are filled; tests that need data call them in this order. From there the tests tap rows,
 * tabs and the close button, and follow the shared game state and the current screen to see where
 * each one leads.
 */
using Vantelo.Client.Lobby;
using Vantelo.Client.State;
using Vantelo.Client.Stats.Dashboard;
using Vantelo.Client.Tests.Lobby;
using Vantelo.Protocol.Leaderboards;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Tests.Stats;

/// <summary>The statistics panel of the real lobby, signed in as a guest, over the embedded tree under the game's rules.</summary>
public sealed class StatisticsPanelTests : IDisposable
{
    private readonly LobbyRig rig = new();
    /// <summary>
    /// Set by SignInWithHistory once the guest has an id. Hand builds its paths from it, so it must
    /// not be called earlier.
    /// </summary>
    private string uid = null!;

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Looked up through the current lobby on each use, because a test that leaves for another
    /// screen and returns must not go on with the panel it had before.
    /// </summary>
    private VanteloStats Panel => rig.Lobby.lobbyUIManager!.VanteloStats!.GetComponent<VanteloStats>()!;

    private void Set(string path, TreeValue? value) => rig.Db.Server.Set(path, value);

    /// <summary>
    /// A whole score is stored as an integer and any other as a double, so both number forms get
    /// read. The transaction id follows from the player: "p1" gives "txn-p1", which the compare
    /// test expects.
    /// </summary>
    private static TreeValue Result(string fuid, double score) =>
        TreeValue.Map(("fuid", TreeValue.Of(fuid)), ("txn_id", TreeValue.Of("txn-" + fuid)), ("score", score == Math.Floor(score) ? TreeValue.Of((long)score) : TreeValue.Of(score)))!;

    /// <summary>
    /// Stores one hand of the signed-in player. A null seat or timestamp leaves that entry out
    /// altogether, which is how the incomplete hand is made.
    /// </summary>
    private void Hand(string id, string? seat, double score, long? timestamp, string c1 = "SA", string c2 = "HK")
    {
        var entries = new List<(string, TreeValue?)>
        {
            ("t_size", TreeValue.Of(6L)), ("stakes", TreeValue.Of(20L)), ("txn_id", TreeValue.Of("txn-" + id)),
            ("score", score == Math.Floor(score) ? TreeValue.Of((long)score) : TreeValue.Of(score)),
            ("hole", new HoleCards(c1, c2).ToTree()),
        };
        if (seat is not null)
        {
            entries.Add(("seat", TreeValue.Of(seat)));
            // Marks the deal as finished by the player, which opens its statistics to him.
            Set(TablePaths.FinishedDeal(uid, id), TreeValue.Of(seat));
        }
        if (timestamp is { } t)
        {
            entries.Add(("timestamp", TreeValue.Of(t)));
        }
        Set("PlayersData/" + uid + "/NLHHands/" + id, TreeValue.Map([.. entries]));
    }

    /// <summary>Four hands: a top hand, one whose best result is the user's own, one without seat or time, one that lost to a player.</summary>
    private void SignInWithHistory()
    {
        rig.LaunchToLobby();
        rig.SignInAsGuest();
        uid = GameState.playerID!;
        // With 250.5 between 900 and 100 the user ranks second, and p1 becomes the best player.
        Set(LeaderboardPaths.ServerAllTimeEntry(uid), new LeaderboardEntry(uid, "Me", 250.5).ToTree());
        Set(LeaderboardPaths.ServerAllTimeEntry("p1"), new LeaderboardEntry("p1", "Alexandrina12", 900).ToTree());
        Set(LeaderboardPaths.ServerAllTimeEntry("p2"), new LeaderboardEntry("p2", "Bo", 100).ToTree());
        Set("Players/p1", TreeValue.Map(("display", TreeValue.Of("Alexandrina12"))));
        Set("Players/p2", TreeValue.Map(("display", TreeValue.Of("Bo"))));

        Hand("hA", "s1", 40, 3_000_000);
        // Leaving out the user's own 40, all four other results lie below it, so hA counts as a
        // top hand.
        Set(TablePaths.ScoreCounts("hAs1"), TreeValue.Map(("0", TreeValue.Of(4L)), ("40", TreeValue.Of(1L))));
        Hand("hB", "s2", -25.5, 2_000_000, "D7", "C2");
        // The user holds the best result himself, so the opponent has to come from the second
        // best.
        Set(TablePaths.BestPlayers("hBs2"), TreeValue.Map(("best", Result(uid, -25.5)), ("secondBest", Result("p1", -30))));
        Hand("hC", null, 12, null);
        Hand("hD", "s3", 5, 1_000_000);
        // The only other result, 60, lies above the user's 5, so no one is below him and hD is not
        // a top hand.
        Set(TablePaths.ScoreCounts("hDs3"), TreeValue.Map(("5", TreeValue.Of(1L)), ("60", TreeValue.Of(1L))));
        Set(TablePaths.BestPlayers("hDs3"), TreeValue.Map(("best", Result("p2", 60))));
    }

    private void OpenAndLoad()
    {
        rig.Host.Tap(rig.Dashboard.VanteloStatsButton!);
        // Figures, rows and opponents arrive separately, so all of them are awaited. Opponent
        // scores are awaited in the last hands only; a test reading them in another list must wait
        // for them itself.
        rig.RunUntil(() => Panel.TopHandsRun is { IsFinished: true } && Panel.Element.ActiveInHierarchy
            && Rows(Panel.LastHands!).Count == 4 && Rows(Panel.LastHands!).All(r => r.OpponentScore!.Content != VanteloStatsHandButtonManager.LoadingText)
            && Rows(Panel.BestWins!).Count == 4 && Rows(Panel.WorstHands!).Count == 4, 5, "the figures and lists");
    }

    private static List<VanteloStatsHandButtonManager> Rows(StatsTab tab) =>
        [.. tab.Content.Rows.Select(r => r.GetComponent<VanteloStatsHandButtonManager>()!)];

    [Fact]
    public void TheFiguresAndListsShowTheStoredHistoryInOrder()
    {
        SignInWithHistory();
        OpenAndLoad();
        var panel = Panel;

        // In order: the stored all-time score, the highest hand score, the rank, the leader's name
        // cut to ten letters, and one top hand (hA) out of four.
        Assert.Equal(["250.5", "40", "2", "Alexandrin", "1/4"], new[] { panel.TotalWin, panel.BiggestWin, panel.GlobalPosition, panel.BestPlayer, panel.TopHands }.Select(t => t!.Content));
        // Newest first; hC has no time and therefore comes last.
        Assert.Equal(["txn-hA", "txn-hB", "txn-hD", "txn-hC"], Rows(panel.LastHands!).Select(r => r.txnId));
        Assert.Equal([40, 12, 5, -25.5], Rows(panel.BestWins!).Select(r => r.userScore));
        Assert.Equal([-25.5, 5, 12, 40], Rows(panel.WorstHands!).Select(r => r.userScore));

        var last = Rows(panel.LastHands!);
        Assert.Equal(VanteloStatsHandButtonManager.TimeText(3_000_000), last[0].Timestamp!.Content);
        // The last row is hC, which has no timestamp to show.
        Assert.Equal("-", last[3].Timestamp!.Content);
        Assert.Equal(["6", "20", "40"], new[] { last[0].TableSize, last[0].Stakes, last[0].YourScore }.Select(t => t!.Content));
        Assert.Equal(VanteloStatsHandButtonManager.Gain, last[0].YourScore!.Tint);
        Assert.Equal(VanteloStatsHandButtonManager.Loss, last[1].YourScore!.Tint);
        Assert.Same(panel.Cards!.GetSprite("D7"), last[1].Card1!.Sprite);
        // The best result of hB is the user's own: the row compares with the second best, cut to ten letters.
        Assert.Equal(("Alexandrin:", "-30"), (last[1].OpponentName!.Content, last[1].OpponentScore!.Content));
        // For hD the best result belongs to Bo, so it is used directly.
        Assert.Equal(("Bo:", "60"), (last[2].OpponentName!.Content, last[2].OpponentScore!.Content));
        // Without a seat there is no deal to look up results for, so hC shows the not-available
        // text.
        Assert.Equal(VanteloStatsHandButtonManager.NotAvailableText, last[3].OpponentScore!.Content);
        // The row without an opponent can be tapped as well; it opens the review.
        Assert.All(last, r => Assert.True(r.RowButton!.Interactable));

        // The chart shows the same hands, oldest on the left.
        Assert.Equal([12, 5, -25.5, 40], panel.Chart!.Scores);
        // The bar at index 2 is hB with -25.5, the only loss.
        Assert.Equal(ScoreChart.LossColor, panel.Chart.Bars[2].Tint);
    }

    [Fact]
    public void ARowOpensCompareAgainstTheBestOtherResultOrReviewWithoutOne()
    {
        SignInWithHistory();
        OpenAndLoad();
        var last = Rows(Panel.LastHands!);

        // This is hB, whose opponent is p1 from the second-best result.
        rig.Host.Tap(last[1].RowButton!);
        Assert.Contains(VanteloStatsHandButtonManager.CompareLog, rig.Host.Logs.Texts);
        Assert.Equal(GameState.CompareType.VANTELO_STATS_LAST_HANDS, GameState.compareType);
        // The user's own hand comes first and the opponent's second.
        Assert.Equal(("txn-hB", "txn-p1"), (GameState.vanteloStatsTxnId1, GameState.vanteloStatsTxnId2));
        Assert.Equal((-25.5, -30.0, true), (GameState.challengeHandUserScore, GameState.challengeHandOpponentScore, GameState.challengeHandOpponentCompleted));
        // The route took the opponent and the table size, and opens the compare screen.
        Assert.Equal(("p1", 6L), (GameState.compareOpponentID, GameState.TableSize));
        rig.RunUntil(() => rig.Host.CurrentScreen?.Name == AppState.CompareScreen, 5, "the compare screen");

        // Back from compare: the lobby again, with the statistics on the row's tab, loaded afresh.
        AppState.appState!.OnCompareSceneBackButtonClicked();
        // The lobby and the panel are open again before the lists are filled, so the wait includes
        // the four worst hands that are tapped next.
        rig.RunUntil(() => LobbyManager.lobbyManager is { IsOpen: true } && Panel.Element.ActiveInHierarchy && Panel.ShownTab == Panel.LastHands
            && Rows(Panel.WorstHands!).Count == 4, 5, "the statistics again");

        // Cleared so that the 6 checked below must come from the next row and not from the compare
        // route.
        GameState.TableSize = 0;
        rig.Host.Tap(Panel.WorstHands!.Button);
        rig.Host.RunFrames(4);
        // The worst hands run -25.5, 5, 12, 40, so index 2 is hC. It has no opponent and leads to
        // the review.
        rig.Host.Tap(Rows(Panel.WorstHands!)[2].RowButton!);
        Assert.Contains(VanteloStatsHandButtonManager.ReviewLog, rig.Host.Logs.Texts);
        Assert.Equal(GameState.ReviewType.VANTELO_STATS_WORST_HANDS, GameState.reviewType);
        Assert.Equal(("txn-hC", 6L), (GameState.txn_id, GameState.TableSize));
        rig.RunUntil(() => rig.Host.CurrentScreen?.Name == AppState.ReviewScreen, 5, "the review screen");
    }

    [Fact]
    public void TabsSwitchOneStepAFrameAndTheRouteBackSelectsTheRowsTab()
    {
        SignInWithHistory();
        OpenAndLoad();
        var panel = Panel;
        Assert.Same(panel.LastHands, panel.ShownTab);

        rig.Host.Tap(panel.BestWins!.Button);
        // A tab change is spread over several frames, so the new tab is checked only after four.
        rig.Host.RunFrames(4);
        Assert.Same(panel.BestWins, panel.ShownTab);
        Assert.True(panel.BestWins.Content.Active);
        Assert.False(panel.BestWins.Loading.Active);
        Assert.False(panel.LastHands!.Holder.Active);
        // The shown tab is marked by its button's opacity: 1 for the selected one, 0 for the one
        // left.
        Assert.Equal(1f, panel.BestWins.Button.Tint.A);
        Assert.Equal(0f, panel.LastHands.Button.Tint.A);

        // Showing the panel again for the same player keeps the rows on screen.
        var rows = panel.WorstHands!.Content.Rows.ToList();
        rig.Host.Tap(panel.Element.FindDeep("CloseButton")!);
        Assert.False(panel.Element.Active);
        // Opened straight from the lobby, the panel takes the canvas down with it when it closes.
        Assert.False(rig.Lobby.UICanvas!.Active);
        // The way back from a worst-hands row: it reopens the panel and selects that list instead
        // of the one shown last.
        rig.Lobby.DisplayVanteloStatsWorstHands();
        rig.Host.RunFrames(4);
        Assert.True(panel.Element.ActiveInHierarchy);
        Assert.Same(panel.WorstHands, panel.ShownTab);
        // The same row objects are expected, so the list was not built again.
        Assert.Equal(rows, panel.WorstHands.Content.Rows);
        // Each row knows its list, which decides the compare or review type a tap sets.
        Assert.Equal(GameState.VanteloStatsList.WORST_HANDS, Rows(panel.WorstHands)[0].vanteloStatsList);
    }

    [Fact]
    public void OpenedOverTheTableSelectionItClosesBackToIt()
    {
        rig.LaunchToLobby();
        rig.SignInAsGuest();
        rig.Lobby.NLHButtonClicked();
        rig.Host.RunFrames(1);
        var selector = rig.Lobby.lobbyUIManager!.NLHSelector!;
        selector.TutorialObject!.Active = false;
        rig.Host.Tap(selector.Element.FindDeep("VanteloStatsButton")!);
        rig.Host.RunFrames(2);
        Assert.True(Panel.Element.ActiveInHierarchy);

        rig.Host.Tap(Panel.Element.FindDeep("CloseButton")!);
        Assert.False(Panel.Element.Active);
        Assert.True(selector.Element.ActiveInHierarchy);
        // The table selection lies on the same canvas, so here the canvas must stay active after
        // closing.
        Assert.True(rig.Lobby.UICanvas!.Active);
    }

    [Fact]
    public void APlayerWithoutHandsSeesEmptyListsAndTheLevelBarFollowsHisCount()
    {
        rig.LaunchToLobby();
        rig.SignInAsGuest();
        rig.Host.Tap(rig.Dashboard.VanteloStatsButton!);
        var panel = Panel;
        // A dash or an empty list could also mean that nothing has arrived yet, so the Answered
        // flag of each list is awaited too.
        rig.RunUntil(() => panel.TopHands!.Content == "-" && panel.BiggestWin!.Content == "-" && panel.LastHands!.Answered && panel.BestWins!.Answered && panel.WorstHands!.Answered, 5, "the empty answers");
        rig.Host.RunFrames(4);

        Assert.True(panel.LastHands!.Empty.Active);
        Assert.False(panel.LastHands.Loading.Active);
        // Without stored data the total win reads 0, while the other figures show a dash.
        Assert.Equal(["0", "-", "-", "-"], new[] { panel.TotalWin, panel.BiggestWin, panel.GlobalPosition, panel.BestPlayer }.Select(t => t!.Content));
        Assert.Empty(panel.Chart!.Bars);

        // The bar follows the count in the game state, without any stored hands: 750 lies in 500
        // to 1000, which gives (750 - 500) / 500 = 0.5 after one frame.
        GameState.NLHCount = 750;
        rig.Host.RunFrames(1);
        Assert.Equal(("500", "1000", 0.5f), (panel.MinHandsPlayed!.Content, panel.MaxHandsPlayed!.Content, panel.HandsPlayedLevelBar!.FillAmount));
    }
}
