namespace Vantelo.Poker.Hands;

/// <summary>Why an action is not allowed; <see cref="None"/> when it is.</summary>
public enum ActionError : byte
{
    None,
    HandComplete,
    NotSeatsTurn,
    CannotCheck,
    NothingToCall,
    BetNotAllowed,
    RaiseNotAllowed,
    AmountTooSmall,
    AmountTooLarge,
    UnknownAction,
}
