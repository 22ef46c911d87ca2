/*
 * Runs all five-card hands through HandEvaluator and compares the result with ReferenceEvaluator.
 * While looping it records the value found for each reference key and counts the classes. The
 * checks after the loops then prove that both evaluators rank hands alike.
 */
using Vantelo.Poker.Cards;
using Vantelo.Poker.Evaluation;

namespace Vantelo.Poker.Tests.Evaluation;

public class FiveCardExhaustiveTests
{
    [Fact]
    public void EveryFiveCardHandOrdersLikeTheReference()
    {
        // Each reference key must map to exactly one value, and sorting by key must sort the values the same way.
        var valueOfKey = new Dictionary<long, int>();
        var classCounts = new int[9];
        var hand = new Card[5];
        var total = 0;
        // Each index starts above the one before, so a set of five cards is visited once, in one
        // order: 52 choose 5 is 2,598,960.
        for (var a = 0; a < 52; a++)
        {
            for (var b = a + 1; b < 52; b++)
            {
                for (var c = b + 1; c < 52; c++)
                {
                    for (var d = c + 1; d < 52; d++)
                    {
                        for (var e = d + 1; e < 52; e++)
                        {
                            hand[0] = new Card(a);
                            hand[1] = new Card(b);
                            hand[2] = new Card(c);
                            hand[3] = new Card(d);
                            hand[4] = new Card(e);
                            var value = HandEvaluator.Evaluate(a, b, c, d, e);
                            var key = ReferenceEvaluator.Key(hand);
                            if (valueOfKey.TryGetValue(key, out var seen))
                            {
                                Assert.Equal(seen, value);
                            }
                            else
                            {
                                valueOfKey[key] = value;
                            }

                            classCounts[(int)new HandStrength(value).Class]++;
                            total++;
                        }
                    }
                }
            }
        }

        Assert.Equal(2_598_960, total);
        Assert.Equal(HandStrength.Max, valueOfKey.Count);
        var byKey = valueOfKey.OrderBy(p => p.Key).Select(p => p.Value).ToArray();
        // Read in key order, the values must be exactly 1 to Max. A gap, a swapped pair or two
        // keys sharing a value would break the sequence.
        Assert.Equal(Enumerable.Range(1, HandStrength.Max), byKey);
        // Counts run from high card to straight flush. Flushes and straights leave out the 40
        // straight flushes: 5148 - 40 = 5108 flushes.
        Assert.Equal([1_302_540, 1_098_240, 123_552, 54_912, 10_200, 5_108, 3_744, 624, 40], classCounts);
    }
}
