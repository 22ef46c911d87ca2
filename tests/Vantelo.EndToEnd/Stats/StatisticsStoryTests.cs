/*
 * Plays one story from guest sign-in to the statistics panel, with the client and the server
 * running in one rig. The guest checks or calls until three hands are finished, leaves the table
 * and waits until those hands are stored. A rival's results at the same hands and seats are then
 * written through the server's recorder, and Expected works out the figures from the database.
 * Only after that is the panel opened and compared, since the rival's records change the rank, the
 * best player and the top hands.
 */
using System.Globalization;
using Vantelo.Client.Lobby;
using Vantelo.Client.State;
using Vantelo.Client.Stats.Dashboard;
using Vantelo.Client.Table;
using Vantelo.EndToEnd.Lobby;
using Vantelo.GameServer.Storage;
using Vantelo.Protocol.Hands;
using Vantelo.Protocol.Leaderboards;
using Vantelo.Protocol.Players;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;
using Vantelo.Engine.Ui;

namespace Vantelo.EndToEnd.Stats;

/// <summary>A guest plays live hands, another player's results of the same positions are stored, and the statistics panel shows what the stored hands add up to.</summary>
public sealed class StatisticsStoryTests
{
    private const string Rival = "rival-uid";
    /// <summary>
    /// Twelve characters, so the panel's limit of ten for a name comes into play.
    /// </summary>
    private const string RivalName = "Pat Opponent";

    [Fact]
    public async Task TheDashboardFiguresEqualThoseComputedFromTheStoredHands()
    {
        using var rig = new LaunchRig(seed: 17);
        rig.Launch();
        rig.Until(() => LobbyManager.lobbyManager is { IsOpen: true }, 5, "the lobby");
        rig.Frame();
        var lobby = LobbyManager.lobbyManager!;
        ((Button)lobby.LoginCanvas!.FindDeep("GuestButton")!).Click();
        rig.Until(() => lobby.DashboardCanvas!.Active && !lobby.LoginCanvas.Active, 5, "the dashboard");
        // The id is read only now because the guest gets it by signing in.
        var uid = GameState.playerID!;

        lobby.NLHButtonClicked();
        var selector = lobby.lobbyUIManager!.NLHSelector!;
        rig.Frame();
        selector.TutorialObject!.GetComponent<ImageTutorial>()!.CloseButtonClicked();
        // The ledger is set up before Play is pressed, so it is in place when the first hand
        // starts.
        using var ledger = new HandLedger(rig.Db.Server, AppState.NlhBranch(6), uid);
        selector.PlayButton!.Click();
        rig.Until(() => TableSceneManager.tableSceneManager is { IsOpen: true }, 3, "the table screen");
        // The callback taps check or call whenever the buttons are up; without it the player would
        // run out of time instead of finishing hands.
        rig.Until(() => ledger.Finished.Count() >= 3, 600, "three finished hands", eachFrame: () =>
        {
            if (TableSceneManager.tableSceneManager?.playerActions is { AreActionButtonsShown: true } actions)
            {
                rig.Host.Tap(actions.CheckCallButtonObject);
            }
        });
        var table = TableSceneManager.tableSceneManager!;
        table.BackButtonClicked();
        table.LeaveTableYesButtonClicked();
        // Leaving builds a new lobby. Comparing with the old reference keeps the wait from ending
        // on the lobby that was left, and later steps go through the static again for the same
        // reason.
        rig.Until(() => LobbyManager.lobbyManager is { IsOpen: true } l && !ReferenceEquals(l, lobby), 5, "the lobby again");
        rig.Frame();

        var indexPath = PlayerPaths.Hands(uid);
        // Storing goes on after the hand ends, so three things must hold: the recorder is idle, no
        // hand is pending, and the index has one entry per distinct finished hand. A missing index
        // gives a null count, which equals no number, so the wait goes on.
        rig.Until(() => rig.Server.Recorder.IdleAsync().IsCompleted && rig.Db.Server.Get(ServerPaths.PendingHands) is null
            && rig.Db.Server.Get(indexPath)?.ChildCount == ledger.Finished.Select(h => h.HandId).Distinct().Count(), 10, "the hands stored");

        // Another player has played the same positions, better on some and worse on others.
        rig.Db.Server.Set(PlayerPaths.Players + "/" + Rival, TreeValue.Map(("display", TreeValue.Of(RivalName))));
        var mine = rig.Db.Server.Get(indexPath)!.Children.ToList();
        for (var i = 0; i < mine.Count; i++)
        {
            var entry = HandIndexEntry.FromTree(mine[i].Value)!;
            // Even positions put the rival 7.5 below the user, odd ones 9 above. With user scores
            // of 20, 5 and -10 the rival gets 12.5, 14 and -17.5, so the user is ahead on the
            // first and third.
            var score = entry.Score + (i % 2 == 0 ? -7.5 : 9);
            // Same hand id and seat as the user's entry, so both scores land in the same score
            // counts; the transaction id differs.
            await rig.Server.Recorder.RecordAsync(new StoredHand("rival-" + i.ToString(CultureInfo.InvariantCulture), mine[i].Key, 6, entry.Stakes, entry.Timestamp + 1,
                [new StoredPlayer(Rival, entry.Seat, RivalName, new HoleCards("SA", "SK"), score)], [TreeValue.Of("gamelog")!]));
        }

        var expected = Expected(rig, uid);
        var panelElement = LobbyManager.lobbyManager!.lobbyUIManager!.VanteloStats!;
        var panel = panelElement.GetComponent<VanteloStats>()!;
        LobbyManager.lobbyManager.VanteloStatsButtonClicked();
        // Reads the rows afresh at each call, because they fill in while the panel loads.
        List<VanteloStatsHandButtonManager> Rows(StatsTab tab) => [.. tab.Content.Rows.Select(r => r.GetComponent<VanteloStatsHandButtonManager>()!)];
        // The parts of the panel load separately, so each is waited for, opponent names included.
        rig.Until(() => panel.TopHandsRun is { IsFinished: true } && panel.BestPlayer!.Content != VanteloStats.LoadingText
            && Rows(panel.LastHands!).Count == expected.Last.Count && Rows(panel.LastHands!).All(r => r.OpponentName!.Content.Length > 0)
            && Rows(panel.BestWins!).Count == expected.Last.Count, 10, "the panel loaded");

        // The labels must stand in the order in which Expected fills Figures.
        Assert.Equal(expected.Figures, new[] { panel.TotalWin, panel.BiggestWin, panel.GlobalPosition, panel.BestPlayer, panel.TopHands }.Select(t => t!.Content));
        // The rival did worse on every other position: those are the user's top hands.
        Assert.Equal(((mine.Count + 1) / 2).ToString(CultureInfo.InvariantCulture) + "/" + mine.Count.ToString(CultureInfo.InvariantCulture), panel.TopHands!.Content);
        Assert.Equal(expected.Last, Rows(panel.LastHands!).Select(r => r.txnId));
        Assert.Equal(expected.ByScore, Rows(panel.BestWins!).Select(r => r.userScore));
        Assert.All(Rows(panel.LastHands!), r =>
        {
            Assert.Equal("Pat Oppone:", r.OpponentName!.Content);
            Assert.Equal(Rival, r.opponentFuid);
        });
    }

    /// <summary>
    /// Figures holds total, biggest win, rank, best player and top hands, in that order; Last holds
    /// transaction ids, newest first, and ByScore the scores from high to low.
    /// </summary>
    private sealed record Expectation(string[] Figures, List<string> Last, List<double> ByScore);

    /// <summary>The figures worked out from the stored records alone, without the client's services.</summary>
    private static Expectation Expected(LaunchRig rig, string uid)
    {
        var hands = rig.Db.Server.Get(PlayerPaths.Hands(uid))!.Children.Select(c => (Id: c.Key, Entry: HandIndexEntry.FromTree(c.Value)!)).ToList();
        var board = rig.Db.Server.Get(LeaderboardPaths.ServerAllTime)!.Children.Values.Select(LeaderboardEntry.FromTree).Select(e => e!).ToList();
        // Single also checks that the user has exactly one entry on the board, so the index search
        // below cannot miss.
        var total = board.Single(e => e.Fuid == uid).Score;
        var rank = board.OrderByDescending(e => e.Score).ToList().FindIndex(e => e.Fuid == uid) + 1;
        var best = board.MaxBy(e => e.Score)!.Display;
        var top = 0;
        foreach (var (id, entry) in hands)
        {
            var counts = rig.Db.Server.Get(TablePaths.ScoreCounts(TablePaths.HandSeatId(id, entry.Seat)))!.Children
                .Select(c => (Score: double.Parse(c.Key, NumberStyles.Float, CultureInfo.InvariantCulture), Count: c.Value.Long)).ToList();
            // The counts include the user's own result, hence the minus one.
            var others = counts.Sum(c => c.Count) - 1;
            var below = counts.Where(c => c.Score < entry.Score).Sum(c => c.Count);
            // A top hand beats at least 80 percent of the other results; equal scores do not count
            // as beaten. With 20 for the user and 12.5 for the rival, one of one is below, which
            // is 100 percent. Without other results there is no share to take.
            if (others > 0 && below * 100.0 / others >= 80)
            {
                top++;
            }
        }
        // At most two decimals, with trailing zeros dropped: 12.50 reads 12.5 and 12 stays 12.
        string Text(double v) => v.ToString("0.##", CultureInfo.InvariantCulture);
        return new Expectation(
            [Text(total), Text(hands.Max(h => h.Entry.Score)), rank.ToString(CultureInfo.InvariantCulture), best.Length > 10 ? best[..10] : best,
                top.ToString(CultureInfo.InvariantCulture) + "/" + hands.Count.ToString(CultureInfo.InvariantCulture)],
            [.. hands.OrderByDescending(h => h.Entry.Timestamp).Take(10).Select(h => h.Entry.TxnId)],
            [.. hands.Select(h => h.Entry.Score).OrderDescending()]);
    }
}
