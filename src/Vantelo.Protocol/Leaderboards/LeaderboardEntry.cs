using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;

namespace Vantelo.Protocol.Leaderboards;

/// <summary>A player's entry on a board, `LeaderboardNew/&lt;board&gt;/&lt;uid&gt;` (written by the player) or `Leaderboard/AllTime/&lt;uid&gt;` (by the server).</summary>
public sealed record LeaderboardEntry(string Fuid, string Display, double Score, bool? Pro = null, string? PicUrl = null)
{
    public const string FuidKey = "fuid";
    public const string DisplayKey = "display";
    public const string ProKey = "pro";
    public const string ScoreKey = "score";
    public const string PicUrlKey = "pic_url";

    /// <summary>Every key an entry may hold.</summary>
    public static readonly IReadOnlyList<string> Keys = [FuidKey, DisplayKey, ProKey, ScoreKey, PicUrlKey];

    public TreeValue ToTree() =>
        TreeCodec.Map()
            .Add(FuidKey, Fuid)
            .Add(DisplayKey, Display)
            .Add(ProKey, Pro)
            .Add(ScoreKey, Score)
            .Add(PicUrlKey, PicUrl)
            .Build();

    /// <summary>Reads an entry; null without its id, name or score.</summary>
    public static LeaderboardEntry? FromTree(TreeValue? entry) =>
        TreeCodec.Text(entry, FuidKey) is { } fuid && TreeCodec.Text(entry, DisplayKey) is { } display && TreeCodec.Number(entry, ScoreKey) is { } score
            ? new LeaderboardEntry(fuid, display, score, TreeCodec.Bool(entry, ProKey), TreeCodec.Text(entry, PicUrlKey))
            : null;
}
