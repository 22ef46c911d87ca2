using System.Collections.Immutable;
using Vantelo.Protocol.Hands;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;

namespace Vantelo.GameServer.Storage;

/// <summary>A finished NLH hand as the server stores it: its ids, table, stakes, the humans who played it and its gamelog.</summary>
/// <remarks>Bots play hands but get no records, so <see cref="Players"/> holds humans only.</remarks>
public sealed record StoredHand(
    string TxnId,
    string HandId,
    int TableSize,
    long Stakes,
    long Timestamp,
    IReadOnlyList<StoredPlayer> Players,
    IReadOnlyList<TreeValue> Gamelog)
{
    public const string ConfigKey = "config";
    public const string PlayersKey = "players";
    public const string GamelogKey = "gamelog";
    public const string SeatKey = HandIndexEntry.SeatKey;
    public const string HoleKey = HandIndexEntry.HoleKey;
    public const string HandIdKey = "hand_id";
    public const string TableSizeKey = HandIndexEntry.TableSizeKey;
    public const string StakesKey = HandIndexEntry.StakesKey;
    public const string TimestampKey = HandIndexEntry.TimestampKey;
    public const string ScoreKey = HandIndexEntry.ScoreKey;
    public const string TxnIdKey = HandIndexEntry.TxnIdKey;
    public const string DisplayKey = "display";

    /// <summary>The shared record `NLHHands/&lt;txn_id&gt;`: "config" with "players", and "gamelog" keyed by position.</summary>
    public TreeValue ToHandRecord()
    {
        var players = Players.Select(p => (p.Uid, (TreeValue?)TreeValue.Map((SeatKey, TreeValue.Of(p.Seat)), (HoleKey, p.Hole.ToTree())))).ToArray();
        var config = TreeValue.Map(
            (PlayersKey, TreeValue.Map(players)),
            (HandIdKey, TreeValue.Of(HandId)),
            (TableSizeKey, TreeValue.Of(TableSize)),
            (StakesKey, TreeValue.Of(Stakes)),
            (TimestampKey, TreeValue.Of(Timestamp)));
        var log = Gamelog.Select((m, i) => (i.ToString(System.Globalization.CultureInfo.InvariantCulture), (TreeValue?)m)).ToArray();
        return TreeValue.Map((ConfigKey, config), (GamelogKey, TreeValue.Map(log)))!;
    }

    /// <summary>The record and job of the hand with the notes that its players finished its deal, written as one update.</summary>
    /// <remarks>The table notes the deal finished at "gameover" already; a hand finished from the stream after a restart gets its notes here.</remarks>
    public Dictionary<string, TreeValue?> ToRecordWrites()
    {
        var writes = new Dictionary<string, TreeValue?>(StringComparer.Ordinal)
        {
            [TablePaths.NlhHand(TxnId)] = ToHandRecord(),
            [ServerPaths.PendingHand(TxnId)] = ToJob(),
        };
        foreach (var player in Players)
        {
            writes[TablePaths.FinishedDeal(player.Uid, HandId)] = TreeValue.Of(player.Seat);
        }

        return writes;
    }

    /// <summary>A player's index entry `PlayersData/&lt;uid&gt;/NLHHands/&lt;hand_id&gt;`.</summary>
    public TreeValue IndexEntryOf(StoredPlayer player) =>
        new HandIndexEntry(Timestamp, player.Score, player.Seat, TableSize, Stakes, player.Hole, TxnId).ToTree();

    /// <summary>The job kept until every record of the hand is written, so a restart finishes it.</summary>
    public TreeValue ToJob()
    {
        var players = Players.Select(p => (p.Uid, (TreeValue?)TreeValue.Map(
            (SeatKey, TreeValue.Of(p.Seat)),
            (DisplayKey, TreeValue.Of(p.Display)),
            (HoleKey, p.Hole.ToTree()),
            (ScoreKey, ScoreValue(p.Score))))).ToArray();
        return TreeValue.Map(
            (TxnIdKey, TreeValue.Of(TxnId)),
            (HandIdKey, TreeValue.Of(HandId)),
            (TableSizeKey, TreeValue.Of(TableSize)),
            (StakesKey, TreeValue.Of(Stakes)),
            (TimestampKey, TreeValue.Of(Timestamp)),
            (PlayersKey, TreeValue.Map(players)))!;
    }

    /// <summary>Reads a job back; its gamelog is already stored, so it comes back empty.</summary>
    public static StoredHand? FromJob(TreeValue? job)
    {
        if (job?.Child(TxnIdKey) is not { Kind: TreeKind.Text } txn || job.Child(HandIdKey) is not { Kind: TreeKind.Text } hand)
        {
            return null;
        }

        var players = new List<StoredPlayer>();
        foreach (var (uid, p) in job.Child(PlayersKey)?.Children ?? ImmutableSortedDictionary<string, TreeValue>.Empty)
        {
            if (p.Child(SeatKey) is { Kind: TreeKind.Text } seat && HoleCards.FromTree(p.Child(HoleKey)) is { } hole && p.Child(ScoreKey) is { IsNumber: true } score)
            {
                players.Add(new StoredPlayer(uid, seat.Text, p.Child(DisplayKey) is { Kind: TreeKind.Text } d ? d.Text : uid, hole, score.Double));
            }
        }

        return new StoredHand(
            txn.Text,
            hand.Text,
            (int)(job.Child(TableSizeKey)?.Long ?? 0),
            job.Child(StakesKey)?.Long ?? 0,
            job.Child(TimestampKey)?.Long ?? 0,
            players,
            []);
    }

    /// <summary>Whole scores are stored as integers, others as floating point.</summary>
    public static TreeValue ScoreValue(double score) => HandIndexEntry.ScoreValue(score);
}
