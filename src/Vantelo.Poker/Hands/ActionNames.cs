namespace Vantelo.Poker.Hands;

/// <summary>The action names of the table messages ("fold", "check", "call", "bet", "raise", "allin").</summary>
public static class ActionNames
{
    public const string Fold = "fold";
    public const string Check = "check";
    public const string Call = "call";
    public const string Bet = "bet";
    public const string Raise = "raise";
    public const string AllIn = "allin";

    /// <summary>The name of an action kind.</summary>
    public static string Of(ActionKind kind) => kind switch
    {
        ActionKind.Fold => Fold,
        ActionKind.Check => Check,
        ActionKind.Call => Call,
        ActionKind.Bet => Bet,
        ActionKind.Raise => Raise,
        _ => AllIn,
    };

    /// <summary>The action kind of a name; false for any other text.</summary>
    public static bool TryParse(string? name, out ActionKind kind)
    {
        kind = name switch
        {
            Fold => ActionKind.Fold,
            Check => ActionKind.Check,
            Call => ActionKind.Call,
            Bet => ActionKind.Bet,
            Raise => ActionKind.Raise,
            AllIn => ActionKind.AllIn,
            _ => (ActionKind)255,
        };
        return (byte)kind != 255;
    }
}
