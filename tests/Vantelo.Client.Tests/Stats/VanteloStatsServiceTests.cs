/*
 * Exercises VanteloStatsService: leaderboard rank and totals, the best players of a position,
 * opponents' names, lists of hands and the running count of top hands. The helpers Board, Hand and
 * Counts write the tree that a test needs, and the service then answers through callbacks. Those
 * callbacks run while Drain works through the rig's queue, so each test waits there until its
 * locals are filled. The top hands tests also use the run object that GetTopHands returns, and the
 * service's static counts.
 */
using System.Globalization;
using Vantelo.Client.Stats;
using Vantelo.Client.Tests.Platform;
using Vantelo.Protocol.Leaderboards;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Tests.Stats;

/// <summary>The statistics read from a real embedded tree under the game's access rules, signed in as "u1".</summary>
public sealed class VanteloStatsServiceTests : SignedInClientTest
{
    private static string N(long n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Writes one all-time entry; without a display name the uid takes its place.
    /// </summary>
    private void Board(string uid, double score, string? display = null) =>
        rig.Server.Set(LeaderboardPaths.ServerAllTimeEntry(uid), new LeaderboardEntry(uid, display ?? uid, score).ToTree());

    /// <summary>
    /// Writes one hand of "u1". A seat, score or timestamp that is null is left out of the tree
    /// altogether, which is how the tests get hands without a seat or without a score.
    /// </summary>
    private void Hand(string id, string? seat, double? score, long? timestamp = null)
    {
        var entries = new List<(string, TreeValue?)> { ("t_size", TreeValue.Of(6L)), ("stakes", TreeValue.Of(20L)), ("txn_id", TreeValue.Of("txn-" + id)) };
        if (seat is not null)
        {
            entries.Add(("seat", TreeValue.Of(seat)));
            // The statistics of a deal open to a player once he has finished it.
            rig.Server.Set(TablePaths.FinishedDeal("u1", id), TreeValue.Of(seat));
        }
        if (score is { } s)
        {
            // Whole scores are stored as integers and others as doubles: 10 becomes the long 10,
            // while 29.5 stays as it is. The lists below read their scores back through Long, so
            // their hands need whole scores.
            entries.Add(("score", s == Math.Floor(s) ? TreeValue.Of((long)s) : TreeValue.Of(s)));
        }
        if (timestamp is { } t)
        {
            entries.Add(("timestamp", TreeValue.Of(t)));
        }
        rig.Server.Set("PlayersData/u1/NLHHands/" + id, TreeValue.Map([.. entries]));
    }

    /// <summary>
    /// Writes how often each score was reached at one position. The key is hand id and seat joined,
    /// as in "h1s1", and each score is a text key.
    /// </summary>
    private void Counts(string handSeatId, params (string Score, long Count)[] counts) =>
        rig.Server.Set(TablePaths.ScoreCounts(handSeatId), TreeValue.Map([.. counts.Select(c => (c.Score, (TreeValue?)TreeValue.Of(c.Count)))]));

    private void Drain(Func<bool> done) =>
        Assert.True(SpinWait.SpinUntil(() =>
        {
            rig.Queue.Drain();
            return done();
        }, TimeSpan.FromSeconds(10)));

    /// <summary>
    /// Number of players, the user's place from the top (null when he is not on the board), and the
    /// text expected. Place 1000 is the last shown as a number, and only an empty board gives "-".
    /// </summary>
    public static TheoryData<int, int?, string> Ranks => new()
    {
        { 1000, 5, "5" },
        { 1000, 1, "1" },
        { 1000, 1000, "1000" },
        // 1001st of 1200: outside the best 1000.
        { 1200, 1001, "1000+" },
        // Absent from a board of fewer than 1000 players.
        { 3, null, "1000+" },
        { 0, null, "-" },
    };

    [Theory]
    [MemberData(nameof(Ranks))]
    public void TheRankIsCountedFromTheTopOfTheBest1000(int players, int? userFromTop, string expected)
    {
        // Player i scores 100,000 - i, so place 1 has 99,999 and no two are equal; ties would
        // leave the rank open. A null place equals no i, so the user is then never written.
        for (var i = 1; i <= players; i++)
        {
            // Scores fall from the top; the user takes the place he is given.
            Board(i == userFromTop ? "u1" : "p" + N(i), 100_000 - i);
        }
        string? rank = null;
        VanteloStatsService.GetGlobalPosition(r => rank = r);
        Drain(() => rank is not null);
        Assert.Equal(expected, rank);
        Assert.Contains(VanteloStatsService.TopPlayersFetchedLog, log.Infos);
    }

    /// <summary>
    /// The list runs from the best down and ranks start at 1: "u1" at index 1 gives "2", and the
    /// "b" after him adds nothing.
    /// </summary>
    [Fact]
    public void TheRankWalkStopsAtTheUsersEntry() =>
        Assert.Equal("2", VanteloStatsService.Rank(["a", "u1", "b"], "u1"));

    [Fact]
    public void TotalWinAndBestPlayerComeFromTheAllTimeBoard()
    {
        // With nothing on the board both lookups still call back, with 0 and "-", and log an
        // error. Waiting for non-null values therefore works for the empty case too.
        double? none = null;
        string? nobody = null;
        VanteloStatsService.GetTotalWin(v => none = v);
        VanteloStatsService.GetBestPlayer(v => nobody = v);
        Drain(() => none is not null && nobody is not null);
        Assert.Equal(0, none);
        Assert.Equal("-", nobody);
        Assert.Contains(VanteloStatsService.NotOnLeaderboardLog, log.Errors);
        Assert.Contains(VanteloStatsService.LeaderboardEmptyLog, log.Errors);

        // The user's 29.5 is not the top score, so total win and best player must come from
        // different entries. The names differ from the uids, which shows that the display name is
        // what is returned.
        Board("u1", 29.5, "Erin");
        Board("u2", 120, "Alexandrina12");
        Board("u3", -4, "Carl");
        double? total = null;
        string? best = null;
        VanteloStatsService.GetTotalWin(v => total = v);
        VanteloStatsService.GetBestPlayer(v => best = v);
        Drain(() => total is not null && best is not null);
        Assert.Equal(29.5, total);
        Assert.Equal("Alexandrina12", best);
    }

    /// <summary>
    /// The uid of the best entry, that of the second best, and the outcome: a uid, "none" for a
    /// null result, or "error" for the error callback. A missing best is an error even when a
    /// second best exists, and so is the user holding both places.
    /// </summary>
    public static TheoryData<string?, string?, string> BestPlayers => new()
    {
        { "u2", "u3", "u2" },
        { "u2", null, "u2" },
        // The user is best: the other player's second best.
        { "u1", "u3", "u3" },
        { "u1", null, "none" },
        { "u1", "u1", "error" },
        { null, "u3", "error" },
    };

    [Theory]
    [MemberData(nameof(BestPlayers))]
    public void TheBestOtherPlayerOfAPositionIsNeverTheUser(string? best, string? second, string expected)
    {
        // Written for its side effect as well: Hand also stores the finished deal for seat s3, on
        // which reading the position "h1s3" depends.
        Hand("h1", "s3", 10);
        // A null uid yields a null child, which stands for an entry that is not there.
        TreeValue? Entry(string? uid, long score) => uid is null ? null : TreeValue.Map(("fuid", TreeValue.Of(uid)), ("txn_id", TreeValue.Of("txn-" + uid)), ("score", TreeValue.Of(score)));
        rig.Server.Set(TablePaths.BestPlayers("h1s3"), TreeValue.Map(("best", Entry(best, 50)), ("secondBest", Entry(second, 40)), ("note", TreeValue.Of("x"))));
        string? outcome = null;
        VanteloStatsService.GetBestOrSecondBestPlayer("h1s3", r => outcome = r is null ? "none" : r.Child("fuid")!.Text, () => outcome = "error");
        Drain(() => outcome is not null);
        Assert.Equal(expected, outcome);
    }

    [Fact]
    public void APositionWithoutBestPlayersAndAMissingNameAreTold()
    {
        // The deal is finished but no best players are written for it, so the answer must be a
        // null result and not the error callback.
        Hand("h1", "s3", 10);
        rig.Server.Set("Players/u2", TreeValue.Map(("display", TreeValue.Of("Bob"))));
        var answers = new List<string>();
        VanteloStatsService.GetBestOrSecondBestPlayer("h1s3", r => answers.Add(r is null ? "none" : "some"), () => answers.Add("error"));
        VanteloStatsService.GetOpponentDisplayName("u2", answers.Add, () => answers.Add("error"));
        VanteloStatsService.GetOpponentDisplayName("u9", answers.Add, () => answers.Add("no name"));
        Drain(() => answers.Count == 3);
        // The exact sequence is compared, so the answers must also arrive in the order of the
        // calls.
        Assert.Equal(["none", "Bob", "no name"], answers);
        Assert.Contains(VanteloStatsService.NoBestPlayerLogPrefix + "h1s3", log.Infos);
        Assert.Contains(VanteloStatsService.DisplayNameFetchedLog, log.Infos);
    }

    [Fact]
    public void TheListsAreTheNewestTenAndTheBestAndWorstHundred()
    {
        Dictionary<string, TreeValue>? last = null, best = null, worst = null;
        var empties = 0;
        // On an empty history each of the three lists reports null, and the count reaches 3 only
        // when all of them have answered.
        VanteloStatsService.GetLastHands(h => empties += h is null ? 1 : 0);
        VanteloStatsService.GetBestWins(h => empties += h is null ? 1 : 0);
        VanteloStatsService.GetWorstHands(h => empties += h is null ? 1 : 0);
        Drain(() => empties == 3);
        Assert.Contains("Received empty snapshot while fetching Worst hands", log.Infos);

        // As 37 and 120 share no factor, the scores are -60 to 59, each once, while the timestamps
        // rise with i. Hand 1 has score -23, hand 2 has 14.
        for (var i = 0; i < 120; i++)
        {
            // Scores and times run in different orders, so each list picks different hands.
            Hand("h" + N(i).PadLeft(3, '0'), null, (i * 37 % 120) - 60, 1_000_000 + i);
        }
        VanteloStatsService.GetLastHands(h => last = h);
        VanteloStatsService.GetBestWins(h => best = h);
        VanteloStatsService.GetWorstHands(h => worst = h);
        Drain(() => last is not null && best is not null && worst is not null);

        // The newest ten of 120 are h110 to h119; these numbers have three digits already and need
        // no padding.
        Assert.Equal(Enumerable.Range(110, 10).Select(i => "h" + N(i)), last!.Keys.Order(StringComparer.Ordinal));
        // The best hundred of -60 to 59 are -40 to 59, and the worst hundred are -60 to 39. The
        // two lists overlap, so the same hand may stand in both.
        Assert.Equal(Enumerable.Range(-40, 100), best!.Values.Select(h => (int)h.Child("score")!.Long).Order());
        Assert.Equal(Enumerable.Range(-60, 100), worst!.Values.Select(h => (int)h.Child("score")!.Long).Order());
        Assert.Contains("Fetching Best wins task successful", log.Infos);
    }

    /// <summary>Four hands: percentile 90, percentile 50, no distribution, no seat.</summary>
    private void FourHands()
    {
        Hand("h1", "s1", 10);
        // The hand's own score is 10. Of the ten other results here nine lie below it, which makes
        // 90 percent; in the counts of h2 it is one of two, which makes 50.
        Counts("h1s1", ("0", 9), ("10", 1), ("20", 1));
        Hand("h2", "s2", 10);
        Counts("h2s2", ("0", 1), ("10", 1), ("20", 1));
        Hand("h3", "s3", 10);
        Hand("h4", null, 10);
    }

    [Fact]
    public void HandsWithoutAPercentileCountInTheTotalOnly()
    {
        FourHands();
        var texts = new List<string>();
        var run = VanteloStatsService.GetTopHands(texts.Add);
        Drain(() => run.IsFinished);

        // Only h1 counts as a top hand. The 50 of h2 is too low, and h3 and h4 have no percentile
        // at all, yet all four are in the total.
        Assert.Equal("1/4", texts[^1]);
        // One text is reported per hand, with the total growing by one each time, so the panel can
        // show progress while percentiles are still being read.
        Assert.Equal(["1", "2", "3", "4"], texts.Select(t => t.Split('/')[1]));
        Assert.Contains(VanteloStatsService.HandSeatFetchLogPrefix + "h1s1", log.Infos);
        Assert.Contains(VanteloStatsService.NoCountsLog, log.Errors);
    }

    [Fact]
    public void ANewerRunKeepsItsOwnCountsAndTheOlderOneFallsSilent()
    {
        FourHands();
        var older = new List<string>();
        var newer = new List<string>();
        var first = VanteloStatsService.GetTopHands(older.Add);
        // The first run's page arrives and its percentile reads go out; then the panel loads again.
        rig.Queue.Drain();
        var second = VanteloStatsService.GetTopHands(newer.Add);
        Drain(() => second.IsFinished);
        // One more pass gives late answers of the first run the chance to arrive before the
        // checks.
        rig.Queue.Drain();

        Assert.Equal("1/4", newer[^1]);
        Assert.Equal(4, newer.Count);
        // This also holds for an empty list: the older run may have reported nothing, or one hand
        // that did not count, before it was replaced.
        Assert.All(older, t => Assert.Equal("0/1", t));
        // The static counts belong to the newest run. If a late answer of the first run were
        // added, the total would pass 4.
        Assert.Equal(1, VanteloStatsService.topHandsCount);
        Assert.Equal(4, VanteloStatsService.totalHandsCount);
    }

    [Fact]
    public void AHistoryLongerThanAPageIsReadPageByPage()
    {
        var texts = new List<string>();
        // A history without hands gives the single text "-" instead of "0/0".
        VanteloStatsService.GetTopHands(texts.Add);
        Drain(() => texts.Count == 1);
        Assert.Equal(["-"], texts);
        Assert.Contains(VanteloStatsService.EmptyHandsLog, log.Infos);

        // Two full pages and a third of 50 hands, so the walk has to cross two page borders and
        // end on a partly filled page.
        const int hands = (VanteloStatsService.TopHandsPage * 2) + 50;
        for (var i = 0; i < hands; i++)
        {
            Hand("h" + N(i).PadLeft(4, '0'), null, i);
        }
        texts.Clear();
        var run = VanteloStatsService.GetTopHands(texts.Add);
        Drain(() => run.IsFinished);
        // One text per hand: a hand skipped or read twice at a page border would change this
        // number. None has a seat, so none can count as a top hand.
        Assert.Equal(hands, texts.Count);
        Assert.Equal("0/" + N(hands), texts[^1]);
    }
}
