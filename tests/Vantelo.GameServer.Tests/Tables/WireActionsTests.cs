using Vantelo.GameServer.Tables;
using Vantelo.Poker.Hands;
using ActionNames = Vantelo.Protocol.Table.ActionNames;

namespace Vantelo.GameServer.Tests.Tables;

public sealed class WireActionsTests
{
    public static TheoryData<string?, long, PlayerAction?> Names => new()
    {
        { ActionNames.Fold, 0, PlayerAction.Fold },
        { ActionNames.Check, 0, PlayerAction.Check },
        { ActionNames.Call, 0, PlayerAction.Call },
        // Only a bet or a raise carries its chips; the others ignore an amount sent with them.
        { ActionNames.Call, 500, PlayerAction.Call },
        { ActionNames.Bet, 40, PlayerAction.Bet(40) },
        { ActionNames.Raise, 120, PlayerAction.Raise(120) },
        { ActionNames.AllIn, 0, PlayerAction.AllIn },
        { ActionNames.AllIn, 999, PlayerAction.AllIn },
        // Not betting actions, or not names at all: nothing to act on.
        { ActionNames.ExtraTime, 0, null },
        { ActionNames.Kick, 0, null },
        { "FOLD", 0, null },
        { "all-in", 0, null },
        { " call", 0, null },
        { string.Empty, 0, null },
        { null, 0, null },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void AMessageNameMapsToTheHandsAction(string? name, long amount, PlayerAction? expected) =>
        Assert.Equal(expected, WireActions.ToPlayerAction(name, amount));

    [Theory]
    [InlineData(OperationKind.Fold, ActionNames.Fold)]
    [InlineData(OperationKind.Check, ActionNames.Check)]
    [InlineData(OperationKind.Call, ActionNames.Call)]
    [InlineData(OperationKind.Bet, ActionNames.Bet)]
    [InlineData(OperationKind.Raise, ActionNames.Raise)]
    [InlineData(OperationKind.AllIn, ActionNames.AllIn)]
    public void ASeatsOperationIsReportedByItsName(OperationKind kind, string name)
    {
        Assert.Equal(name, WireActions.NameOf(kind));
        // The reported name reads back as the same kind of action, so a restored table replays what was played.
        Assert.Equal(kind.ToString(), WireActions.ToPlayerAction(name, 10)!.Value.Kind.ToString());
    }
}
