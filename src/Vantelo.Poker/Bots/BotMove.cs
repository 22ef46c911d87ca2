namespace Vantelo.Poker.Bots;

/// <summary>The kind of action an <see cref="EquityBot"/> settles on before it is sized.</summary>
internal enum BotMove
{
    Check,
    Call,
    Fold,
    Value,
    Bluff,
}
