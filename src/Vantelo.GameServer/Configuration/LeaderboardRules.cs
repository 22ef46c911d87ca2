using Vantelo.Backend.TreeDb.Rules;
using Vantelo.Protocol.Leaderboards;
using Vantelo.Protocol.Players;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;

namespace Vantelo.GameServer.Configuration;

/// <summary>The check of a player's own leaderboard entries: his own record, in the board's shape, with a score the server's awards back.</summary>
public static class LeaderboardRules
{

    /// <summary>`LeaderboardNew/&lt;board&gt;/&lt;uid&gt;` as the owner writes it.</summary>
    /// <remarks>
    /// The score may stay what it was (a rename) or be anything up to the bound of his <see cref="ScoreAward"/> on that
    /// board; "pro" may be true only when his public profile says so; "fuid" is his own id. Removing his entry is his
    /// own loss and allowed.
    /// </remarks>
    public static bool EntryWrite(TreeRuleContext c)
    {
        var uid = c.Captures["uid"];
        var board = c.Captures["board"];
        if (!c.IsOwner("uid") || !ScoreAward.Boards.Contains(board))
        {
            return false;
        }

        if (c.NewValue is null)
        {
            return true;
        }

        if (c.NewValue is not { IsMap: true } entry || entry.Children.Keys.Any(k => !LeaderboardEntry.Keys.Contains(k))
            || entry.Child(LeaderboardEntry.FuidKey) is not { Kind: TreeKind.Text } fuid || fuid.Text != uid
            || entry.Child(LeaderboardEntry.DisplayKey) is not { Kind: TreeKind.Text }
            || entry.Child(LeaderboardEntry.ProKey) is { Kind: not TreeKind.Bool }
            || entry.Child(LeaderboardEntry.PicUrlKey) is { Kind: not TreeKind.Text }
            || entry.Child(LeaderboardEntry.ScoreKey) is not { IsNumber: true } score)
        {
            return false;
        }

        if (entry.Child(LeaderboardEntry.ProKey) is { Bool: true }
            && c.Before($"{PlayerPaths.Profile(uid)}/{PlayerProfile.ProKey}") is not { Kind: TreeKind.Bool, Bool: true })
        {
            return false;
        }

        var stored = c.Before(c.Path.ToString())?.Child(LeaderboardEntry.ScoreKey);
        if (stored is { IsNumber: true } old && old.Double == score.Double)
        {
            return true;
        }

        return ScoreAward.FromTree(c.Before(ScoreAward.PathOf(board, uid))) is { } award && award.Allows(score.Double);
    }
}
