using System.Numerics;
using System.Runtime.CompilerServices;
using Vantelo.Poker.Cards;

namespace Vantelo.Poker.Evaluation;

/// <summary>Fast strength of a 5-, 6- or 7-card hand; see <see cref="HandStrength"/> for the scale.</summary>
/// <remarks>
/// Cards are passed as ids (see <see cref="Card"/> for the layout) or as <see cref="Card"/> values. Nothing here
/// allocates; the tables are built on first use (<see cref="Warm"/> builds them ahead of time). Ids are not checked on
/// these paths: an id outside 0 to 51 reads outside the tables, so only ids of real cards may be passed (a
/// <see cref="Card"/> is always one).
/// </remarks>
public static class HandEvaluator
{
    /// <summary>Builds the tables now rather than on the first evaluation.</summary>
    public static void Warm() => _ = EvaluatorTables.Multiplier;

    /// <summary>The strength value of seven cards given by id.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe int Evaluate(int c0, int c1, int c2, int c3, int c4, int c5, int c6)
    {
        var keys = EvaluatorTables.CardKeysAt;
        var key = EvaluatorTables.KeyStart + keys[(uint)c0] + keys[(uint)c1] + keys[(uint)c2] + keys[(uint)c3]
            + keys[(uint)c4] + keys[(uint)c5] + keys[(uint)c6];
        if ((key & EvaluatorTables.FlushCheck) != 0)
        {
            var bits = EvaluatorTables.CardBitsAt;
            return FlushValue(key, bits[(uint)c0] | bits[(uint)c1] | bits[(uint)c2] | bits[(uint)c3] | bits[(uint)c4]
                | bits[(uint)c5] | bits[(uint)c6]);
        }

        return RankValue((uint)key);
    }

    /// <summary>The strength value of six cards given by id.</summary>
    public static unsafe int Evaluate(int c0, int c1, int c2, int c3, int c4, int c5)
    {
        var keys = EvaluatorTables.CardKeysAt;
        var key = EvaluatorTables.KeyStart + keys[(uint)c0] + keys[(uint)c1] + keys[(uint)c2] + keys[(uint)c3]
            + keys[(uint)c4] + keys[(uint)c5];
        if ((key & EvaluatorTables.FlushCheck) != 0)
        {
            var bits = EvaluatorTables.CardBitsAt;
            return FlushValue(key, bits[(uint)c0] | bits[(uint)c1] | bits[(uint)c2] | bits[(uint)c3] | bits[(uint)c4]
                | bits[(uint)c5]);
        }

        return RankValue((uint)key);
    }

    /// <summary>The strength value of five cards given by id.</summary>
    public static unsafe int Evaluate(int c0, int c1, int c2, int c3, int c4)
    {
        var keys = EvaluatorTables.CardKeysAt;
        var key = EvaluatorTables.KeyStart + keys[(uint)c0] + keys[(uint)c1] + keys[(uint)c2] + keys[(uint)c3]
            + keys[(uint)c4];
        if ((key & EvaluatorTables.FlushCheck) != 0)
        {
            var bits = EvaluatorTables.CardBitsAt;
            return FlushValue(key, bits[(uint)c0] | bits[(uint)c1] | bits[(uint)c2] | bits[(uint)c3] | bits[(uint)c4]);
        }

        return RankValue((uint)key);
    }

    /// <summary>The strength of five to seven distinct cards.</summary>
    /// <exception cref="ArgumentException">Fewer than five or more than seven cards.</exception>
    public static HandStrength Evaluate(ReadOnlySpan<Card> cards) => cards.Length switch
    {
        5 => new(Evaluate(cards[0].Id, cards[1].Id, cards[2].Id, cards[3].Id, cards[4].Id)),
        6 => new(Evaluate(cards[0].Id, cards[1].Id, cards[2].Id, cards[3].Id, cards[4].Id, cards[5].Id)),
        7 => new(Evaluate(cards[0].Id, cards[1].Id, cards[2].Id, cards[3].Id, cards[4].Id, cards[5].Id, cards[6].Id)),
        _ => throw new ArgumentException($"A hand has five to seven cards, got {cards.Length}", nameof(cards)),
    };

    /// <summary>The strength of two hole cards with three to five community cards.</summary>
    public static HandStrength Evaluate(HoleCards hole, ReadOnlySpan<Card> board)
    {
        Span<Card> all = stackalloc Card[7];
        all[0] = hole.First;
        all[1] = hole.Second;
        board.CopyTo(all[2..]);
        return Evaluate(all[..(board.Length + 2)]);
    }

    /// <summary>
    /// The strength values of many seven-card hands at once: <paramref name="cardIds"/> holds seven card ids per hand,
    /// hand after hand, and <paramref name="values"/> receives one value per hand. With the processor's 512-bit vector
    /// instructions sixteen hands are evaluated together, several times faster than one at a time; otherwise the hands are
    /// evaluated one by one. Allocates nothing.
    /// </summary>
    /// <exception cref="ArgumentException">The ids are not seven per value, or one is not a card id (above 51; the values
    /// are then meaningless).</exception>
    public static void EvaluateSevenCardHands(ReadOnlySpan<byte> cardIds, Span<int> values)
    {
        if (cardIds.Length != 7 * values.Length)
        {
            throw new ArgumentException($"Expected {7 * values.Length} card ids for {values.Length} hands, got {cardIds.Length}", nameof(cardIds));
        }

        // The vector path checks the ids as it reads them, and reads nothing outside its tables meanwhile.
        var valid = SevenCardBatch.IsSupported
            ? SevenCardBatch.Evaluate(cardIds, values)
            : cardIds.IndexOfAnyInRange((byte)Card.Count, byte.MaxValue) < 0 && SevenCardBatch.EvaluateOneByOne(cardIds, values);
        if (!valid)
        {
            throw new ArgumentException("A card id is above 51", nameof(cardIds));
        }
    }

    /// <summary>The key that hands are built from, for callers that add cards one at a time (enumerations).</summary>
    public static HandKey EmptyKey => new(EvaluatorTables.KeyStart, 0);

    /// <summary>The strength value of five to seven cards given as their key sum and bits (see <see cref="HandKey"/>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static int Evaluate(ulong key, ulong bits) =>
        (key & EvaluatorTables.FlushCheck) != 0 ? FlushValue(key, bits) : RankValue((uint)key);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static unsafe int RankValue(uint rankPart)
    {
        var h = rankPart * EvaluatorTables.Multiplier;
        var row = h >> (32 - EvaluatorTables.RowBits);
        var column = h >> (32 - EvaluatorTables.RowBits - EvaluatorTables.SlotBits);
        var slot = (column + EvaluatorTables.RowOffsetsAt[row]) & ((1U << EvaluatorTables.SlotBits) - 1);
        return EvaluatorTables.RankValuesAt[slot];
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    internal static unsafe int FlushValue(ulong key, ulong bits)
    {
        var suit = BitOperations.TrailingZeroCount((key & EvaluatorTables.FlushCheck) >> 32) >> 2;
        var mask = (uint)(bits >> (16 * suit)) & 0x1FFF;
        return EvaluatorTables.FlushValuesAt[mask];
    }
}
