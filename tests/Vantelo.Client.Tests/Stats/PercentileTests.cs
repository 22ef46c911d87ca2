using Vantelo.Client.Stats;
using Vantelo.Client.Tests.Table;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Tests.Stats;

public sealed class PercentileTests
{
    /// <summary>
    /// Builds the stored shape, in which each score is a text key and its value is how many times
    /// it was made.
    /// </summary>
    private static TreeValue Counts(params (string Score, long Count)[] entries) =>
        TreeValue.Map(entries.Select(e => (e.Score, (TreeValue?)TreeValue.Of(e.Count))).ToArray())!;

    /// <summary>
    /// Six results are stored, one of them the player's own, which leaves five others. For 10 three
    /// lie below, so 3/5 is 60; for 40 it is 4/5, or 80. For 41 all six lie below, and 6/5 is held
    /// at 100.
    /// </summary>
    [Theory]
    [InlineData(10, 60.0)]
    [InlineData(40, 80.0)]
    [InlineData(-50, 0.0)]
    [InlineData(41, 100.0)] // a score above every stored one, its own not stored yet: at most 100
    public void ThePercentileCountsTheOthersStrictlyBelow(double score, double expected)
    {
        var counts = Counts(("-50", 3), ("10", 1), ("40", 2));
        Assert.Equal(expected, VanteloStatsService.Percentile(counts, score)!.Value, 9);
    }

    /// <summary>
    /// 125e-1 is 12.5, so the one stored result is the player's own and there is nobody to compare
    /// with.
    /// </summary>
    [Fact]
    public void APositionNobodyElsePlayedHasNoPercentile() =>
        Assert.Null(VanteloStatsService.Percentile(Counts(("125e-1", 1)), 12.5));

    [Fact]
    public void KeysAreReadInDoublePrecision() =>
        // Read as a float, "33e-1" lies below 3.3: the player would count below himself and out of the divisor's reach.
        Assert.Equal(200.0 / 3, VanteloStatsService.Percentile(Counts(("33e-1", 1), ("1e-1", 1), ("2", 1), ("5", 1)), 3.3)!.Value, 9);

    [Theory]
    // Own result not counted yet: every stored result is somebody else's.
    [InlineData(new[] { "-50", "40" }, new long[] { 3, 2 }, 10, 60.0)]
    // One other player only, own result missing: that player is below.
    [InlineData(new[] { "5" }, new long[] { 1 }, 9, 100.0)]
    // Tied with everybody else: equal is not below.
    [InlineData(new[] { "7" }, new long[] { 4 }, 7, 0.0)]
    public void TheOwnResultLeavesTheDivisorOnlyWhenItIsThere(string[] keys, long[] counts, double score, double expected)
    {
        var distribution = Counts([.. keys.Zip(counts)]);
        var percentile = VanteloStatsService.Percentile(distribution, score);
        Assert.NotNull(percentile);
        Assert.InRange(percentile!.Value, 0, 100);
        Assert.Equal(expected, percentile.Value, 9);
    }

    [Fact]
    public void TheServiceReadsTheStoredDistribution()
    {
        using var rig = new LiveTableRig();
        rig.Server.Set(TablePaths.ScoreCounts("h7s3"), Counts(("-50", 3), ("10", 1), ("40", 2)));
        // The statistics of a deal open to a player once he has finished it.
        rig.Server.Set(TablePaths.FinishedDeal(LiveTableRig.Uid, "h7"), TreeValue.Of("s3"));
        rig.Server.Set(TablePaths.FinishedDeal(LiveTableRig.Uid, "h8"), TreeValue.Of("s3"));
        TreeValue? result = null;
        var missing = false;

        VanteloStatsService.GetNLHScorePercentile("h7s3", 10, r => result = r, () => missing = true);
        VanteloStatsService.GetNLHScorePercentile("h8s3", 10, r => Assert.Fail("nothing is stored"), () => missing = true);
        rig.Host.RunUntil(() => result is not null && missing, TimeSpan.FromSeconds(1), "both answers");

        Assert.Equal(60, result!.Child("percentile")!.Double, 9);
        Assert.Equal("h7s3", result.Child("handSeatID")!.Text);
        Assert.True(rig.LogHas("Percentile score for hand = h7s3 is 60%"));
        Assert.True(rig.LogHas(VanteloStatsService.NoCountsLog));
    }
}
