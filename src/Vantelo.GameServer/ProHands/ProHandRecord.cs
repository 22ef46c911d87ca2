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

    /// <summary>The record and the note that the player finished the deal.</summary>
    public Dictionary<string, TreeValue?> ToRecordWrites() => new(StringComparer.Ordinal)
    {
        [ChallengePaths.ProHand(HandId, Uid)] = ToRecord(),
        [TablePaths.FinishedDeal(Uid, HandId)] = TreeValue.Of(Seat),
        [ProHandPaths.ReservedFor(Uid, HandId)] = null,
    };

    /// <summary>The player's index entry `PlayersData/&lt;uid&gt;/ChalProHands/&lt;handID&gt;`.</summary>
    public ProHandIndexEntry IndexEntry() =>
        new(Visit.GameType, Stakes, Visit.Hand.TableSize, Score, Timestamp, Hole, Seat, Visit.ChallengeId);
}
