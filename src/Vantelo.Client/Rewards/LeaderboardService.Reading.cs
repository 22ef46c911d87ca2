using Vantelo.Client.Backend;
using Vantelo.Client.Platform.Database;
using Vantelo.Client.State;
using Vantelo.Engine.Logging;
using Vantelo.Protocol.Leaderboards;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Rewards;

public static partial class LeaderboardService
{
    public const string EmptySnapshotLogPrefix = "Received empty snapshot while fetching ";
    public const string LeaderboardLogSuffix = " leaderboard";
    public const string FetchingLogPrefix = "Fetching ";
    public const string CancelledLogSuffix = " leaderboard task was cancelled";
    public const string FaultedLogSuffix = " leaderboard task was faulted";
    public const string AnonymousEditLog = "Anonymous user cannot edit profile on the leaderboards";
    public const string RenameSucceededLog = "Updating display name on leaderboard task was successful";
    public const string RenameCancelledLog = "Updating display name on leaderboard task was cancelled";
    public const string RenameFaultedLog = "Updating display name on leaderboard task was faulted";

    /// <summary>The best <see cref="MAX_LEADERS"/> entries of <paramref name="which"/>, best first; none when the board is empty.</summary>
    /// <remarks>
    /// One ordered read, limited to the highest scores. Every entry gets a row of its own: equal scores are ordered by
    /// the entry's key, so the order is the same on every read.
    /// </remarks>
    public static void GetLeaderboard(string which, Action<IReadOnlyList<LeaderboardRow>?>? callback, Action<string>? errorCallback)
    {
        var log = new CompletionLog(FetchingLogPrefix + which + FaultedLogSuffix) { Cancelled = FetchingLogPrefix + which + CancelledLogSuffix };
        Database().GetReference(LeaderboardNew + "/" + which).OrderByChild(ScoreKey).LimitToLast(MAX_LEADERS).GetValueAsync().OnEnd(log, errorCallback, snapshot =>
        {
            if (snapshot.Value is not { IsMap: true, ChildCount: > 0 } board)
            {
                Log.Info(EmptySnapshotLogPrefix + which + LeaderboardLogSuffix);
                callback?.Invoke(null);
                return;
            }
            callback?.Invoke(Rank(board));
        });
    }

    public static void GetAllTimeLeaderboard(Action<IReadOnlyList<LeaderboardRow>?>? callback, Action<string>? errorCallback) => GetLeaderboard(AllTime, callback, errorCallback);

    public static void GetWeeklyLeaderboard(Action<IReadOnlyList<LeaderboardRow>?>? callback, Action<string>? errorCallback) => GetLeaderboard(Weekly, callback, errorCallback);

    public static void GetDailyLeaderboard(Action<IReadOnlyList<LeaderboardRow>?>? callback, Action<string>? errorCallback) => GetLeaderboard(Daily, callback, errorCallback);

    /// <summary>The entries of a board, highest score first and equal scores by key, at most <see cref="MAX_LEADERS"/>.</summary>
    public static IReadOnlyList<LeaderboardRow> Rank(TreeValue board)
    {
        ArgumentNullException.ThrowIfNull(board);
        return [.. board.Children
            .Select(c => LeaderboardRow.Read(c.Key, c.Value))
            .OrderByDescending(r => r.Score)
            .ThenBy(r => r.Key, StringComparer.Ordinal)
            .Take(MAX_LEADERS)];
    }

    /// <summary>Writes <see cref="GameState.displayName"/> into the user's entries that exist; calls back once, when all three boards are done.</summary>
    public static void EditMyDisplayName(string newDisplayName, Action? callback, Action<string>? errorCallback)
    {
        _ = newDisplayName;
        if (CurrentUser() is not { IsAnonymous: false })
        {
            Log.Info(AnonymousEditLog);
            callback?.Invoke();
            return;
        }
        var database = Database();
        var left = 3;
        string? firstError = null;
        void Ended(string? error)
        {
            firstError ??= error;
            if (--left > 0)
            {
                return;
            }
            if (firstError is null)
            {
                callback?.Invoke();
            }
            else
            {
                errorCallback?.Invoke(firstError);
            }
        }
        var log = new CompletionLog(RenameFaultedLog, RenameSucceededLog) { Cancelled = RenameCancelledLog };
        foreach (var board in new[] { AllTime, Weekly, Daily })
        {
            database.GetReference(LeaderboardPaths.Entry(board, GameState.playerID ?? string.Empty)).RunTransaction(Rename)
                .OnEnd(log, error => Ended(error), _ => Ended(null));
        }
    }

    /// <summary>The rename step: a record gets the current display name; no record stays no record.</summary>
    public static TransactionResult Rename(IMutableData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Value is { IsMap: true } record)
        {
            data.Value = TreeValue.SetAt(record, TreePath.Root.Child(LeaderboardEntry.DisplayKey), TreeValue.Of(GameState.displayName ?? string.Empty));
        }
        return TransactionResult.Success(data);
    }

    private static IDatabase Database() => BackendPorts.Database ?? throw new InvalidOperationException("The backend is not initialised.");
}
