/*
 * Checks that evaluating seven-card hands in batches gives the same values as evaluating them
 * singly. Hands are flat byte arrays of card ids, seven in a row per hand, made by RandomHands.
 * OneAtATime gives the reference and Batched the result under test. Further tests pin known
 * values, cover refused input and run the one-by-one fallback.
 */
using Vantelo.Poker.Cards;
using Vantelo.Poker.Deals;
using Vantelo.Poker.Evaluation;

namespace Vantelo.Poker.Tests.Evaluation;

public class SevenCardBatchTests
{
    /// <summary>
    /// Draws hands until enough pass the filter, so a rare condition costs more shuffles but still
    /// fills the array.
    /// </summary>
    private static byte[] RandomHands(int count, ulong seed, Func<Card[], bool>? keep = null)
    {
        var random = new SeededRandomSource(seed);
        var deck = Deck.Ordered();
        var ids = new byte[7 * count];
        // The header has no increment because h moves on only when a hand is kept; a rejected one
        // is dealt again into the same slot.
        for (var h = 0; h < count;)
        {
            // The deck is not put back in order between hands: shuffling an already mixed deck is
            // just as even.
            Deck.Shuffle(deck, random);
            if (keep is null || keep(deck[..7]))
            {
                for (var i = 0; i < 7; i++)
                {
                    ids[(7 * h) + i] = deck[i].Id;
                }

                h++;
            }
        }

        return ids;
    }

    /// <summary>
    /// The reference side: it cuts the ids into sevens and evaluates each hand through the
    /// single-hand overload.
    /// </summary>
    private static int[] OneAtATime(ReadOnlySpan<byte> ids)
    {
        var values = new int[ids.Length / 7];
        for (var h = 0; h < values.Length; h++)
        {
            var c = ids.Slice(7 * h, 7);
            values[h] = HandEvaluator.Evaluate(c[0], c[1], c[2], c[3], c[4], c[5], c[6]);
        }

        return values;
    }

    private static int[] Batched(ReadOnlySpan<byte> ids)
    {
        var values = new int[ids.Length / 7];
        HandEvaluator.EvaluateSevenCardHands(ids, values);
        return values;
    }

    public static TheoryData<string> Samples() => ["random", "flushes", "pairs and more"];

    // Random hands hold a flush about once in thirty; the other samples put the flush lanes and the paired rank parts
    // (the perfect hash's crowded rows) in every position of a group.
    [Theory]
    [MemberData(nameof(Samples))]
    public void BatchesGiveTheValuesOfOneHandAtATime(string sample)
    {
        // A flush needs five of the seven cards in one suit. The last sample keeps hands with at
        // least two cards of one rank.
        var ids = sample switch
        {
            "random" => RandomHands(100_000, 3),
            "flushes" => RandomHands(5_000, 4, cards => cards.GroupBy(c => c.Suit).Max(g => g.Count()) >= 5),
            _ => RandomHands(5_000, 5, cards => cards.GroupBy(c => c.Rank).Max(g => g.Count()) >= 2),
        };

        Assert.Equal(OneAtATime(ids), Batched(ids));
    }

    // A batch is read in groups of sixteen with a look-ahead; every count up to a few groups checks the last hands.
    [Fact]
    public void EveryBatchLengthIsEvaluatedToItsLastHand()
    {
        var ids = RandomHands(70, 6);
        // Starts at 0, where both sides must give an empty result. Seventy hands are four groups
        // of sixteen and six over, so full groups and each size of remainder occur.
        for (var count = 0; count <= 70; count++)
        {
            var part = ids.AsSpan(0, 7 * count);
            Assert.Equal(OneAtATime(part), Batched(part));
        }
    }

    /// <summary>
    /// Higher is better, and the rows sit on category edges: 7462 is the royal flush, 7453 the
    /// five-high straight flush, 7452 four aces with a king, 5864 the lowest flush and 5854 the
    /// lowest straight. Several hands also hold a weaker category that must lose out, such as the
    /// three sevens beside the 5864 flush.
    /// </summary>
    [Theory]
    [InlineData("SA SK SQ SJ ST D2 C3", 7462)]
    [InlineData("H5 H4 H3 H2 HA HK C9", 7453)]
    [InlineData("C7 C5 C4 C3 C2 D7 H7", 5864)]
    [InlineData("DA CA HA SA DK CK HK", 7452)]
    [InlineData("D5 C4 H3 S2 DA C9 H9", 5854)]
    public void KnownHandsHaveTheirValues(string codes, int value)
    {
        var ids = codes.Split(' ').Select(code => Card.Parse(code).Id).ToArray();
        var values = new int[1];

        HandEvaluator.EvaluateSevenCardHands(ids, values);

        Assert.Equal(value, values[0]);
        // The overload that takes cards must agree with the batch.
        Assert.Equal(value, HandEvaluator.Evaluate(ids.Select(id => new Card(id)).ToArray()).Value);
    }

    [Fact]
    public void IdsThatAreNoCardsAndMismatchedLengthsAreRefused()
    {
        var ids = RandomHands(40, 7);
        var values = new int[40];

        // Puts the bad id in the first hand, in the second group of sixteen and in the last hand,
        // which lies in the eight left over after two full groups.
        foreach (var at in new[] { 0, 7 * 17, ids.Length - 1 })
        {
            var bad = (byte[])ids.Clone();
            // Valid ids end at Card.Count - 1, so this is the first value that is no card.
            bad[at] = Card.Count;
            Assert.Throws<ArgumentException>(() => HandEvaluator.EvaluateSevenCardHands(bad, values));
        }

        Assert.Throws<ArgumentException>(() => HandEvaluator.EvaluateSevenCardHands(ids, new int[39]));
        // Dropping one id leaves 279, which is not a multiple of seven.
        Assert.Throws<ArgumentException>(() => HandEvaluator.EvaluateSevenCardHands(ids.AsSpan(1), values));
    }

    [Fact]
    public void TheFallbackForOtherProcessorsGivesTheSameValues()
    {
        var ids = RandomHands(2_000, 8);
        var values = new int[2_000];

        // Called directly so that the fallback is tested whichever path the batch method takes on
        // this processor.
        Assert.True(SevenCardBatch.EvaluateOneByOne(ids, values));

        Assert.Equal(Batched(ids), values);
    }
}
