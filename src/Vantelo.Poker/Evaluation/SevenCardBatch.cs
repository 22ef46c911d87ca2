using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using Vantelo.Poker.Cards;

namespace Vantelo.Poker.Evaluation;

/// <summary>Seven-card evaluation of sixteen hands at a time in 512-bit vectors, with the tables of <see cref="EvaluatorTables"/>.</summary>
/// <remarks>
/// One lane per hand: the seven ids are picked out of the packed bytes with a byte permute, the rank part and the suit
/// counters are summed from in-register lookups, and the flush suit's rank mask is built alongside, so no lane takes a
/// branch (a flush is about one hand in thirty: a branch on it would be mispredicted in every other group). The rank part
/// is hashed in the vector, and one gather reads the row offset, one the value: the rank slot or, in a flush lane, the
/// flush entry that follows the rank values. An id above 51 gives a meaningless value but reads nothing outside the
/// tables (every index is masked to its table), and is reported once the batch is done.
/// </remarks>
internal static unsafe class SevenCardBatch
{
    private const int Lanes = 16;
    private const int GroupBytes = 7 * Lanes;

    // A group is read as two 64-byte loads, 16 bytes past its own 112.
    private const int ReadBytes = 128;

    // Read from memory in every group: held in registers they would be spilled around the gathers instead.
    private static readonly byte[] cardPicks = BuildCardPicks();
    private static readonly byte* cardPicksAt = (byte*)Unsafe.AsPointer(ref MemoryMarshal.GetArrayDataReference(cardPicks));

    /// <summary>Whether this processor runs the vector path.</summary>
    public static bool IsSupported => Avx512Vbmi.IsSupported && Avx512CD.IsSupported && Avx512DQ.IsSupported && Avx2.IsSupported;

    /// <summary>
    /// Evaluates <c>values.Length</c> hands of seven ids each (needs <see cref="IsSupported"/>); false when an id was
    /// above 51, and then the values are meaningless.
    /// </summary>
    // Compiled fully optimised at once: a loop this hot gains nothing from the tiers in between.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool Evaluate(ReadOnlySpan<byte> cardIds, Span<int> values)
    {
        var count = values.Length;
        var done = 0;
        var highest = Vector512<byte>.Zero;
        ref var ids = ref MemoryMarshal.GetReference(cardIds);
        ref var results = ref MemoryMarshal.GetReference(values);
        var picks = cardPicksAt;
        for (; (7 * done) + ReadBytes <= cardIds.Length; done += Lanes)
        {
            highest = Vector512.Max(highest, Group(ref Unsafe.Add(ref ids, 7 * done), ref Unsafe.Add(ref results, done), picks));
        }

        var valid = !Vector512.GreaterThanAny(highest, Vector512.Create((byte)(Card.Count - 1)));
        return (done == count || Tail(cardIds[(7 * done)..], values[done..])) && valid;
    }

    /// <summary>The same values one hand at a time, for processors without the vector instructions; only for checked ids.</summary>
    public static bool EvaluateOneByOne(ReadOnlySpan<byte> cardIds, Span<int> values)
    {
        for (var h = 0; h < values.Length; h++)
        {
            var c = cardIds.Slice(7 * h, 7);
            values[h] = HandEvaluator.Evaluate(c[0], c[1], c[2], c[3], c[4], c[5], c[6]);
        }

        return true;
    }

    // The last hands (fewer than a group plus its read-ahead) go through a zeroed copy long enough for two whole groups.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static bool Tail(ReadOnlySpan<byte> cardIds, Span<int> values)
    {
        Span<byte> ids = stackalloc byte[(GroupBytes * 2) + ReadBytes];
        Span<int> results = stackalloc int[Lanes * 2];
        ids.Clear();
        cardIds.CopyTo(ids);
        for (var g = 0; g * Lanes < values.Length; g++)
        {
            Group(ref ids[g * GroupBytes], ref results[g * Lanes], cardPicksAt);
        }

        results[..values.Length].CopyTo(values);
        return cardIds.IndexOfAnyInRange((byte)Card.Count, byte.MaxValue) < 0;
    }

    // Evaluates one group and returns the larger byte of each pair of its loads, for the check of the ids.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector512<byte> Group(ref byte ids, ref int results, byte* picks)
    {
        var a = Vector512.LoadUnsafe(ref ids);
        var b = Vector512.LoadUnsafe(ref ids, 64);
        Vector512<uint> i0 = Pick(a, b, picks), i1 = Pick(a, b, picks + 64), i2 = Pick(a, b, picks + 128), i3 = Pick(a, b, picks + 192),
            i4 = Pick(a, b, picks + 256), i5 = Pick(a, b, picks + 320), i6 = Pick(a, b, picks + 384);
        Vector512<uint> r0 = i0 >>> 2, r1 = i1 >>> 2, r2 = i2 >>> 2, r3 = i3 >>> 2, r4 = i4 >>> 2, r5 = i5 >>> 2, r6 = i6 >>> 2;

        // 5^rank by rank, and 1 << (4 × suit) by id (the permute reads the low four bits of the id, whose low two are the suit).
        var powers = Vector512.Create(1u, 5, 25, 125, 625, 3125, 15625, 78125, 390625, 1953125, 9765625, 48828125, 244140625, 1220703125, 0, 0);
        var suitOnes = Vector512.Create(1u, 16, 256, 4096, 1, 16, 256, 4096, 1, 16, 256, 4096, 1, 16, 256, 4096);
        var rankPart = Avx512F.PermuteVar16x32(powers, r0) + Avx512F.PermuteVar16x32(powers, r1) + Avx512F.PermuteVar16x32(powers, r2)
            + Avx512F.PermuteVar16x32(powers, r3) + Avx512F.PermuteVar16x32(powers, r4) + Avx512F.PermuteVar16x32(powers, r5)
            + Avx512F.PermuteVar16x32(powers, r6);
        var suits = Vector512.Create((uint)(EvaluatorTables.KeyStart >> 32)) + SuitOne(i0) + SuitOne(i1) + SuitOne(i2) + SuitOne(i3)
            + SuitOne(i4) + SuitOne(i5) + SuitOne(i6);
        var flushed = suits & Vector512.Create((uint)(EvaluatorTables.FlushCheck >> 32));

        // The flush suit from the counter whose top bit is set; a lane without a flush gets some suit and a mask nobody reads.
        var suit = (Vector512.Create(28u) - Avx512CD.LeadingZeroCount(flushed)) >>> 2;
        var mask = (SuitBit(i0, r0, suit) | SuitBit(i1, r1, suit) | SuitBit(i2, r2, suit) | SuitBit(i3, r3, suit)
            | SuitBit(i4, r4, suit) | SuitBit(i5, r5, suit) | SuitBit(i6, r6, suit)) & Vector512.Create((uint)EvaluatorTables.FlushEntries - 1);

        var h = rankPart * Vector512.Create(EvaluatorTables.Multiplier);
        var row = h >>> (32 - EvaluatorTables.RowBits);
        var column = h >>> (32 - EvaluatorTables.RowBits - EvaluatorTables.SlotBits);
        var low = Lookup(row.GetLower(), column.GetLower(), mask.GetLower(), flushed.GetLower());
        var high = Lookup(row.GetUpper(), column.GetUpper(), mask.GetUpper(), flushed.GetUpper());
        low.AsInt32().StoreUnsafe(ref results);
        high.AsInt32().StoreUnsafe(ref results, 8);
        return Vector512.Max(a, b);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector512<uint> Pick(Vector512<byte> a, Vector512<byte> b, byte* pick) =>
        Avx512Vbmi.PermuteVar64x8x2(a, Vector512.Load(pick), b).AsUInt32() & Vector512.Create(0xFFu);

    // 1 << (4 × suit), by shifts rather than a permute: the permute unit is the busiest.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector512<uint> SuitOne(Vector512<uint> id) =>
        Avx512F.ShiftLeftLogicalVariable(Vector512<uint>.One, (id << 2) & Vector512.Create(12u));

    // 1 << rank for a card of the given suit; a shift of 32 or more gives 0 for the others.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector512<uint> SuitBit(Vector512<uint> id, Vector512<uint> rank, Vector512<uint> suit) =>
        Avx512F.ShiftLeftLogicalVariable(Vector512<uint>.One, rank + (((id ^ suit) & Vector512.Create(3u)) << 5));

    // The tables hold 16-bit entries; a gather reads 32 bits, whose low half is the entry (the arrays carry a padding entry).
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<uint> Lookup(Vector256<uint> row, Vector256<uint> column, Vector256<uint> mask, Vector256<uint> flushed)
    {
        var entry = Vector256.Create(0xFFFFu);
        var offset = Avx2.GatherVector256((uint*)EvaluatorTables.RowOffsetsAt, row.AsInt32(), 2) & entry;
        var slot = (column + offset) & Vector256.Create((1u << EvaluatorTables.SlotBits) - 1);
        var at = Vector256.ConditionalSelect(Vector256.Equals(flushed, Vector256<uint>.Zero), slot, mask + Vector256.Create(1u << EvaluatorTables.SlotBits));
        return Avx2.GatherVector256((uint*)EvaluatorTables.RankValuesAt, at.AsInt32(), 2) & entry;
    }

    // For card c of a group, byte 4h of its 64 picks hand h's byte 7h + c into the low byte of lane h.
    private static byte[] BuildCardPicks()
    {
        var picks = GC.AllocateArray<byte>(7 * 64, pinned: true);
        for (var c = 0; c < 7; c++)
        {
            for (var h = 0; h < Lanes; h++)
            {
                picks[(64 * c) + (4 * h)] = (byte)((7 * h) + c);
            }
        }

        return picks;
    }
}
