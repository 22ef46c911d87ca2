using Vantelo.GameServer.Storage;
using Vantelo.Protocol.Challenges;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;

namespace Vantelo.GameServer.ProHands;

/// <summary>A person's finished play of a recorded pro hand, as the server stores it.</summary>
public sealed record ProHandRecord(
    ProHandVisit Visit,
    string Seat,
    HoleCards Hole,
    double Score,
    long Stakes,
    long Timestamp,
    IReadOnlyList<TreeValue> Gamelog)
{
    private const string ConfigKey = "config";
    private const string GamelogKey = "gamelog";
    private const string SeatKey = "seat";
    private const string HoleKey = "hole";
    private const string VisitKey = "visit";
    private const string ScoreKey = "score";
    private const string StakesKey = "stakes";
    private const string TimestampKey = "timestamp";

    public string HandId => Visit.Hand.HandId;

    public string Uid => Visit.Uid;

    /// <summary>`ChalProHands/&lt;handID&gt;/&lt;uid&gt;`: "config" with "seat" and "hole", and "gamelog" keyed by position.</summary>
    public TreeValue ToRecord()
    {
        var log = Gamelog.Select((m, i) => (i.ToString(System.Globalization.CultureInfo.InvariantCulture), (TreeValue?)m)).ToArray();
        return TreeValue.Map(
            (ConfigKey, TreeValue.Map((SeatKey, TreeValue.Of(Seat)), (HoleKey, Hole.ToTree()))),
            (GamelogKey, TreeValue.Map(log)))!;
    }

    /// <summary>The record, its job and the note that the player finished the deal, written as one update.</summary>
    public Dictionary<string, TreeValue?> ToRecordWrites() => new(StringComparer.Ordinal)
    {
        [ChallengePaths.ProHand(HandId, Uid)] = ToRecord(),
        [ProHandPaths.PendingOf(HandId, Uid)] = ToJob(),
        [TablePaths.FinishedDeal(Uid, HandId)] = TreeValue.Of(Seat),
    };

    /// <summary>The player's index entry `PlayersData/&lt;uid&gt;/ChalProHands/&lt;handID&gt;`.</summary>
    public ProHandIndexEntry IndexEntry() =>
        new(Visit.GameType, Stakes, Visit.Hand.TableSize, Score, Timestamp, Hole, Seat, Visit.ChallengeId);

    /// <summary>What is kept until every record of the play is written; the gamelog is stored already, so it is left out.</summary>
    public TreeValue ToJob() => TreeValue.Map(
        (VisitKey, Visit.ToTree()),
        (SeatKey, TreeValue.Of(Seat)),
        (HoleKey, Hole.ToTree()),
        (ScoreKey, StoredHand.ScoreValue(Score)),
        (StakesKey, TreeValue.Of(Stakes)),
        (TimestampKey, TreeValue.Of(Timestamp)))!;

    public static ProHandRecord? FromJob(TreeValue? job) =>
        ProHandVisit.FromTree(job?.Child(VisitKey)) is { } visit && job!.Child(SeatKey) is { Kind: TreeKind.Text } seat
            && HoleCards.FromTree(job.Child(HoleKey)) is { } hole && job.Child(ScoreKey) is { IsNumber: true } score
            ? new ProHandRecord(visit, seat.Text, hole, score.Double, job.Child(StakesKey)?.Long ?? 0, job.Child(TimestampKey)?.Long ?? 0, [])
            : null;
}
