/*
 * Checks the lookups of the biggest win and the top hands in StatsService against hands stored for
 * "u1" on the rig's server. Each test writes its hands, starts the lookups with callbacks that
 * fill local variables, and then calls Drain, because the answers arrive only while the rig's
 * queue is being run. A callback that must not fire fails the test at once.
 */
using Vantelo.Client.Stats;
using Vantelo.Client.Tests.Platform;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Tests.Stats;

public sealed class StatsServiceTests : SignedInClientTest
{
    [Fact]
    public void The_best_score_and_all_hands_of_a_small_history_are_found()
    {
        Hand("h1", TreeValue.Of(3L));
        Hand("h2", TreeValue.Of(17.5));
        Hand("h3", TreeValue.Of(-4L));

        double? best = null;
        StatsService.GetBiggestHandWin(v => best = v, () => Assert.Fail("no error expected"));
        Dictionary<string, TreeValue>? top = null;
        StatsService.GetTopNLHHands(v => top = v, _ => Assert.Fail("no error expected"));
        Drain(() => best is not null && top is not null);

        Assert.Equal(17.5, best);
        Assert.Equal(["h1", "h2", "h3"], top!.Keys.Order());
        Assert.Contains(StatsService.FoundScoreLog, log.Infos);
    }

    [Fact]
    public void Of_25_hands_exactly_the_10_highest_are_the_top_hands()
    {
        for (var i = 0; i < 25; i++)
        {
            // Since 7 and 25 share no factor, (i * 7) % 25 gives each score from 0 to 24 once, out
            // of id order: h00 has 0, h01 has 7, h04 has 3.
            Hand("h" + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture), TreeValue.Of((long)((i * 7) % 25)));
        }
        Dictionary<string, TreeValue>? top = null;
        StatsService.GetTopNLHHands(v => top = v, null);
        Drain(() => top is not null);
        // The ten highest of 0 to 24 are 15 to 24.
        Assert.Equal(Enumerable.Range(15, 10).Select(s => (long)s), top!.Values.Select(v => v.Child("score")!.Long).Order());
    }

    [Fact]
    public void No_hands_and_hands_without_scores_end_in_the_error_callbacks()
    {
        var errors = 0;
        string? message = null;
        StatsService.GetBiggestHandWin(_ => Assert.Fail("no score expected"), () => errors++);
        StatsService.GetTopNLHHands(_ => Assert.Fail("no hands expected"), m => message = m);
        Drain(() => errors == 1 && message is not null);
        Assert.Equal(StatsService.NoHandsMessage, message);

        // The history is no longer empty, but its hand has no score, so the lookup must still take
        // the error callback, raising the count from 1 to 2.
        rig.Server.Set("PlayersData/u1/NLHHands/h1", TreeValue.Map(("table", TreeValue.Of("t1"))));
        StatsService.GetBiggestHandWin(_ => Assert.Fail("no score expected"), () => errors++);
        Drain(() => errors == 2);
        Assert.Contains(StatsService.NoScoreLog, log.Infos);
    }

    private void Hand(string id, TreeValue score) =>
        rig.Server.Set("PlayersData/u1/NLHHands/" + id, TreeValue.Map(("score", score), ("table", TreeValue.Of("t1"))));

    /// <summary>
    /// Runs the queue on the test's own thread until the condition holds, and fails after ten
    /// seconds.
    /// </summary>
    private void Drain(Func<bool> done) =>
        Assert.True(SpinWait.SpinUntil(() =>
        {
            rig.Queue.Drain();
            return done();
        }, TimeSpan.FromSeconds(10)));
}
