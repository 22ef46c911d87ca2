using Vantelo.Poker.Hands;

namespace Vantelo.Poker.Bots;

/// <summary>A bot for recorded hands: each decision is seeded from the deal's hand id, the bot's seat and every operation of the hand so far.</summary>
/// <remarks>
/// Two players who play the same seat of the same recorded hand alike therefore meet exactly the same bot play, at
/// any table, at any time and after any restart: nothing of the table, the clock or earlier hands enters a decision.
/// </remarks>
public sealed class DuplicateBot : IBotPolicy
{
    private readonly BotStyle style;

    public DuplicateBot(BotStyle style)
    {
        ArgumentNullException.ThrowIfNull(style);
        this.style = style;
    }

    /// <inheritdoc />
    public PlayerAction Decide(HoldemHand hand, LegalActions legal)
    {
        ArgumentNullException.ThrowIfNull(hand);
        return new EquityBot(style, SeedOf(hand, legal.Seat)).Decide(hand, legal);
    }

    /// <summary>The seed of a decision: FNV-1a over the hand id, the seat and the hand's log.</summary>
    public static ulong SeedOf(HoldemHand hand, int seat)
    {
        ArgumentNullException.ThrowIfNull(hand);
        var h = 14695981039346656037UL;
        foreach (var c in hand.HandId ?? string.Empty)
        {
            h = Mix(h, c);
        }

        h = Mix(h, (ulong)seat);
        foreach (var op in hand.Log)
        {
            h = Mix(h, (ulong)op.Kind);
            h = Mix(h, (ulong)op.Seat);
            h = Mix(h, (ulong)op.Amount);
        }

        return h;
    }

    private static ulong Mix(ulong h, ulong value)
    {
        for (var i = 0; i < 8; i++)
        {
            h = (h ^ (value & 0xFF)) * 1099511628211UL;
            value >>= 8;
        }

        return h;
    }
}
