using Vantelo.Protocol.Tree;

namespace Vantelo.GameServer.ProHands;

/// <summary>A recorded pro hand: a committed deal, the table size and dealer it is played with, and the seat its player sits in.</summary>
/// <param name="HandId">The deal's hand id, also the key of its records under `ChalProHands`.</param>
/// <param name="Pro">The pro whose play the hand was recorded from, if any (a practice hand of a pro, or a house pro's).</param>
public sealed record ProHand(string HandId, int TableSize, int Seat, int Dealer, string? Pro)
{
    private const string TableSizeKey = "t_size";
    private const string SeatKey = "seat";
    private const string DealerKey = "dealer";
    private const string ProKey = "pro";

    public TreeValue ToTree() => TreeValue.Map(
        (TableSizeKey, TreeValue.Of((long)TableSize)),
        (SeatKey, TreeValue.Of((long)Seat)),
        (DealerKey, TreeValue.Of((long)Dealer)),
        (ProKey, Pro is null ? null : TreeValue.Of(Pro)))!;

    public static ProHand? FromTree(string handId, TreeValue? value) =>
        value?.Child(TableSizeKey) is { Kind: TreeKind.Long } size && value.Child(SeatKey) is { Kind: TreeKind.Long } seat
            && value.Child(DealerKey) is { Kind: TreeKind.Long } dealer && seat.Long >= 1 && seat.Long <= size.Long
            ? new ProHand(handId, (int)size.Long, (int)seat.Long, (int)dealer.Long, value.Child(ProKey) is { Kind: TreeKind.Text } pro ? pro.Text : null)
            : null;
}
