namespace Vantelo.Poker.Hands;

/// <summary>An action a seat asks to take; <see cref="Amount"/> is the chips a bet or raise adds now, on top of the seat's bet.</summary>
public readonly record struct PlayerAction(ActionKind Kind, long Amount = 0)
{
    public static PlayerAction Fold => new(ActionKind.Fold);

    public static PlayerAction Check => new(ActionKind.Check);

    public static PlayerAction Call => new(ActionKind.Call);

    public static PlayerAction AllIn => new(ActionKind.AllIn);

    /// <summary>A bet that puts <paramref name="amount"/> chips in.</summary>
    public static PlayerAction Bet(long amount) => new(ActionKind.Bet, amount);

    /// <summary>A raise that puts <paramref name="amount"/> chips in (the call included).</summary>
    public static PlayerAction Raise(long amount) => new(ActionKind.Raise, amount);
}
