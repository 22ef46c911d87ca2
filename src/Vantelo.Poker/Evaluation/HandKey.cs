using System.Runtime.CompilerServices;
using Vantelo.Poker.Cards;

namespace Vantelo.Poker.Evaluation;

/// <summary>A partial hand as an evaluator key, extended one card at a time so enumerations share the work of their prefix.</summary>
public readonly struct HandKey
{
    private readonly ulong key;
    private readonly ulong bits;

    internal HandKey(ulong key, ulong bits)
    {
        this.key = key;
        this.bits = bits;
    }

    /// <summary>The sum of the cards' keys (see <see cref="EvaluatorTables"/>).</summary>
    internal ulong Key => key;

    /// <summary>The cards' bits, 16 × suit + rank.</summary>
    internal ulong Bits => bits;

    /// <summary>The key with one more card, given by id.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public unsafe HandKey Add(int cardId)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan((uint)cardId, 51U, nameof(cardId));
        return new(key + EvaluatorTables.CardKeysAt[(uint)cardId], bits | EvaluatorTables.CardBitsAt[(uint)cardId]);
    }

    /// <summary>The key with one more card.</summary>
    public HandKey Add(Card card) => Add(card.Id);

    /// <summary>The strength value of the five to seven cards added so far.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Evaluate() => HandEvaluator.Evaluate(key, bits);
}
