/*
 * Checks Equity.MonteCarlo against a known preflop figure and against complete boards whose
 * outcome no trial can change.
 */
using Vantelo.Poker.Cards;
using Vantelo.Poker.Deals;
using Vantelo.Poker.Evaluation;

namespace Vantelo.Poker.Tests.Evaluation;

public class EquityTests
{
    [Fact]
    public void AceKingSuitedAgainstARandomHandIsTwoThirds()
    {
        var hero = new HoleCards(Card.Parse("SA"), Card.Parse("SK"));

        // 0.6705 is the exact value; 500,000 trials give a standard error of about 0.0007.
        var equity = Equity.MonteCarlo(hero, [], 1, 500_000, new SeededRandomSource(1));

        // The margin is about four standard errors, and the fixed seed makes the estimate
        // repeatable.
        Assert.InRange(equity, 0.6705 - 0.003, 0.6705 + 0.003);
    }

    /// <summary>
    /// Here each trial gives the same share, so the average is exact. A royal flush on the board is
    /// split by hero and three opponents, giving 1 / 4 = 0.25.
    /// </summary>
    [Theory]
    [InlineData("SA SK", "SQ SJ ST D2 C3", 1, 1.0)]
    [InlineData("H2 D3", "SA SK SQ SJ ST", 3, 0.25)]
    public void DecidedBoardsGiveExactShares(string hole, string board, int opponents, double share)
    {
        var cards = hole.Split(' ').Select(Card.Parse).ToArray();
        var boardCards = board.Split(' ').Select(Card.Parse).ToArray();

        var equity = Equity.MonteCarlo(new HoleCards(cards[0], cards[1]), boardCards, opponents, 1000, new SeededRandomSource(2));

        Assert.Equal(share, equity, 10);
    }
}
