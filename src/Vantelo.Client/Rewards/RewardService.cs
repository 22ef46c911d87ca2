using Vantelo.Client.Backend;
using Vantelo.Client.Platform.Database;
using Vantelo.Client.State;
using Vantelo.Engine.Logging;
using Vantelo.Protocol.Chips;
using Vantelo.Protocol.Rewards;
using Vantelo.Protocol.Tree;
using F = Vantelo.Protocol.Rewards.RewardFunctionKeys;

namespace Vantelo.Client.Rewards;

/// <summary>The player's progress on the achievements under `PlayersData/&lt;uid&gt;/Rewards`: read, started, raised at the table, and collected.</summary>
/// <remarks>
/// Collecting never writes a record or a balance of its own accord: it asks the server's `collectReward` to pay what the
/// stored record allows into the credit ledger, then claims that credit. A double click, a second window or a retry
/// after a lost reply is answered with the same credit, which can be claimed only once.
/// </remarks>
public static class RewardService
{
    public const string RewardsKey = RewardRecord.Folder;
    public const string IncreaseFailedLogPrefix = "Increasing reward count for ";
    public const string IncreaseFailedLogSuffix = " reward task faulted or cancelled.";
    public const string IncreaseSucceededLogSuffix = " reward successful";

    public const string FetchCancelledLog = "Fetching rewards task was cancelled";
    public const string FetchFaultedLog = "Fetching rewards task was faulted";
    public const string EmptyRewardsLog = "Empty rewards branch fetched";
    public const string AddFailedLogPrefix = "Adding reward ";
    public const string AddFailedLogSuffix = " to the database faulted or cancelled.";
    public const string AddedLogPrefix = "Reward ";
    public const string AddedLogSuffix = " added to the database.";
    public const string ClaimFailedLog = "Reward claiming task faulted or cancelled";
    public const string NoFunctionsError = "The server's functions cannot be reached.";

    /// <summary>Open credits looked at per sweep; far more than a player ever leaves open.</summary>
    public const int OpenCreditsPerSweep = 100;

    private static string Uid => GameState.playerID ?? string.Empty;

    /// <summary>Raises the reward's count by one in a transaction (an empty count becomes 1) and calls back with the key and the committed count.</summary>
    public static void IncreaseRewardCount(string rewardName, Action<string, long>? callback)
    {
        ArgumentException.ThrowIfNullOrEmpty(rewardName);
        var path = RewardRecord.PathOf(Uid, rewardName) + "/" + RewardRecord.CountKey;
        var log = new CompletionLog(IncreaseFailedLogPrefix + rewardName + IncreaseFailedLogSuffix, IncreaseFailedLogPrefix + rewardName + IncreaseSucceededLogSuffix)
        {
            LogsMessage = false,
        };
        Database().GetReference(path).RunTransaction(Increment).OnEnd(log, null, snapshot => callback?.Invoke(rewardName, RewardRecord.Whole(snapshot.Value)));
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

    /// <summary>Reads every record once; <paramref name="callback"/> gets the map of records, none when nothing is stored.</summary>
    public static void FetchAllRewards(Action<TreeValue?>? callback, Action<string>? errorCallback)
    {
        var log = new CompletionLog(FetchFaultedLog) { Cancelled = FetchCancelledLog };
        Database().GetReference(RewardRecord.FolderOf(Uid)).GetValueAsync().OnEnd(log, errorCallback, snapshot =>
        {
            if (snapshot.Value is { IsMap: true } records)
            {
                callback?.Invoke(records);
                return;
            }
            Log.Info(EmptyRewardsLog);
            callback?.Invoke(null);
        });
    }

    /// <summary>Starts the record of <paramref name="rewardName"/>: whatever is stored already (a count the table raised meanwhile) is kept.</summary>
    public static void AddReward(string rewardName, Action? callback)
    {
        if (RewardCatalogue.Find(rewardName) is not { } reward)
        {
            return;
        }
        var log = new CompletionLog(AddFailedLogPrefix + rewardName + AddFailedLogSuffix, AddedLogPrefix + rewardName + AddedLogSuffix) { LogsMessage = false };
        Database().GetReference(RewardRecord.PathOf(Uid, rewardName)).RunTransaction(data =>
        {
            data.Value = RewardRecord.CompleteOver(data.Value, reward);
            return TransactionResult.Success(data);
        }).OnEnd(log, null, _ => callback?.Invoke());
    }

    /// <summary>Collects level <paramref name="level"/> ("level1" ...) of a one-time reward; <paramref name="callback"/> gets the balance after it.</summary>
    public static void ClaimOneTimeReward(string rewardName, string level, Action<double>? callback, Action<string>? errorCallback) =>
        Collect(rewardName, level, "Reward " + rewardName + " at " + level + " claimed successfully", callback, errorCallback);

    /// <summary>Collects every uncollected occurrence of a recurrent reward, as many as the server has stored.</summary>
    public static void ClaimRecurrentReward(string rewardName, Action<double>? callback, Action<string>? errorCallback) =>
        Collect(rewardName, null, "Reward " + rewardName + " claimed successfully", callback, errorCallback);

    private static void Collect(string rewardName, string? level, string claimedLog, Action<double>? callback, Action<string>? errorCallback)
    {
        if (BackendPorts.Functions is not { } functions)
        {
            Fail(NoFunctionsError, errorCallback);
            return;
        }
        var request = new Dictionary<string, object?> { [F.Reward] = rewardName };
        if (level is not null)
        {
            request[F.Level] = level;
        }
        functions.CallAsync(F.CollectReward, request).OnEnd(new CompletionLog(null) { LogsMessage = false }, message => Fail(message, errorCallback), reply =>
        {
            if (reply.Tree?.Child(F.Credit) is not { Kind: TreeKind.Text } credit)
            {
                Fail(ClaimFailedLog, errorCallback);
                return;
            }
            Claim(credit.Text, balance =>
            {
                Log.Info(claimedLog);
                callback?.Invoke(balance);
            }, message => Fail(message, errorCallback));
        });
    }

    /// <summary>Claims a reward credit; one claimed already (another window, an earlier try) counts as done and pays nothing here.</summary>
    private static void Claim(string creditId, Action<double> claimed, Action<string> failed) =>
        CreditService.ClaimCredit(creditId, balance =>
        {
            GameState.Balance = balance;
            claimed(balance);
        }, message =>
        {
            if (message == CreditService.AlreadyClaimedError)
            {
                // Paid already, from another window or an earlier try: show the balance as stored now.
                BalanceService.GetBalance(balance =>
                {
                    GameState.Balance = balance;
                    claimed(balance);
                }, failed);
                return;
            }
            failed(message);
        });

    /// <summary>Claims, one after another, every reward credit of the ledger still open; <paramref name="callback"/> gets the balance after each.</summary>
    /// <remarks>A collection whose reply was lost, or whose window closed before the claim, is paid this way at the next look.</remarks>
    public static void ClaimOpenRewardCredits(Action<double>? callback)
    {
        var query = Database().GetReference(CreditRecord.LedgerOf(Uid)).OrderByChild(CreditRecord.ClaimedKey).EqualTo(false).LimitToFirst(OpenCreditsPerSweep);
        query.GetValueAsync().OnEnd(new CompletionLog(null) { LogsMessage = false }, null, snapshot =>
        {
            var open = new Queue<string>(snapshot.Children.Select(c => c.Key ?? string.Empty).Where(IsRewardCredit).Order(StringComparer.Ordinal));
            void Next()
            {
                if (open.TryDequeue(out var id))
                {
                    Claim(id, balance =>
                    {
                        callback?.Invoke(balance);
                        Next();
                    }, _ => Next());
                }
            }
            Next();
        });
    }

    private static bool IsRewardCredit(string id) => id.StartsWith(CreditRecord.Reward + "-", StringComparison.Ordinal);

    private static void Fail(string message, Action<string>? errorCallback)
    {
        Log.Error(ClaimFailedLog);
        Log.Error(message);
        errorCallback?.Invoke(message);
    }

    private static IDatabase Database() => BackendPorts.Database ?? throw new InvalidOperationException("The backend is not initialised.");
}
