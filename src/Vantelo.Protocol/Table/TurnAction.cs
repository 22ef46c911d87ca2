using Vantelo.Protocol.Tree;

namespace Vantelo.Protocol.Table;

/// <summary>The "current" of a "current_next": the action just taken, the seat's bet in front of it and its stack after it.</summary>
public sealed record TurnAction(string Seat, string Action, long Bet, long Stack, bool Kicked = false)
{
    public const string SeatKey = "seat";
    public const string ActionKey = "action";
    public const string BetKey = "bet";
    public const string StackKey = "stack";
    public const string KickedKey = "kicked";

    /// <remarks>"kicked" is written only when true, so an ordinary action carries the four keys alone.</remarks>
    public TreeValue ToTree() =>
        TreeCodec.Map()
            .Add(SeatKey, Seat)
            .Add(ActionKey, Action)
            .Add(BetKey, Bet)
            .Add(StackKey, Stack)
            .Add(KickedKey, Kicked ? true : null)
            .Build();

    public static TurnAction? FromTree(TreeValue? map) =>
        TreeCodec.Text(map, SeatKey) is { } seat
        && TreeCodec.Text(map, ActionKey) is { } action
        && TreeCodec.Long(map, BetKey) is { } bet
        && TreeCodec.Long(map, StackKey) is { } stack
            ? new TurnAction(seat, action, bet, stack, TreeCodec.Bool(map, KickedKey) == true)
            : null;
}
