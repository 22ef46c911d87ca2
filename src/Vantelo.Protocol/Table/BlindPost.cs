using Vantelo.Protocol.Tree;

namespace Vantelo.Protocol.Table;

/// <summary>A posted blind in "startgame": the seat, the blind put in and the stack left behind it.</summary>
public sealed record BlindPost(string Seat, long Bet, long Stack)
{
    public const string SeatKey = "seat";
    public const string BetKey = "bet";
    public const string StackKey = "stack";

    public TreeValue ToTree() => TreeCodec.Map().Add(SeatKey, Seat).Add(BetKey, Bet).Add(StackKey, Stack).Build();

    public static BlindPost? FromTree(TreeValue? map) =>
        TreeCodec.Text(map, SeatKey) is { } seat && TreeCodec.Long(map, BetKey) is { } bet && TreeCodec.Long(map, StackKey) is { } stack
            ? new BlindPost(seat, bet, stack)
            : null;
}
