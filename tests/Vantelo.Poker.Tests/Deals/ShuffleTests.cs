using Vantelo.Poker.Cards;
using Vantelo.Poker.Deals;

namespace Vantelo.Poker.Tests.Deals;

public class ShuffleTests
{
    public static TheoryData<string> Sources => ["crypto", "seeded"];

    /// <summary>
    /// The theories pass names and build the source here, so each seeded run starts afresh from
    /// 12345 and repeats exactly; the crypto runs differ from one another.
    /// </summary>
    private static IRandomSource SourceOf(string name) =>
        name == "crypto" ? CryptoRandomSource.Shared : new SeededRandomSource(12345);

    [Theory]
    [MemberData(nameof(Sources))]
    public void EveryCardIsEquallyLikelyAtEveryPosition(string source)
    {
        const int shuffles = 100_000;
        var random = SourceOf(source);
        var counts = new int[52, 52];
        var deck = new Card[52];
        for (var i = 0; i < shuffles; i++)
        {
            for (var c = 0; c < 52; c++)
            {
                deck[c] = new Card(c);
            }

            Deck.Shuffle(deck, random);
            for (var position = 0; position < 52; position++)
            {
                counts[deck[position].Id, position]++;
            }
        }

        // 51 × 51 = 2601 degrees of freedom: mean 2601, standard deviation about 72. The crypto source cannot be seeded,
        // so the bounds sit where a fair shuffle falls outside with odds below 1e-13 (2100) and 1e-14 (3200).
        const double expected = shuffles / 52.0;
        var chiSquare = 0.0;
        foreach (var count in counts)
        {
            chiSquare += (count - expected) * (count - expected) / expected;
        }

        Assert.InRange(chiSquare, 2100, 3200);
    }

    [Theory]
    [MemberData(nameof(Sources))]
    public void AllTwentyFourOrdersOfFourCardsAppearEvenly(string source)
    {
        var random = SourceOf(source);
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        var cards = new Card[4];
        const int shuffles = 240_000;
        for (var i = 0; i < shuffles; i++)
        {
            for (var c = 0; c < 4; c++)
            {
                cards[c] = new Card(c);
            }

            Deck.Shuffle(cards, random);
            var key = string.Concat(cards.Select(c => c.Code));
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }

        Assert.Equal(24, counts.Count);

        // 23 degrees of freedom. The crypto source cannot be seeded, so the bound is where a fair shuffle lands above it
        // with odds of 2.5e-13; the naive swap-with-any-card shuffle scores about 7000 at this many shuffles.
        const double expected = shuffles / 24.0;
        var chiSquare = counts.Values.Sum(n => (n - expected) * (n - expected) / expected);
        Assert.True(chiSquare < 110, $"chi-square {chiSquare}");
    }

    [Fact]
    public void SeededSourceRepeatsItsSequenceAndBoundsAreExact()
    {
        var a = new SeededRandomSource(99);
        var b = new SeededRandomSource(99);
        Assert.Equal(Enumerable.Range(0, 100).Select(_ => a.NextInt(52)), Enumerable.Range(0, 100).Select(_ => b.NextInt(52)));

        var c = new SeededRandomSource(1);
        Assert.All(Enumerable.Range(0, 10_000).Select(_ => c.NextInt(3)), v => Assert.InRange(v, 0, 2));
        // InRange includes both ends, so the upper bound is set just under 1 to refuse 1.0 itself.
        Assert.All(Enumerable.Range(0, 10_000).Select(_ => c.NextDouble()), v => Assert.InRange(v, 0.0, 0.9999999999));
        Assert.Equal(0, c.NextInt(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => c.NextInt(0));
    }
}
