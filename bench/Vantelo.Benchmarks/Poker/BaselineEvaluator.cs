using System.Numerics;
using System.Runtime.CompilerServices;

namespace Vantelo.Benchmarks.Poker;

/// <summary>
/// The seven-card evaluator as it stood before the vector path and the 32-bit hash: its code and its own tables
/// (<see cref="BaselineEvaluatorTables"/>), frozen as the yardstick the evaluator is measured against in the same run. It
/// gives the same values.
/// </summary>
internal static class BaselineEvaluator
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe int Evaluate(int c0, int c1, int c2, int c3, int c4, int c5, int c6)
    {
        var keys = BaselineEvaluatorTables.CardKeysAt;
        var key = BaselineEvaluatorTables.KeyStart + keys[(uint)c0] + keys[(uint)c1] + keys[(uint)c2] + keys[(uint)c3]
            + keys[(uint)c4] + keys[(uint)c5] + keys[(uint)c6];
        if ((key & BaselineEvaluatorTables.FlushCheck) != 0)
        {
            var bits = BaselineEvaluatorTables.CardBitsAt;
            return FlushValue(key, bits[(uint)c0] | bits[(uint)c1] | bits[(uint)c2] | bits[(uint)c3] | bits[(uint)c4]
                | bits[(uint)c5] | bits[(uint)c6]);
        }

        return RankValue((uint)key);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe int RankValue(uint rankPart)
    {
        var h = rankPart * BaselineEvaluatorTables.Multiplier;
        var row = (uint)(h >> (64 - BaselineEvaluatorTables.RowBits));
        var column = (uint)(h >> (64 - BaselineEvaluatorTables.RowBits - BaselineEvaluatorTables.SlotBits));
        var slot = (column + BaselineEvaluatorTables.RowOffsetsAt[row]) & ((1U << BaselineEvaluatorTables.SlotBits) - 1);
        return BaselineEvaluatorTables.RankValuesAt[slot];
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static unsafe int FlushValue(ulong key, ulong bits)
    {
        var suit = BitOperations.TrailingZeroCount((key & BaselineEvaluatorTables.FlushCheck) >> 32) >> 2;
        var mask = (uint)(bits >> (16 * suit)) & 0x1FFF;
        return BaselineEvaluatorTables.FlushValuesAt[mask];
    }
}
