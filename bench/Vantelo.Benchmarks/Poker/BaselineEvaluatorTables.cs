/*
 * Builds a key and a bit for each card in code and loads the multiplier and three lookup tables
 * from an embedded resource, all once, in the static constructor. BaselineEvaluator adds seven
 * keys to KeyStart and tests the sum against FlushCheck, then either hashes the low 32 bits to a
 * rank value or looks up one suit's cards in the flush values. The arrays are pinned and held by
 * static fields, which keeps the published pointers valid.
 */
using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vantelo.Benchmarks.Poker;

/// <summary>
/// The tables of <see cref="BaselineEvaluator"/>: the earlier file (a 64-bit multiplier, row offsets, rank values, flush
/// values) embedded in this assembly, read into pinned arrays reached through fixed addresses as the evaluator did then.
/// </summary>
internal static class BaselineEvaluatorTables
{
    public const int RowBits = 12;
    public const int SlotBits = 17;
    /// <summary>
    /// One four-bit counter per suit, each starting at 3, so the fifth card of a suit makes 8 and
    /// sets the bit FlushCheck tests. Seven of a suit make 10, which still fits.
    /// </summary>
    public const ulong KeyStart = 0x3333UL << 32;
    public const ulong FlushCheck = 0x8888UL << 32;

    public static readonly ulong Multiplier;
    public static readonly unsafe ulong* CardKeysAt;
    public static readonly unsafe ulong* CardBitsAt;
    public static readonly unsafe ushort* FlushValuesAt;
    public static readonly unsafe ushort* RankValuesAt;
    public static readonly unsafe ushort* RowOffsetsAt;

    private const string ResourceName = "Vantelo.Benchmarks.Poker.BaselineEvaluatorTables.bin";
    private const uint Tag = 0x31545645; // "EVT1"

    private static readonly ulong[] cardKeys = GC.AllocateArray<ulong>(52, pinned: true);
    private static readonly ulong[] cardBits = GC.AllocateArray<ulong>(52, pinned: true);
    private static readonly ushort[] flushValues = GC.AllocateArray<ushort>(1 << 13, pinned: true);
    private static readonly ushort[] rankValues = GC.AllocateArray<ushort>(1 << SlotBits, pinned: true);
    private static readonly ushort[] rowOffsets = GC.AllocateArray<ushort>(1 << RowBits, pinned: true);

    static unsafe BaselineEvaluatorTables()
    {
        var power = 1U;
        for (var rank = 0; rank < 13; rank++, power *= 5)
        {
            for (var suit = 0; suit < 4; suit++)
            {
                // Ranks count in base five, so four of a rank add without a carry. The largest
                // sum, 4 * 5^12 + 3 * 5^11 = 1,123,046,875, stays below 2^32 and so never reaches
                // the suit counters.
                cardKeys[(4 * rank) + suit] = power + (1UL << (32 + (4 * suit)));
                // Sixteen bits per suit: rank 12 of suit 3 sets bit 60.
                cardBits[(4 * rank) + suit] = 1UL << ((16 * suit) + rank);
            }
        }

        using var stream = typeof(BaselineEvaluatorTables).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException($"{ResourceName} is not embedded");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        var bytes = copy.ToArray();
        // Four bytes of tag, eight of multiplier, then 16-bit entries: 286,732 bytes. The length
        // is tested first, so the tag read has its bytes.
        if (bytes.Length != 12 + (2 * (rowOffsets.Length + rankValues.Length + flushValues.Length))
            || BinaryPrimitives.ReadUInt32LittleEndian(bytes) != Tag)
        {
            throw new InvalidOperationException($"{ResourceName} is damaged");
        }

        Multiplier = BinaryPrimitives.ReadUInt64LittleEndian(bytes.AsSpan(4));
        var at = 12;
        // Must follow the order in the resource, as the offset runs on from table to table.
        foreach (var table in new[] { rowOffsets, rankValues, flushValues })
        {
            for (var i = 0; i < table.Length; i++, at += 2)
            {
                table[i] = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(at));
            }
        }

        CardKeysAt = (ulong*)Unsafe.AsPointer(ref MemoryMarshal.GetArrayDataReference(cardKeys));
        CardBitsAt = (ulong*)Unsafe.AsPointer(ref MemoryMarshal.GetArrayDataReference(cardBits));
        FlushValuesAt = (ushort*)Unsafe.AsPointer(ref MemoryMarshal.GetArrayDataReference(flushValues));
        RankValuesAt = (ushort*)Unsafe.AsPointer(ref MemoryMarshal.GetArrayDataReference(rankValues));
        RowOffsetsAt = (ushort*)Unsafe.AsPointer(ref MemoryMarshal.GetArrayDataReference(rowOffsets));
    }

    /// <summary>Loads the tables now rather than inside a measured call.</summary>
    public static void Warm() => _ = Multiplier;
}
