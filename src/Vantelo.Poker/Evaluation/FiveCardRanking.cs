/*
 * Numbers the hands with one running counter, so the order of the loops is itself the ranking:
 * moving or skipping a block shifts every later value. Hands that are not flushes go into the
 * dictionary under a sum of powers of five, while flushes and straight flushes go into the span,
 * indexed by their 13-bit rank mask. The class ranges in HandStrength depend on the same order and
 * counts.
 */
using System.Numerics;

namespace Vantelo.Poker.Evaluation;

/// <summary>Lists every distinct five-card hand in ascending order of strength, class by class, giving each its value.</summary>
internal static class FiveCardRanking
{
    /// <summary>Fills the values of five-card rank parts (base-5 rank counts) and of five-rank flush masks.</summary>
    public static void Build(Dictionary<uint, ushort> rankValues, Span<ushort> flushValues, uint[] powersOf5)
    {
        var straights = new int[10];
        // Bit 12 is the ace, here playing low with ranks 0 to 3; as a plain number this mask would
        // sort above other straights, so it is placed first by hand.
        straights[0] = (1 << 12) | 0xF;
        for (var top = 4; top <= 12; top++)
        {
            straights[top - 3] = 0x1F << (top - 4);
        }

        var fiveRankMasks = Enumerable.Range(0, 1 << 13)
            .Where(m => BitOperations.PopCount((uint)m) == 5 && Array.IndexOf(straights, m) < 0)
            .ToArray();

        ushort value = 1;
        // Turns a mask into a key with one card of each set rank; for example, mask 0b101 gives 1
        // + 25 = 26. No rank occurs more than four times, so base-5 digits never carry and
        // different hands get different keys.
        uint Single(int mask)
        {
            var key = 0U;
            for (var r = 0; r < 13; r++)
            {
                if ((mask & (1 << r)) != 0)
                {
                    key += powersOf5[r];
                }
            }

            return key;
        }

        foreach (var mask in fiveRankMasks)
        {
            rankValues[Single(mask)] = value++;
        }

        for (var pair = 0; pair < 13; pair++)
        {
            foreach (var kickers in MasksOf(3, 1 << pair))
            {
                rankValues[(2 * powersOf5[pair]) + Single(kickers)] = value++;
            }
        }

        // Keeping low below high visits each two pairs once: 78 combinations with 11 kickers give
        // 858 values.
        for (var high = 1; high < 13; high++)
        {
            for (var low = 0; low < high; low++)
            {
                for (var kicker = 0; kicker < 13; kicker++)
                {
                    if (kicker != high && kicker != low)
                    {
                        rankValues[(2 * powersOf5[high]) + (2 * powersOf5[low]) + powersOf5[kicker]] = value++;
                    }
                }
            }
        }

        for (var trips = 0; trips < 13; trips++)
        {
            foreach (var kickers in MasksOf(2, 1 << trips))
            {
                rankValues[(3 * powersOf5[trips]) + Single(kickers)] = value++;
            }
        }

        foreach (var straight in straights)
        {
            rankValues[Single(straight)] = value++;
        }

        // Reuses the high-card order, but needs the separate table because the rank sums are the
        // same: mask 0b101111 is 1 unsuited and 5864 as a flush.
        foreach (var mask in fiveRankMasks)
        {
            flushValues[mask] = value++;
        }

        for (var trips = 0; trips < 13; trips++)
        {
            for (var pair = 0; pair < 13; pair++)
            {
                if (pair != trips)
                {
                    rankValues[(3 * powersOf5[trips]) + (2 * powersOf5[pair])] = value++;
                }
            }
        }

        for (var quads = 0; quads < 13; quads++)
        {
            for (var kicker = 0; kicker < 13; kicker++)
            {
                if (kicker != quads)
                {
                    rankValues[(4 * powersOf5[quads]) + powersOf5[kicker]] = value++;
                }
            }
        }

        foreach (var straight in straights)
        {
            flushValues[straight] = value++;
        }

        // The counter holds the next unused value, so it must end at 7463; this catches a wrong
        // count, not a wrong order.
        if (value - 1 != HandStrength.Max)
        {
            throw new InvalidOperationException($"Five-card ranking produced {value - 1} values");
        }
    }

    // Masks with the given number of ranks, avoiding the excluded ones, in ascending numeric order, which for sets of
    // equal size is the order of their highest rank, then the next, and so on.
    private static IEnumerable<int> MasksOf(int count, int excluded) =>
        Enumerable.Range(0, 1 << 13).Where(m => (m & excluded) == 0 && BitOperations.PopCount((uint)m) == count);
}
