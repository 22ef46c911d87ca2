using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;

namespace Vantelo.Protocol.Hands;

/// <summary>A player's index entry of a stored NLH hand, `PlayersData/&lt;uid&gt;/NLHHands/&lt;hand_id&gt;`.</summary>
/// <remarks>The server writes it with the hand; the player's statistics read the entries ordered by "score".</remarks>
public sealed record HandIndexEntry(long Timestamp, double Score, string Seat, int TableSize, long Stakes, HoleCards Hole, string TxnId)
{
    public const string TimestampKey = "timestamp";
    public const string ScoreKey = "score";
    public const string SeatKey = "seat";
    public const string TableSizeKey = "t_size";
    public const string StakesKey = "stakes";
    public const string HoleKey = "hole";
    public const string TxnIdKey = "txn_id";

    public TreeValue ToTree() =>
        TreeValue.Map(
            (TimestampKey, TreeValue.Of(Timestamp)),
            (ScoreKey, ScoreValue(Score)),
            (SeatKey, TreeValue.Of(Seat)),
            (TableSizeKey, TreeValue.Of(TableSize)),
            (StakesKey, TreeValue.Of(Stakes)),
            (HoleKey, Hole.ToTree()),
            (TxnIdKey, TreeValue.Of(TxnId)))!;

    /// <summary>Reads an entry; null when its score, seat, cards or transaction id is missing.</summary>
    public static HandIndexEntry? FromTree(TreeValue? entry) =>
        TreeCodec.Number(entry, ScoreKey) is { } score
        && TreeCodec.Text(entry, SeatKey) is { } seat
        && HoleCards.FromTree(entry!.Child(HoleKey)) is { } hole
        && TreeCodec.Text(entry, TxnIdKey) is { } txn
            ? new HandIndexEntry(
                TreeCodec.Long(entry, TimestampKey) ?? 0,
                score,
                seat,
                (int)(TreeCodec.Long(entry, TableSizeKey) ?? 0),
                TreeCodec.Long(entry, StakesKey) ?? 0,
                hole,
                txn)
            : null;

    /// <summary>Whole scores are stored as integers, others as floating point.</summary>
    public static TreeValue ScoreValue(double score) =>
        Math.Floor(score) == score && Math.Abs(score) < 1e15 ? TreeValue.Of((long)score) : TreeValue.Of(score);
}
