using Vantelo.Client.Backend;
using Vantelo.Client.Platform.Database;
using Vantelo.Client.State;
using Vantelo.Protocol.Players;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Rewards;

/// <summary>The player's progress on the achievements under `PlayersData/&lt;uid&gt;/Rewards`; the table raises counts here.</summary>
public static class RewardService
{
    public const string RewardsKey = "Rewards";
    public const string IncreaseFailedLogPrefix = "Increasing reward count for ";
    public const string IncreaseFailedLogSuffix = " reward task faulted or cancelled.";
    public const string IncreaseSucceededLogSuffix = " reward successful";

    /// <summary>Raises the reward's count by one in a transaction (an empty count becomes 1) and calls back with the key and the committed count.</summary>
    public static void IncreaseRewardCount(string rewardName, Action<string, long>? callback)
    {
        ArgumentException.ThrowIfNullOrEmpty(rewardName);
        var database = BackendPorts.Database ?? throw new InvalidOperationException("The backend is not initialised.");
        var path = PlayerPaths.PlayersData + "/" + GameState.playerID + "/" + RewardsKey + "/" + rewardName + "/" + RewardData.CountKey;
        var log = new CompletionLog(IncreaseFailedLogPrefix + rewardName + IncreaseFailedLogSuffix, IncreaseFailedLogPrefix + rewardName + IncreaseSucceededLogSuffix)
        {
            LogsMessage = false,
        };
        database.GetReference(path).RunTransaction(Increment).OnEnd(log, null, snapshot =>
        {
            var count = snapshot.Value switch
            {
                { Kind: TreeKind.Long } v => v.Long,
                { Kind: TreeKind.Double } v => (long)v.Double,
                _ => 0,
            };
            callback?.Invoke(rewardName, count);
        });
    }

    /// <summary>The count step: a stored integer plus one, anything else (empty or not a number) starts at 1.</summary>
    public static TransactionResult Increment(IMutableData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var next = data.Value switch
        {
            { Kind: TreeKind.Long } v => v.Long + 1,
            { Kind: TreeKind.Double } v => (long)v.Double + 1,
            _ => 1,
        };
        data.Value = TreeValue.Of(next);
        return TransactionResult.Success(data);
    }
}
