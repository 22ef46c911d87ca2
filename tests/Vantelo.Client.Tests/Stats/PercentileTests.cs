using Vantelo.Client.Stats;
using Vantelo.Client.Tests.Table;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Tests.Stats;

public sealed class PercentileTests
{
    private static TreeValue Counts(params (string Score, long Count)[] entries) =>
        TreeValue.Map(entries.Select(e => (e.Score, (TreeValue?)TreeValue.Of(e.Count))).ToArray())!;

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

    [Fact]
    public void APositionNobodyElsePlayedHasNoPercentile() =>
        Assert.Null(VanteloStatsService.Percentile(Counts(("125e-1", 1)), 12.5));

    [Fact]
    public void KeysAreReadInSinglePrecisionFromTheirExponentForm() =>
        // 0.1 as a float is a little above 0.1 as a double, so a double score of 0.1 is not above it.
        Assert.Equal(0, VanteloStatsService.Percentile(Counts(("1e-1", 2)), 0.1));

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
