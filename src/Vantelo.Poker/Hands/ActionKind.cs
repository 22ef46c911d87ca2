namespace Vantelo.Poker.Hands;

/// <summary>What a seat does on its turn.</summary>
public enum ActionKind : byte
{
    Fold,
    Check,
    Call,
    Bet,
    Raise,
    AllIn,
}
