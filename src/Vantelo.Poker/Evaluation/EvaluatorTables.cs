using System.Numerics;

namespace Vantelo.Poker.Evaluation;

/// <summary>The lookup tables behind <see cref="HandEvaluator"/>, built once when first used (about 340 KB in all).</summary>
/// <remarks>
/// A hand's key is the sum of its cards' keys (<see cref="CardKeys"/>):
/// <code>
/// bits  0-31   rank part: the sum of 5^rank, so the base-5 digits are the rank counts (at most 4 each; 7 cards stay below 2^31)
/// bits 32-47   four 4-bit suit counters, one per suit, each starting at 3 (<see cref="KeyStart"/>), so a suit with
///              five or more cards sets that nibble's top bit (<see cref="FlushCheck"/>)
/// </code>
/// Without a flush the rank part alone decides; it is mapped to a slot of <see cref="RankValues"/> by a perfect hash:
/// <c>h = rank part × <see cref="Multiplier"/></c> (64-bit), row = top <see cref="RowBits"/> bits of h, column = the next
/// <see cref="SlotBits"/> bits, slot = (column + <see cref="RowOffsets"/>[row]) mod 2^SlotBits. With a flush, the 13-bit
/// mask of the flush suit's ranks indexes <see cref="FlushValues"/> (with five of seven cards in one suit no full house
/// or four of a kind is possible, so the flush table's answer is the hand's).
/// </remarks>
internal static class EvaluatorTables
{
    public const int RowBits = 15;
    public const int SlotBits = 17;
    public const ulong KeyStart = 0x3333UL << 32;
    public const ulong FlushCheck = 0x8888UL << 32;

    private const ulong MultiplierSeed = 0x5EED_CA7D_0000_0001UL;

    /// <summary>Per-card key, indexed by card id.</summary>
    public static readonly ulong[] CardKeys = new ulong[52];

    /// <summary>Per-card bit 16 × suit + rank, for the flush mask.</summary>
    public static readonly ulong[] CardBits = new ulong[52];

    /// <summary>Strength by 13-bit rank mask of a flush suit (0 for fewer than five ranks).</summary>
    public static readonly ushort[] FlushValues = new ushort[1 << 13];

    /// <summary>Strength by perfect-hash slot of a rank part.</summary>
    public static readonly ushort[] RankValues = new ushort[1 << SlotBits];

    /// <summary>Displacement of each hash row.</summary>
    public static readonly ushort[] RowOffsets = new ushort[1 << RowBits];

    /// <summary>The odd multiplier of the perfect hash, found when the tables are built.</summary>
    public static readonly ulong Multiplier;

    private static readonly uint[] powersOf5 = BuildPowers();

    static EvaluatorTables()
    {
        for (var id = 0; id < 52; id++)
        {
            int rank = id >> 2, suit = id & 3;
            CardKeys[id] = powersOf5[rank] + (1UL << (32 + (4 * suit)));
            CardBits[id] = 1UL << ((16 * suit) + rank);
        }

        var rankValues = new Dictionary<uint, ushort>();
        FiveCardRanking.Build(rankValues, FlushValues, powersOf5);
        ExtendFlushes();
        var keys = ExtendRankParts(rankValues);
        Multiplier = BuildPerfectHash(keys, rankValues);
    }

    /// <summary>The slot of a rank part.</summary>
    public static int SlotOf(uint rankPart, ulong multiplier, ushort[] offsets)
    {
        var h = rankPart * multiplier;
        var row = (int)(h >> (64 - RowBits));
        var column = (int)(h >> (64 - RowBits - SlotBits));
        return (column + offsets[row]) & ((1 << SlotBits) - 1);
    }

    private static uint[] BuildPowers()
    {
        var result = new uint[13];
        var p = 1U;
        for (var r = 0; r < 13; r++)
        {
            result[r] = p;
            p *= 5;
        }

        return result;
    }

    // Six and seven flush cards: the best five-card subset.
    private static void ExtendFlushes()
    {
        for (var bits = 6; bits <= 7; bits++)
        {
            for (var mask = 0; mask < FlushValues.Length; mask++)
            {
                if (BitOperations.PopCount((uint)mask) != bits)
                {
                    continue;
                }

                ushort best = 0;
                for (var rest = mask; rest != 0; rest &= rest - 1)
                {
                    var without = mask & ~(rest & -rest);
                    best = Math.Max(best, FlushValues[without]);
                }

                FlushValues[mask] = best;
            }
        }
    }

    // Rank parts of six and seven cards take the best of the rank parts with one card fewer.
    private static List<uint> ExtendRankParts(Dictionary<uint, ushort> values)
    {
        var keys = new List<uint>(values.Keys);
        var previous = new List<uint>(values.Keys);
        for (var size = 6; size <= 7; size++)
        {
            var next = new HashSet<uint>();
            foreach (var key in previous)
            {
                for (var r = 0; r < 13; r++)
                {
                    if (key / powersOf5[r] % 5 < 4)
                    {
                        next.Add(key + powersOf5[r]);
                    }
                }
            }

            foreach (var key in next)
            {
                ushort best = 0;
                for (var r = 0; r < 13; r++)
                {
                    if (key / powersOf5[r] % 5 > 0)
                    {
                        best = Math.Max(best, values[key - powersOf5[r]]);
                    }
                }

                values[key] = best;
                keys.Add(key);
            }

            previous = [.. next];
        }

        return keys;
    }

    private static ulong BuildPerfectHash(List<uint> keys, Dictionary<uint, ushort> values)
    {
        var seed = MultiplierSeed;
        while (true)
        {
            seed = (seed * 6364136223846793005UL) + 1442695040888963407UL;
            var multiplier = seed | 1;
            if (TryPlace(keys, values, multiplier))
            {
                return multiplier;
            }
        }
    }

    private static bool TryPlace(List<uint> keys, Dictionary<uint, ushort> values, ulong multiplier)
    {
        const int slots = 1 << SlotBits;
        var rows = new List<int>[1 << RowBits];
        foreach (var key in keys)
        {
            var h = key * multiplier;
            var row = (int)(h >> (64 - RowBits));
            (rows[row] ??= []).Add((int)key);
        }

        var order = Enumerable.Range(0, rows.Length).Where(r => rows[r] is not null).OrderByDescending(r => rows[r].Count).ToArray();
        var used = new bool[slots];
        Array.Clear(RowOffsets);
        var columns = new int[16];
        foreach (var row in order)
        {
            var members = rows[row];
            if (members.Count > columns.Length)
            {
                return false;
            }

            for (var i = 0; i < members.Count; i++)
            {
                columns[i] = (int)(((uint)members[i] * multiplier) >> (64 - RowBits - SlotBits)) & (slots - 1);
            }

            var placed = false;
            for (var offset = 0; offset <= ushort.MaxValue && !placed; offset++)
            {
                placed = true;
                for (var i = 0; i < members.Count && placed; i++)
                {
                    var slot = (columns[i] + offset) & (slots - 1);
                    if (used[slot])
                    {
                        placed = false;
                    }

                    for (var j = 0; j < i && placed; j++)
                    {
                        placed = ((columns[j] + offset) & (slots - 1)) != slot;
                    }
                }

                if (placed)
                {
                    RowOffsets[row] = (ushort)offset;
                    for (var i = 0; i < members.Count; i++)
                    {
                        var slot = (columns[i] + offset) & (slots - 1);
                        used[slot] = true;
                        RankValues[slot] = values[(uint)members[i]];
                    }
                }
            }

            if (!placed)
            {
                return false;
            }
        }

        return true;
    }
}
