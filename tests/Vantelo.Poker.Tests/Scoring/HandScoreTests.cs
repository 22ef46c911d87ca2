/*
 * Checks that a seat's score is its profit divided by the big blind, rounded to two decimals with
 * halves away from zero. HandScore.Of gives a double, from plain numbers or from a finished hand
 * and a seat, while Exact gives a decimal; the number tests hold both to the same result.
 */
using Vantelo.Poker.Hands;
using Vantelo.Poker.Scoring;
using Vantelo.Poker.Tests.Hands;

namespace Vantelo.Poker.Tests.Scoring;

public class HandScoreTests
{
    [Theory]
    [InlineData(250, 100, 2.5)]
    [InlineData(-100, 100, -1)]
    [InlineData(0, 100, 0)]
    [InlineData(1, 3, 0.33)]
    [InlineData(-5, 200, -0.03)]
    [InlineData(5, 200, 0.03)]
    // Halves a double cannot hold exactly (81.725 is stored as 81.72499...) still round away from zero.
    [InlineData(3269, 40, 81.73)]
    [InlineData(-3269, 40, -81.73)]
    [InlineData(1, 200, 0.01)]
    [InlineData(-1, 200, -0.01)]
    [InlineData(7, 8, 0.88)]
    [InlineData(1_000_000_000_005, 1000, 1_000_000_000.01)]
    public void ScoreIsProfitInBigBlindsToTheHundredth(long profit, long bigBlind, double score)
    {
        Assert.Equal(score, HandScore.Of(profit, bigBlind));
        Assert.Equal((decimal)score, HandScore.Exact(profit, bigBlind));
    }

    [Theory]
    [InlineData(-1, 400)]
    [InlineData(-4, 1000)]
    [InlineData(1, 400)]
    public void ALossThatRoundsToNothingIsAPlainZero(long profit, long bigBlind)
    {
        var score = HandScore.Of(profit, bigBlind);
        Assert.Equal(0, score);
        // Rounding -0.0025 as a double can give negative zero, which compares equal to 0, so the
        // sign needs its own check.
        Assert.False(double.IsNegative(score));
        Assert.Equal(0m, HandScore.Exact(profit, bigBlind));
    }

    [Fact]
    public void SameSeatOfTheSameDealScoresAlikeAtTablesThatPlayedItAlike()
    {
        var deal = RiggedDeck.Deal("C2 C3 C4 D9 HT", "SA SK", "HJ DJ");
        var scores = new List<double>();
        foreach (var tableSize in new[] { 2, 6, 9 })
        {
            // Only seats 1 and 2 are filled, so play is heads-up at each table size.
            var setup = HandSetup.Uniform(tableSize, 1, 50, 100, 1000, [1, 2]);
            var hand = new HoldemHand(setup, deal);
            hand.Act(1, PlayerAction.Raise(250));
            hand.Act(2, PlayerAction.Call);
            while (!hand.IsComplete)
            {
                hand.Act(hand.Actor, PlayerAction.Check);
            }

            // Both seats put in 300 and seat 2's jacks win, so its score is 300 / 100 = 3.0.
            scores.Add(HandScore.Of(hand, 2));
        }

        Assert.Equal([3.0, 3.0, 3.0], scores);
        Assert.Throws<InvalidOperationException>(() => HandScore.Of(new HoldemHand(HandSetup.Full(2, 1, 50, 100, 1000), deal), 1));
    }
}
