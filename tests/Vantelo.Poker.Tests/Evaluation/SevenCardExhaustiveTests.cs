/*
 * Checks hands of six and seven cards. The first test evaluates all 133,784,560 seven-card hands
 * in parallel and compares the class totals with known counts. The second takes random hands and
 * requires BestHand, the span overload and the overload taking seven ids to agree.
 */
using Vantelo.Poker.Evaluation;

namespace Vantelo.Poker.Tests.Evaluation;

public class SevenCardExhaustiveTests
{
    [Fact]
    public void AllSevenCardHandsGiveTheKnownCountOfEachClass()
    {
        // The 1326 choices of the two lowest cards are the units of parallel work; the remaining
        // five cards are looped over inside each unit.
        var firstPairs = new List<(int, int)>();
        for (var a = 0; a < 52; a++)
        {
            for (var b = a + 1; b < 52; b++)
            {
                firstPairs.Add((a, b));
            }
        }

        var counts = new long[9];
        // Workers tally into their own arrays, so the inner loops need no lock.
        Parallel.ForEach(firstPairs, () => new long[9], (pair, _, local) =>
        {
            var (a, b) = pair;
            // A partial key is kept at each depth and extended by one card, so the innermost loop
            // adds one card instead of seven. This relies on Add returning a new key and leaving
            // the old one usable for the next card.
            var kab = HandEvaluator.EmptyKey.Add(a).Add(b);
            for (var c = b + 1; c < 52; c++)
            {
                var kc = kab.Add(c);
                for (var d = c + 1; d < 52; d++)
                {
                    var kd = kc.Add(d);
                    for (var e = d + 1; e < 52; e++)
                    {
                        var ke = kd.Add(e);
                        for (var f = e + 1; f < 52; f++)
                        {
                            var kf = ke.Add(f);
                            for (var g = f + 1; g < 52; g++)
                            {
                                local[(int)new HandStrength(kf.Add(g).Evaluate()).Class]++;
                            }
                        }
                    }
                }
            }

            return local;
        }, local =>
        {
            // This step runs as a worker finishes, possibly alongside others, and += on the shared
            // array would lose counts without the lock.
            lock (counts)
            {
                for (var i = 0; i < 9; i++)
                {
                    counts[i] += local[i];
                }
            }
        });

        Assert.Equal(
            [23_294_460L, 58_627_800, 31_433_400, 6_461_620, 6_180_020, 4_047_644, 3_473_184, 224_848, 41_584],
            counts);
        Assert.Equal(133_784_560L, counts.Sum());
    }

    [Fact]
    public void SixAndSevenCardEntryPointsAgreeWithTheBestFiveCardSubset()
    {
        var random = new Vantelo.Poker.Deals.SeededRandomSource(11);
        var deck = Vantelo.Poker.Deals.Deck.Ordered();
        for (var i = 0; i < 20_000; i++)
        {
            Vantelo.Poker.Deals.Deck.Shuffle(deck, random);
            var seven = deck.AsSpan(0, 7);
            // Six cards are the first six of the same seven, so one shuffle tests both sizes.
            var six = deck.AsSpan(0, 6);
            Assert.Equal(BestHand.Find(seven).Strength, HandEvaluator.Evaluate(seven));
            Assert.Equal(BestHand.Find(six).Strength, HandEvaluator.Evaluate(six));
            Assert.Equal(
                HandEvaluator.Evaluate(seven).Value,
                HandEvaluator.Evaluate(seven[0].Id, seven[1].Id, seven[2].Id, seven[3].Id, seven[4].Id, seven[5].Id, seven[6].Id));
        }
    }
}
