/*
 * Checks what a finished hand leaves in the tree: its record, the player's index and count, the
 * ranking total, the score counts and best players of a position, and the rewards announced. Some
 * tests play hands with a scripted client and compare the store with what the client was told,
 * while others give the recorder a made-up StoredHand with chosen scores. A position is a hand id
 * joined with a seat, so results of the same deal from different tables meet there, and the txn id
 * tells one playing from another. The remaining tests cover a job left unfinished, access for
 * players and the format of score keys.
 */
using Vantelo.Protocol.Rewards;
using Vantelo.GameServer.Rewards;
using Vantelo.Protocol.Leaderboards;
using Vantelo.Protocol.Players;
using Vantelo.GameServer.Storage;
using Vantelo.GameServer.Tests.Support;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;
using Vantelo.Testing.Protocol;

namespace Vantelo.GameServer.Tests.Storage;

public sealed class HandStorageTests
{
    /// <summary>
    /// Listed in ordinal order because the test sorts an entry's keys that way before comparing.
    /// The comparison is exact, so a new key in the index entry has to be added here.
    /// </summary>
    private static readonly string[] IndexKeys = ["hole", "score", "seat", "stakes", "t_size", "timestamp", "txn_id"];

    [Fact]
    public void Every_hand_a_user_plays_is_stored_indexed_counted_and_ranked()
    {
        using var harness = new ServerHarness();
        var client = harness.Join("u1", 6);
        harness.RunUntil(() => client.HandsOver >= 4, TimeSpan.FromMinutes(20), "four hands");
        harness.Advance(TimeSpan.FromSeconds(1));

        var index = harness.Get(PlayerPaths.PlayersData + "/u1/" + TablePaths.NlhHands)!;
        var hands = client.GameOfType(GameMessageTypes.StartGame).Select(m => ((StartGameMessage)GameStreamEntry.FromTree(m)!.Message).HandId).ToList();
        // A further hand may have started by now, and it is not in the index yet. With five starts
        // and four endings, the first four ids are kept.
        var finished = hands.Take(client.HandsOver).ToList();
        Assert.Equal(finished.Order(StringComparer.Ordinal), index.Children.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(finished.Count, finished.Distinct().Count());
        Assert.Equal((long)finished.Count, harness.Get(PlayerPaths.NlhCountOf("u1"))!.Long);

        // Scores are in order of arrival, so scores[i] belongs to finished[i]; the loop depends on
        // that pairing.
        var scores = client.SeatOfType(SeatMessageTypes.Scores).Select(m => ((ScoresMessage)SeatMessage.FromTree(m)!).Score).ToList();
        var total = 0.0;
        for (var i = 0; i < finished.Count; i++)
        {
            var entry = index.Child(finished[i])!;
            Assert.Equal(IndexKeys, entry.Children.Keys.Order(StringComparer.Ordinal));
            Assert.Equal(client.Seat, entry.Child("seat")!.Text);
            Assert.Equal(6L, entry.Child("t_size")!.Long);
            Assert.Equal(1000L, entry.Child("stakes")!.Long);
            Assert.Equal(scores[i], entry.Child("score")!.Double);
            total += scores[i];

            var handSeatId = TablePaths.HandSeatId(finished[i], client.Seat!);
            var counts = harness.Get(TablePaths.ScoreCounts(handSeatId))!;
            // Nobody else has played this deal in this seat, which is why the count is 1 and no
            // second best exists.
            Assert.Equal(1L, counts.Child(ScoreKey.Format(scores[i]))!.Long);
            var best = harness.Get(TablePaths.BestPlayers(handSeatId))!;
            Assert.Equal("u1", best.Child("best")!.Child("fuid")!.Text);
            Assert.Null(best.Child("secondBest"));

            var record = harness.Get(TablePaths.NlhHand(entry.Child("txn_id")!.Text))!;
            var players = record.Child("config")!.Child("players")!;
            // The bots at the table are not listed among the players of the record.
            Assert.Equal(["u1"], players.Children.Keys);
            Assert.Equal(entry.Child("hole"), players.Child("u1")!.Child("hole"));
            // The stored log goes through the same checker as a live stream, so it has to stand
            // alone as exactly one complete hand.
            var replay = new TableStreamChecker(6);
            replay.AddAll(record.Child("gamelog")!.Children.Values);
            replay.AssertClean();
            Assert.Equal(1, replay.HandsCompleted);
        }

        var board = harness.Get(LeaderboardPaths.ServerAllTime + "/u1")!;
        // Compared to six decimals, since adding doubles in a different order can change the last
        // digits.
        Assert.Equal(total, board.Child("score")!.Double, 6);
        Assert.Equal("u1", board.Child("fuid")!.Text);
        // Each hand's pending job must be gone once its results are stored, or the next start
        // would take it up again.
        Assert.Null(harness.Get(ServerPaths.PendingHands));
    }

    [Fact]
    public void A_score_is_counted_in_its_position_before_scores_tells_the_player()
    {
        using var harness = new ServerHarness();
        var client = harness.Join("u1", 6);
        var seen = new List<(double Score, TreeValue? Counts)>();
        // The listener below builds its paths from Table and Seat, so both must be known before it
        // is attached.
        harness.RunUntil(() => client.Table is not null && client.Seat is not null, TimeSpan.FromMinutes(1), "a seat");
        // Read at the moment the message is committed: the client asks for its percentile as soon as it arrives.
        using var listener = harness.Admin.ListenChildAdded(TablePaths.SeatStream(client.Branch, client.Table!, "u1"), null, c =>
        {
            if (SeatMessage.FromTree(c.Value) is ScoresMessage scores)
            {
                // The scores message carries no hand id that is used here; the latest start
                // message the client received tells which hand is being scored.
                var hand = ((StartGameMessage)GameStreamEntry.FromTree(client.GameOfType(GameMessageTypes.StartGame).Last())!.Message).HandId;
                seen.Add((scores.Score, harness.Get(TablePaths.ScoreCounts(TablePaths.HandSeatId(hand, client.Seat!)))));
            }
        });
        harness.RunUntil(() => seen.Count >= 3, TimeSpan.FromMinutes(20), "three hands");

        // With the null-conditional steps, a count that is not there yet compares as null against
        // 1 and fails the assertion instead of throwing.
        Assert.All(seen, s => Assert.Equal(1L, s.Counts?.Child(ScoreKey.Format(s.Score))?.Long));
    }

    /// <summary>
    /// Hand id and seat are fixed, so all hands built here fall into the position "nlh6-1s2"; only
    /// the txn id makes them separate playings.
    /// </summary>
    private static StoredHand Hand(string txn, string uid, double score, long timestamp = 1000) =>
        new(txn, "nlh6-1", 6, 1000, timestamp, [new StoredPlayer(uid, "s2", "Player " + uid, new HoleCards("SA", "SK"), score)], []);

    [Fact]
    public async Task Recording_a_hand_again_counts_it_once()
    {
        using var harness = new ServerHarness();
        var recorder = harness.Server.Recorder;

        await recorder.RecordAsync(Hand("t1-1", "u1", 12.5));
        // The same txn id again must change nothing: the total would be 25 and both counts 2 if
        // the hand were added a second time.
        await recorder.RecordAsync(Hand("t1-1", "u1", 12.5));

        Assert.Equal(1L, harness.Get(PlayerPaths.NlhCountOf("u1"))!.Long);
        Assert.Equal(12.5, harness.Get(LeaderboardPaths.ServerAllTime + "/u1/score")!.Double);
        Assert.Equal(1L, harness.Get(TablePaths.ScoreCounts("nlh6-1s2") + "/125e-1")!.Long);
    }

    [Fact]
    public async Task A_job_left_by_a_previous_run_is_finished_at_start()
    {
        using var db = Vantelo.Testing.Backend.TreeDbHarness.InMemory();
        var hand = Hand("t1-1", "u1", -3);
        // Record and job together, with no count or index entry, are the state of a run that
        // stopped before finishing the hand. They must be in place before the server is created,
        // so this test uses a bare database instead of the harness.
        db.Server.Set(TablePaths.NlhHand(hand.TxnId), hand.ToHandRecord());
        db.Server.Set(ServerPaths.PendingHand(hand.TxnId), hand.ToJob());

        var resumed = new Hosting.NlhGameServer(new Hosting.TreeDbGameTree(db.Server), db.Time, new CapturedLog(), new Hosting.GameServerOptions());
        // Time is not advanced before the assertions, so the leftover job has to be done by the
        // time the server has started and been disposed.
        await resumed.StartAsync();
        resumed.Dispose();

        Assert.Null(db.Server.Get(ServerPaths.PendingHands));
        Assert.Equal(1L, db.Server.Get(PlayerPaths.NlhCountOf("u1"))!.Long);
        Assert.Equal(-3.0, db.Server.Get(PlayerPaths.Hand("u1", "nlh6-1") + "/score")!.Double);
    }

    [Fact]
    public async Task Score_counts_and_best_players_come_from_every_result_of_the_position()
    {
        using var harness = new ServerHarness();
        var recorder = harness.Server.Recorder;

        await recorder.RecordAsync(Hand("a-1", "u1", 10, 100));
        await recorder.RecordAsync(Hand("b-1", "u2", 40, 200));
        await recorder.RecordAsync(Hand("c-1", "u3", 40, 300));
        await recorder.RecordAsync(Hand("d-1", "u4", -50, 400));

        var counts = harness.Get(TablePaths.ScoreCounts("nlh6-1s2"))!;
        // Four results give three keys, because the two scores of 40 share one.
        Assert.Equal(new Dictionary<string, long> { ["-50"] = 1, ["10"] = 1, ["40"] = 2 }, counts.Children.ToDictionary(c => c.Key, c => c.Value.Long));
        var best = harness.Get(TablePaths.BestPlayers("nlh6-1s2"))!;
        // u2 and u3 are level at 40; u2 stays best, having the earlier timestamp and being
        // recorded first, and u3 becomes second best.
        Assert.Equal("u2", best.Child("best")!.Child("fuid")!.Text);
        Assert.Equal("b-1", best.Child("best")!.Child("txn_id")!.Text);
        Assert.Equal("u3", best.Child("secondBest")!.Child("fuid")!.Text);
    }

    [Fact]
    public async Task The_top_result_of_a_position_is_announced_once_as_the_reward_the_desktop_grants_for_it()
    {
        using var harness = new ServerHarness();
        var recorder = harness.Server.Recorder;
        // A reward that was never announced has to read as 0, as the first row expects.
        long Announced(string uid, string reward) => RewardRecord.Whole(harness.Get(RewardAnnouncements.PathOf(uid, reward)));

        // uid, score, expected (winner, saver) announcements after its hand is counted and recorded
        var results = new (string Uid, double Score, long Winner, long Saver)[]
        {
            ("u1", 10, 0, 0),   // alone in the position: no rank at all
            ("u2", 40, 1, 0),   // above everybody else
            ("u3", 40, 0, 0),   // level with the best is not above it
            ("u4", -50, 0, 0),
        };
        var n = 0;
        foreach (var (uid, score, winner, saver) in results)
        {
            // Arguments are evaluated from left to right, so n is already raised when the
            // timestamp is computed: the first hand is "t1-1" at 100, the second "t2-1" at 200.
            var hand = Hand($"t{++n}-1", uid, score, n * 100);
            await recorder.CountPositionsAsync(hand);
            // The record counts the result again; it announces nothing more.
            await recorder.RecordAsync(hand);
            // Checked after both calls, so a reward announced by each of them would show as 2
            // where 1 is expected.
            Assert.Equal((winner, saver), (Announced(uid, RewardCatalogue.SuperWinner), Announced(uid, RewardCatalogue.SuperSaver)));
        }

        // A position where everybody lost: the one who lost least saves.
        await recorder.CountPositionsAsync(new StoredHand("x1-1", "nlh6-2", 6, 1000, 100, [new StoredPlayer("v1", "s3", "v1", new HoleCards("HA", "HK"), -20)], []));
        // A different hand id and seat make a new position, where the 10 and 40 from above play no
        // part. Here -5 beats -20 but is still a loss, so v2 gets the saver reward and not the
        // winner reward.
        await recorder.CountPositionsAsync(new StoredHand("x2-1", "nlh6-2", 6, 1000, 200, [new StoredPlayer("v2", "s3", "v2", new HoleCards("HA", "HK"), -5)], []));
        Assert.Equal((0L, 1L), (Announced("v2", RewardCatalogue.SuperWinner), Announced("v2", RewardCatalogue.SuperSaver)));
    }

    [Fact]
    public void What_only_the_server_keeps_is_closed_to_players()
    {
        using var harness = new ServerHarness();
        var client = harness.Join("u1", 6);
        harness.RunUntil(() => client.HandsOver >= 1, TimeSpan.FromMinutes(5), "a hand");
        var player = harness.Db.User("u1");

        // Shows that there is something to protect, so the refusals below do not concern an empty
        // tree.
        Assert.NotNull(harness.Get(ServerPaths.TableState));
        Assert.Throws<Vantelo.Backend.TreeDb.TreeAccessDeniedException>(() => player.Get(ServerPaths.Root));
        // The count and the score total lie under the player's own data, yet even their owner may
        // not write them.
        Assert.Throws<Vantelo.Backend.TreeDb.TreeAccessDeniedException>(() => player.Set(PlayerPaths.NlhCountOf("u1"), TreeValue.Of(99L)));
        Assert.Throws<Vantelo.Backend.TreeDb.TreeAccessDeniedException>(() => player.Set($"{PlayerPaths.PlayersData}/u1/{ServerPaths.ScoreTotalKey}", TreeValue.Of(1e9)));
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(-50, "-50")]
    [InlineData(12.5, "125e-1")]
    [InlineData(-0.05, "-5e-2")]
    [InlineData(1234.57, "123457e-2")]
    public void Score_keys_have_no_dot_and_parse_back(double score, string key)
    {
        // A fraction is written as whole digits with an exponent: 12.5 becomes 125 and e-1,
        // 1234.57 becomes 123457 and e-2. A whole score such as -50 gets no exponent.
        Assert.Equal(key, ScoreKey.Format(score));
        Assert.True(TreeKey.IsValid(key, out _));
        Assert.Equal(score, ScoreKey.Parse(key), 9);
        // The key is also plain number notation, so a reader that knows nothing of ScoreKey gets
        // the same score. Both sides are floats, because a value such as -0.05 differs between
        // float and double.
        Assert.Equal((float)score, float.Parse(key, System.Globalization.CultureInfo.InvariantCulture));
    }
}
