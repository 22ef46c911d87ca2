using Vantelo.Poker.Hands;
using ActionNames = Vantelo.Protocol.Table.ActionNames;

namespace Vantelo.GameServer.Tables;

/// <summary>The one mapping between the action names of the table messages and the hand's actions.</summary>
public static class WireActions
{
    /// <summary>The hand's action a message names, putting <paramref name="amount"/> chips in for a bet or raise; none for any other name.</summary>
    public static PlayerAction? ToPlayerAction(string? name, long amount) => name switch
    {
        ActionNames.Fold => PlayerAction.Fold,
        ActionNames.Check => PlayerAction.Check,
        ActionNames.Call => PlayerAction.Call,
        ActionNames.Bet => PlayerAction.Bet(amount),
        ActionNames.Raise => PlayerAction.Raise(amount),
        ActionNames.AllIn => PlayerAction.AllIn,
        _ => null,
    };

    /// <summary>The name a turn reports for a seat's operation; a seat's only other operation is the fold.</summary>
    public static string NameOf(OperationKind kind) => kind switch
    {
        OperationKind.Check => ActionNames.Check,
        OperationKind.Call => ActionNames.Call,
        OperationKind.Bet => ActionNames.Bet,
        OperationKind.Raise => ActionNames.Raise,
        OperationKind.AllIn => ActionNames.AllIn,
        _ => ActionNames.Fold,
    };
}
