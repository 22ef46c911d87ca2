using Vantelo.Client.Backend;
using Vantelo.Client.Platform.Database;
using Vantelo.Client.State;
using Vantelo.Engine.Logging;
using Vantelo.Protocol.Leaderboards;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Stats;

public static partial class VanteloStatsService
{
    public const string FuidKey = "fuid";
    public const string DisplayKey = "display";

    /// <summary>How many of the all-time board's best entries the rank is looked for in.</summary>
    public const int RankedEntries = 1000;

    public const string OutsideRanksText = "1000+";
    public const string NoValueText = "-";

    public const string TotalWinFaultedLog = "Fetching total win task faulted";
    public const string TotalWinFetchedLog = "Total win fetched from leaderboard";
    public const string NotOnLeaderboardLog = "The user's data is not present on the leaderboard";
    public const string TopPlayersFaultedLog = "Fetching top 1000 players task faulted";
    public const string TopPlayersFetchedLog = "Top 1000 players fetched from leaderboard";
    public const string BestPlayerFaultedLog = "Fetching the best player task faulted";
    public const string BestPlayerFetchedLog = "Best player fetched from leaderboard";
    public const string LeaderboardEmptyLog = "The leaderboard is empty";

    /// <summary>The user's all-time total from the server's board, 0 when he has no entry; a failed read calls nothing back.</summary>
    public static void GetTotalWin(Action<double>? callback)
    {
        AllTime().OrderByChild(FuidKey).EqualTo(GameState.playerID ?? string.Empty).GetValueAsync()
            .OnEnd(new CompletionLog(TotalWinFaultedLog, TotalWinFetchedLog) { LogsMessage = false }, null, snapshot =>
            {
                var score = snapshot.Children.LastOrDefault() is { } entry ? Number(entry.Value, ScoreKey) : null;
                if (score is null)
                {
                    Log.Error(NotOnLeaderboardLog);
                }
                callback?.Invoke(score ?? 0);
            });
    }

    /// <summary>The user's rank among the board's best 1000 as text: "1000+" when he is not among them, "-" when the board is empty.</summary>
    public static void GetGlobalPosition(Action<string>? callback)
    {
        AllTime().OrderByChild(ScoreKey).LimitToLast(RankedEntries).GetValueAsync()
            .OnEnd(new CompletionLog(TopPlayersFaultedLog, TopPlayersFetchedLog) { LogsMessage = false }, null, snapshot =>
            {
                var fuids = snapshot.Children.Select(c => Text(c.Value, FuidKey)).ToList();
                if (fuids.Count == 0)
                {
                    Log.Error(NotOnLeaderboardLog);
                    callback?.Invoke(NoValueText);
                    return;
                }
                callback?.Invoke(Rank(fuids, GameState.playerID));
            });
    }

    /// <summary>The rank of <paramref name="uid"/> in entries that arrive lowest score first, counted from the top; "1000+" when absent.</summary>
    public static string Rank(IReadOnlyList<string?> fuidsLowestFirst, string? uid)
    {
        ArgumentNullException.ThrowIfNull(fuidsLowestFirst);
        var rank = fuidsLowestFirst.Count;
        foreach (var fuid in fuidsLowestFirst)
        {
            if (uid is not null && string.Equals(fuid, uid, StringComparison.Ordinal))
            {
                return rank.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
            rank--;
        }
        return OutsideRanksText;
    }

    /// <summary>The display name of the board's highest entry (the user himself included), "-" when the board is empty.</summary>
    public static void GetBestPlayer(Action<string>? callback)
    {
        AllTime().OrderByChild(ScoreKey).LimitToLast(1).GetValueAsync()
            .OnEnd(new CompletionLog(BestPlayerFaultedLog, BestPlayerFetchedLog) { LogsMessage = false }, null, snapshot =>
            {
                if (snapshot.Children.LastOrDefault() is not { } best)
                {
                    Log.Error(LeaderboardEmptyLog);
                    callback?.Invoke(NoValueText);
                    return;
                }
                callback?.Invoke(Text(best.Value, DisplayKey) ?? NoValueText);
            });
    }

    private static IQuery AllTime() => Database().GetReference(LeaderboardPaths.ServerAllTime);

    private static IDatabase Database() => BackendPorts.Database ?? throw new InvalidOperationException("The backend is not initialised.");

    /// <summary>A number stored as an integer or a double.</summary>
    internal static double? Number(TreeValue? map, string key) => map?.Child(key) switch
    {
        { Kind: TreeKind.Long } v => v.Long,
        { Kind: TreeKind.Double } v => v.Double,
        _ => null,
    };

    /// <summary>A whole number; a double is cut to its integer part.</summary>
    internal static long? Whole(TreeValue? map, string key) => map?.Child(key) switch
    {
        { Kind: TreeKind.Long } v => v.Long,
        { Kind: TreeKind.Double } v when double.IsFinite(v.Double) => (long)v.Double,
        _ => null,
    };

    internal static string? Text(TreeValue? map, string key) => map?.Child(key) is { Kind: TreeKind.Text } v ? v.Text : null;
}
