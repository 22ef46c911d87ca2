/*
 * Tests ScoreAward as a running bound on a leaderboard entry. An award starts at zero or from
 * Seed, Add folds in one sent score at a time and returns the next award, and Allows then judges
 * an entry. The tables give hand-picked entries on both sides of the bound, while the random test
 * tries the entries of clients that began adding at different hands.
 */
using Vantelo.Protocol.Table;

namespace Vantelo.GameServer.Tests.Protocol;

/// <summary>The award that bounds a leaderboard entry: every honest entry fits, entries that skip a loss or count a score twice do not.</summary>
public sealed class ScoreAwardTests
{
    /// <summary>
    /// Scores are folded in the order they were sent, and order matters: a client may have started
    /// late or lag by the last score, but may not leave out one in the middle.
    /// </summary>
    private static ScoreAward After(params double[] scores) => scores.Aggregate(new ScoreAward(0, 0), (award, score) => award.Add(score));

    /// <summary>
    /// With -40, 10, 5 an entry begun at the second hand is 10 + 5 = 15 and one begun at the last
    /// is 5, so both fit. With 10, -30, 5 the entry 15 is reached only by dropping the -30, so it
    /// is refused.
    /// </summary>
    public static TheoryData<string, double[], double, bool> Entries => new()
    {
        // what the client wrote, the scores the server sent, the entry, allowed
        { "every score added", [12.5, -3, 7.25], 16.75, true },
        { "entry created after a losing start", [-40, 10, 5], 15, true },
        { "entry created at the last hand", [-40, 10, 5], 5, true },
        { "the last hand's score added late", [10, -3], 10, true },
        { "a loss skipped", [10, -30, 5], 15, false },
        { "a loss skipped two hands back", [10, -30, 5, 1], 16, false },
        { "a win counted twice", [12.5], 25, false },
        { "nothing was sent", [], 0.01, false },
        { "rounding of a long sum", [0.1, 0.2, 0.3, 0.4, 0.5, 0.6, 0.7], 0.1 + 0.2 + 0.3 + 0.4 + 0.5 + 0.6 + 0.7, true },
    };

    /// <summary>The award of <paramref name="scores"/> where the player had left the hands at <paramref name="left"/> before their end.</summary>
    private static ScoreAward After(double[] scores, int[] left) =>
        scores.Select((score, k) => (score, k)).Aggregate(new ScoreAward(0, 0), (award, s) => award.Add(s.score, left.Contains(s.k)));

    /// <summary>
    /// Hands are counted from zero. The six scores of the first row add up to 3.1; without the -1
    /// of hand 3 they give 4.1, and both fit because he left that hand. When hand 2 is the one he
    /// left, 4.1 still skips a loss he was there for and is refused.
    /// </summary>
    public static TheoryData<string, double[], int[], double, bool> EntriesOfHandsLeft => new()
    {
        // what the client wrote, the scores the server sent, the hands the player had left before their end, the entry, allowed
        { "the loss of a hand he timed out of, missed", [5.1, 0.15, 1.5, -1, -3, 0.35], [3], 4.1, true },
        { "the same loss, applied", [5.1, 0.15, 1.5, -1, -3, 0.35], [3], 3.1, true },
        { "the win of a hand he left, missed", [10, 4, -2], [1], 8, true },
        { "the win of a hand he left, applied", [10, 4, -2], [1], 12, true },
        { "a loss of a hand he stayed for, skipped", [5.1, 0.15, 1.5, -1, -3, 0.35], [2], 4.1, false },
        { "the win of a hand he left, counted twice", [10, 4, -2], [1], 16, false },
    };

    [Theory]
    [MemberData(nameof(EntriesOfHandsLeft))]
    public void A_score_of_a_hand_the_player_left_fits_whether_or_not_his_client_got_it(string because, double[] scores, int[] left, double entry, bool allowed) =>
        Assert.True(After(scores, left).Allows(entry) == allowed, because);

    [Theory]
    [MemberData(nameof(Entries))]
    public void An_entry_is_allowed_only_within_what_the_server_sent(string because, double[] scores, double entry, bool allowed) =>
        Assert.True(After(scores).Allows(entry) == allowed, because);

    [Fact]
    public void Every_run_of_scores_an_honest_client_can_have_added_fits_at_every_moment()
    {
        // The fixed seed repeats the same rounds on each run, so a failure can be reproduced from
        // its message.
        var random = new Random(14);
        for (var round = 0; round < 200; round++)
        {
            var scores = Enumerable.Range(0, random.Next(1, 30)).Select(_ => Math.Round((random.NextDouble() - 0.5) * 200, 2)).ToList();
            var award = new ScoreAward(0, 0);
            for (var k = 0; k < scores.Count; k++)
            {
                award = award.Add(scores[k]);
                // Each start from the first hand up to the current one is tried, so the entry is
                // the sum of scores from..k and includes the newest score.
                for (var from = 0; from <= k; from++)
                {
                    var entry = scores.Skip(from).Take(k - from + 1).Aggregate(0.0, (sum, s) => sum + s);
                    Assert.True(award.Allows(entry), $"scores {string.Join(",", scores.Take(k + 1))} entry from {from}");
                }
            }
        }
    }

    [Fact]
    public void An_entry_kept_from_before_awards_is_seeded_with_its_own_score()
    {
        // The seed acts as the score so far: 40 + 12.5 = 52.5 fits exactly, 53 is half a point too
        // much, and a negative seed works alike with -8 + 3 = -5.
        Assert.True(ScoreAward.Seed(40).Add(12.5).Allows(52.5));
        Assert.False(ScoreAward.Seed(40).Add(12.5).Allows(53));
        Assert.True(ScoreAward.Seed(-8).Add(3).Allows(-5));
        Assert.Equal(ScoreAward.Seed(7), ScoreAward.FromTree(ScoreAward.Seed(7).ToTree()));
    }
}
