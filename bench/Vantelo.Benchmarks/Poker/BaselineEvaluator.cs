using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Vantelo.Poker.Evaluation;

namespace Vantelo.Benchmarks.Poker;

/// <summary>
/// The seven-card evaluation as it stood before the evaluator read its tables through fixed addresses: the same tables
/// and the same arithmetic, reached through the arrays. Kept as the yardstick the evaluator is measured against in the
/// same run; it gives the same values.
/// </summary>
internal static class BaselineEvaluator
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Evaluate(int c0, int c1, int c2, int c3, int c4, int c5, int c6)
    {
        ref var keys = ref MemoryMarshal.GetArrayDataReference(EvaluatorTables.CardKeys);
        var key = EvaluatorTables.KeyStart + Unsafe.Add(ref keys, c0) + Unsafe.Add(ref keys, c1) + Unsafe.Add(ref keys, c2)
            + Unsafe.Add(ref keys, c3) + Unsafe.Add(ref keys, c4) + Unsafe.Add(ref keys, c5) + Unsafe.Add(ref keys, c6);
        if ((key & EvaluatorTables.FlushCheck) != 0)
        {
            ref var bits = ref MemoryMarshal.GetArrayDataReference(EvaluatorTables.CardBits);
            return FlushValue(key, Unsafe.Add(ref bits, c0) | Unsafe.Add(ref bits, c1) | Unsafe.Add(ref bits, c2)
                | Unsafe.Add(ref bits, c3) | Unsafe.Add(ref bits, c4) | Unsafe.Add(ref bits, c5) | Unsafe.Add(ref bits, c6));
        }

        return RankValue((uint)key);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int RankValue(uint rankPart)
    {
        var h = rankPart * EvaluatorTables.Multiplier;
        var row = (int)(h >> (64 - EvaluatorTables.RowBits));
        var column = (int)(h >> (64 - EvaluatorTables.RowBits - EvaluatorTables.SlotBits));
        var slot = (column + Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(EvaluatorTables.RowOffsets), row))
            & ((1 << EvaluatorTables.SlotBits) - 1);
        return Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(EvaluatorTables.RankValues), slot);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int FlushValue(ulong key, ulong bits)
    {
        var suit = BitOperations.TrailingZeroCount((key & EvaluatorTables.FlushCheck) >> 32) >> 2;
        var mask = (int)(bits >> (16 * suit)) & 0x1FFF;
        return EvaluatorTables.FlushValues[mask];
    }
}
