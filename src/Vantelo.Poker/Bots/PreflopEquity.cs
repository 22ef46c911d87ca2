using Vantelo.Poker.Cards;
using Vantelo.Poker.Deals;
using Vantelo.Poker.Evaluation;

namespace Vantelo.Poker.Bots;

/// <summary>Pre-flop equity of each of the 169 starting-hand kinds against one to four random hands, computed once.</summary>
/// <remarks>Built by Monte Carlo from a fixed seed on first use (some tens of milliseconds), so it is the same in every run.</remarks>
public static class PreflopEquity
{
    /// <summary>The most opponents the table distinguishes; more are treated as this many.</summary>
    public const int MaxOpponents = 4;

    private const int TrialsPerEntry = 8000;
    private const ulong Seed = 0x0BAD_5EED;

    private static readonly float[] table = Build();

    /// <summary>The expected pot share of the hole cards against <paramref name="opponents"/> random hands.</summary>
    public static double Of(HoleCards hole, int opponents)
    {
        var k = Math.Clamp(opponents, 1, MaxOpponents);
        return table[((k - 1) * 169) + KindOf(hole)];
    }

    /// <summary>The starting-hand kind, 0 to 168: pairs on the diagonal, suited above it, offsuit below.</summary>
    public static int KindOf(HoleCards hole)
    {
        int a = (int)hole.First.Rank, b = (int)hole.Second.Rank;
        int high = Math.Max(a, b), low = Math.Min(a, b);
        return hole.IsSuited ? (high * 13) + low : (low * 13) + high;
    }

    private static float[] Build()
    {
        var result = new float[MaxOpponents * 169];
        var random = new SeededRandomSource(Seed);
        for (var high = 0; high < 13; high++)
        {
            for (var low = 0; low <= high; low++)
            {
                var offsuit = new HoleCards(new Card((Rank)high, Suit.Spades), new Card((Rank)low, Suit.Hearts));
                var suited = new HoleCards(new Card((Rank)high, Suit.Spades), new Card((Rank)low, Suit.Spades));
                for (var k = 1; k <= MaxOpponents; k++)
                {
                    result[((k - 1) * 169) + KindOf(offsuit)] = (float)Equity.MonteCarlo(offsuit, [], k, TrialsPerEntry, random);
                    if (high != low)
                    {
                        result[((k - 1) * 169) + KindOf(suited)] = (float)Equity.MonteCarlo(suited, [], k, TrialsPerEntry, random);
                    }
                }
            }
        }

        return result;
    }
}
