/*
 * Writes a small, consistent history for the signed-in player straight into the server's tree,
 * then opens the statistics panel over it and captures its first view and its worst-hands view.
 * Each hand needs several records that agree with one another: the player's index entry, the
 * finished deal, the score counts and the best results for that hand and seat. All of them are
 * written before the panel is opened. Result and Key give the stored results and score keys their
 * form.
 */
using Vantelo.App;
using Vantelo.Client.Lobby;
using Vantelo.Client.State;
using Vantelo.Client.Stats.Dashboard;
using Vantelo.Engine.Desktop.Hosting;
using Vantelo.Engine.Graphics;
using Vantelo.Protocol.Hands;
using Vantelo.Protocol.Leaderboards;
using Vantelo.Protocol.Players;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;

/// <summary>Pictures of the statistics panel over a short history written for the signed-in guest, then closes it again.</summary>
internal static class StatisticsShots
{
    /// <summary>
    /// A null Rival means nobody else's result is stored for that hand, and RivalScore is then
    /// ignored. The rows cover a rival who scored more (shot-h2, shot-h4, shot-h6), one who scored
    /// less, and none at all.
    /// </summary>
    private static readonly (string Id, string Seat, double Score, string C1, string C2, string? Rival, double RivalScore)[] Hands =
    [
        ("shot-h1", "s2", 42.5, "SA", "HK", "shot-rival", 30),
        ("shot-h2", "s5", -18, "D7", "C2", "shot-rival", 12),
        ("shot-h3", "s1", 9, "HQ", "HJ", null, 0),
        ("shot-h4", "s3", 27, "CT", "ST", "shot-ace", 64),
        ("shot-h5", "s6", -6.5, "D9", "S4", "shot-rival", -20),
        ("shot-h6", "s4", 15, "HA", "DA", "shot-ace", 15.5),
    ];

    public static void Take(DesktopHost host, EmbeddedGame game, LobbyManager lobby, Dictionary<string, Image> shots)
    {
        var uid = GameState.playerID!;
        var tree = game.Tree.Server;
        tree.Set(PlayerPaths.Players + "/shot-rival", TreeValue.Map(("display", TreeValue.Of("Marguerite R."))));
        tree.Set(PlayerPaths.Players + "/shot-ace", TreeValue.Map(("display", TreeValue.Of("Ace Walker"))));
        // The player's total is the sum of the table, 69, which falls between the two rivals' 812
        // and 20. Changing a score in Hands moves it.
        tree.Set(LeaderboardPaths.ServerAllTimeEntry(uid), new LeaderboardEntry(uid, GameState.displayName ?? "Guest", Hands.Sum(h => h.Score)).ToTree());
        tree.Set(LeaderboardPaths.ServerAllTimeEntry("shot-ace"), new LeaderboardEntry("shot-ace", "Ace Walker", 812).ToTree());
        tree.Set(LeaderboardPaths.ServerAllTimeEntry("shot-rival"), new LeaderboardEntry("shot-rival", "Marguerite R.", 20).ToTree());
        tree.Set(PlayerPaths.NlhCountOf(uid), TreeValue.Of(37L));
        var now = TimeProvider.System.GetUtcNow().ToUnixTimeMilliseconds();
        for (var i = 0; i < Hands.Length; i++)
        {
            var (id, seat, score, c1, c2, rival, rivalScore) = Hands[i];
            // Hands are spaced one hour apart with the oldest first: index 0 is six hours ago and
            // index 5 one hour ago, so none lies in the future.
            var time = now - ((Hands.Length - i) * 3_600_000L);
            tree.Set(PlayerPaths.Hands(uid) + "/" + id, new HandIndexEntry(time, score, seat, 6, 20, new HoleCards(c1, c2), "txn-" + id).ToTree());
            tree.Set(TablePaths.FinishedDeal(uid, id), TreeValue.Of(seat));
            var position = TablePaths.HandSeatId(id, seat);
            // The transaction id must equal the one in the index entry above, since both describe
            // the same played hand.
            var mine = Result(uid, "txn-" + id, score);
            if (rival is null)
            {
                // With no rival there is one score, counted once, and no secondBest entry.
                tree.Set(TablePaths.ScoreCounts(position), TreeValue.Map((Key(score), TreeValue.Of(1L))));
                tree.Set(TablePaths.BestPlayers(position), TreeValue.Map(("best", mine)));
                continue;
            }
            var theirs = Result(rival, "txn-" + rival + id, rivalScore);
            // Six results in all: the player's once, the rival's three times and -40 twice. The
            // scores serve as map keys, so a new row needs a rival score that differs from the
            // player's, and neither may be -40.
            tree.Set(TablePaths.ScoreCounts(position), TreeValue.Map((Key(score), TreeValue.Of(1L)), (Key(rivalScore), TreeValue.Of(3L)), ("-40", TreeValue.Of(2L))));
            // The higher score goes first, and a tie would favour the player. In shot-h6 the
            // rival's 15.5 beats 15, while in shot-h1 the player's 42.5 beats 30.
            tree.Set(TablePaths.BestPlayers(position), rivalScore > score
                ? TreeValue.Map(("best", theirs), ("secondBest", mine))
                : TreeValue.Map(("best", mine), ("secondBest", theirs)));
        }

        lobby.VanteloStatsButtonClicked();
        var panel = lobby.lobbyUIManager!.VanteloStats!.GetComponent<VanteloStats>()!;
        // Waits for two separate loads, the top hands run and the list of last hands, for at most
        // 600 frames. LastHands is read only once the run has finished.
        for (var frame = 0; frame < 600 && !(panel.TopHandsRun is { IsFinished: true } && panel.LastHands!.Content.Rows.Count == Hands.Length); frame++)
        {
            host.RunFrame();
        }
        for (var frame = 0; frame < 30; frame++)
        {
            host.RunFrame();
        }
        shots["statistics.png"] = host.Screenshot();
        panel.WorstHandsButtonClicked();
        for (var frame = 0; frame < 10; frame++)
        {
            host.RunFrame();
        }
        shots["statistics-worst.png"] = host.Screenshot();
        lobby.lobbyUIManager.CloseVanteloStats();
        host.RunFrame();
    }

    private static TreeValue Result(string uid, string txn, double score) =>
        TreeValue.Map(("fuid", TreeValue.Of(uid)), ("txn_id", TreeValue.Of(txn)), ("score", HandIndexEntry.ScoreValue(score)))!;

    /// <summary>
    /// Uses the game server's own formatter, so the keys match the form its storage code gives a
    /// score.
    /// </summary>
    private static string Key(double score) => Vantelo.GameServer.Storage.ScoreKey.Format(score);
}
