using Vantelo.Protocol.Table;

namespace Vantelo.Client.Tests.Stats;

public class ScoreTextTests
{
    [Theory]
    [InlineData(2.5, "2.5")]
    [InlineData(-12.0, "-12")]
    [InlineData(0.333, "0.33")]
    [InlineData(81.73, "81.73")]
    // A half stored as a double just below it still rounds away from zero.
    [InlineData(81.725, "81.73")]
    [InlineData(-81.725, "-81.73")]
    [InlineData(-0.0, "0")]
    [InlineData(-0.0025, "0")]
    [InlineData(-0.004, "0")]
    [InlineData(-0.005, "-0.01")]
    [InlineData(1_000_000_000.01, "1000000000.01")]
    public void AScoreShowsAtMostTwoDecimalsAndNeverANegativeZero(double score, string text)
    {
        Assert.Equal(text, ScoreText.Of(score));
    }
}
