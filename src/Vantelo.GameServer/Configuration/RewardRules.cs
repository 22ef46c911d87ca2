using Vantelo.Backend.TreeDb.Rules;
using Vantelo.Protocol.Rewards;
using Vantelo.Protocol.Tree;

namespace Vantelo.GameServer.Configuration;

/// <summary>What a player may write of his achievement records: new records as they start, and counts raised one at a time.</summary>
/// <remarks>
/// What has been collected (`awarded`, `awarded_count`, `last_paid`) is the server's to write when it pays, so no
/// client can reopen a level or a batch it was paid for; and a count can never fall or jump, nor be removed.
/// </remarks>
public static class RewardRules
{
    /// <summary>`.../Rewards/&lt;reward&gt;/count`: created at 0 or 1, then raised by exactly one.</summary>
    public static bool CountWrite(TreeRuleContext c)
    {
        if (!c.IsOwner("uid") || RewardCatalogue.Find(c.Captures["reward"]) is null || c.NewValue is not { Kind: TreeKind.Long } next)
        {
            return false;
        }

        return c.Before(c.Path.ToString()) switch
        {
            null => next.Long is 0 or 1,
            { IsNumber: true } stored => next.Long == RewardRecord.Whole(stored) + 1,
            _ => false,
        };
    }

    /// <summary>`.../Rewards/&lt;reward&gt;/levelK/awarded`: only created, as false, for a level the reward has.</summary>
    public static bool AwardedWrite(TreeRuleContext c) =>
        c.IsOwner("uid")
        && RewardCatalogue.Find(c.Captures["reward"]) is { Kind: RewardKind.OneTime } reward
        && reward.Level(RewardRecord.LevelNumber(c.Captures["level"])) is not null
        && RewardRecord.LevelKey(RewardRecord.LevelNumber(c.Captures["level"])) == c.Captures["level"]
        && c.Before(c.Path.ToString()) is null
        && c.NewValue is { Kind: TreeKind.Bool, Bool: false };

    /// <summary>`.../Rewards/&lt;reward&gt;/awarded_count` of a recurrent reward: only created, as 0.</summary>
    public static bool AwardedCountWrite(TreeRuleContext c) =>
        c.IsOwner("uid")
        && RewardCatalogue.Find(c.Captures["reward"]) is { Kind: RewardKind.Recurrent }
        && c.Before(c.Path.ToString()) is null
        && c.NewValue is { Kind: TreeKind.Long, Long: 0 };
}
