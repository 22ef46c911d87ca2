using Vantelo.Protocol.Leaderboards;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Rewards;

/// <summary>One entry of a board as the page shows it; missing parts read as the player's key, no name, 0 and not pro.</summary>
public sealed record LeaderboardRow(string Key, string Fuid, string Display, double Score, bool IsPro, string? PicUrl)
{
    public static LeaderboardRow Read(string key, TreeValue? entry) => new(
        key,
        entry?.Child(LeaderboardEntry.FuidKey) is { Kind: TreeKind.Text } fuid ? fuid.Text : key,
        entry?.Child(LeaderboardEntry.DisplayKey) is { Kind: TreeKind.Text } display ? display.Text : string.Empty,
        entry?.Child(LeaderboardEntry.ScoreKey) switch
        {
            { Kind: TreeKind.Long } s => s.Long,
            { Kind: TreeKind.Double } s when double.IsFinite(s.Double) => s.Double,
            _ => 0,
        },
        entry?.Child(LeaderboardEntry.ProKey) is { Kind: TreeKind.Bool, Bool: true },
        entry?.Child(LeaderboardEntry.PicUrlKey) is { Kind: TreeKind.Text, Text.Length: > 0 } pic ? pic.Text : null);
}
