using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;

namespace Vantelo.Protocol.Challenges;

/// <summary>A player's index entry of a recorded hand he played, `PlayersData/&lt;uid&gt;/ChalProHands/&lt;handID&gt;`.</summary>
/// <param name="GameType">"becomepro" for practice, "challenge" for a challenge hand.</param>
/// <param name="ChallengeId">The challenge the hand was played in, for a challenge hand.</param>
public sealed record ProHandIndexEntry(string GameType, long Stakes, long TableSize, double Score, long Timestamp, HoleCards Hole, string Seat, string? ChallengeId = null)
{
    public const string GameTypeKey = "gametype";
    public const string StakesKey = "stakes";
    public const string TableSizeKey = "t_size";
    public const string ScoreKey = "score";
    public const string TimestampKey = "timestamp";
    public const string HoleKey = "hole";
    public const string SeatKey = "seat";
    public const string ChallengeIdKey = "challenge_id";

    /// <summary>The game type of practice hands, which the review list selects.</summary>
    public const string BecomePro = "becomepro";

    /// <summary>The game type of challenge hands.</summary>
    public const string Challenge = "challenge";

    public TreeValue ToTree() =>
        TreeCodec.Map()
            .Add(GameTypeKey, GameType)
            .Add(StakesKey, Stakes)
            .Add(TableSizeKey, TableSize)
            .AddNumber(ScoreKey, Score)
            .Add(TimestampKey, Timestamp)
            .Add(HoleKey, Hole.ToTree())
            .Add(SeatKey, Seat)
            .Add(ChallengeIdKey, ChallengeId)
            .Build();

    public static ProHandIndexEntry? FromTree(TreeValue? map) =>
        TreeCodec.Text(map, GameTypeKey) is { } type && HoleCards.FromTree(TreeCodec.Child(map, HoleKey)) is { } hole && TreeCodec.Text(map, SeatKey) is { } seat
            ? new ProHandIndexEntry(
                type,
                TreeCodec.Long(map, StakesKey) ?? 0,
                TreeCodec.Long(map, TableSizeKey) ?? 0,
                TreeCodec.Number(map, ScoreKey) ?? 0,
                TreeCodec.Long(map, TimestampKey) ?? 0,
                hole,
                seat,
                TreeCodec.Text(map, ChallengeIdKey))
            : null;
}
