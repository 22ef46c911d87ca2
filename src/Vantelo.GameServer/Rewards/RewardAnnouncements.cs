using Vantelo.GameServer.Hosting;
using Vantelo.GameServer.Storage;
using Vantelo.Protocol.Rewards;
using Vantelo.Protocol.Tree;

namespace Vantelo.GameServer.Rewards;

/// <summary>How many times the server announced each achievement to a player: what his own counts may be paid up to.</summary>
/// <remarks>
/// Kept at `GameServerData/RewardAnnouncements/&lt;uid&gt;/&lt;reward&gt;`, which no client reads or writes, and raised before the
/// "reward" message goes out. The client raises its count when the message arrives; `collectReward` pays the smaller
/// of the two, so a count a client raised on its own pays nothing. The two rewards the desktop grants itself from the
/// percentile it reads ("super_winner", "super_saver") are announced when the server counts the hand's results into
/// that same distribution.
/// </remarks>
public static class RewardAnnouncements
{
    public const string Root = ServerPaths.Root + "/RewardAnnouncements";

    public static string PathOf(string uid, string reward) => $"{Root}/{uid}/{reward}";

    /// <summary>Counts one announcement of <paramref name="reward"/> to <paramref name="uid"/>.</summary>
    public static Task Announce(IGameTree tree, string uid, string reward)
    {
        ArgumentNullException.ThrowIfNull(tree);
        return tree.TransactAsync(PathOf(uid, reward), current => TransactionOutcome.Commit(TreeValue.Of(RewardRecord.Whole(current) + 1)));
    }

    /// <summary>How many times <paramref name="reward"/> was announced to <paramref name="uid"/>.</summary>
    public static async Task<long> CountAsync(IGameTree tree, string uid, string reward)
    {
        ArgumentNullException.ThrowIfNull(tree);
        return RewardRecord.Whole(await tree.GetAsync(PathOf(uid, reward)).ConfigureAwait(false));
    }
}
