using Vantelo.Client.Backend;
using Vantelo.Client.Platform.Auth;
using Vantelo.Client.Platform.Database;
using Vantelo.Client.State;
using Vantelo.Engine.Logging;
using Vantelo.Protocol.Leaderboards;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Rewards;

/// <summary>Adds the user's hand scores to the all-time, weekly and daily boards under `LeaderboardNew`; guests are left out.</summary>
public static partial class LeaderboardService
{
    public const string LeaderboardNew = LeaderboardPaths.PlayerBoards;
    public const string AllTime = LeaderboardPaths.AllTime;
    public const string Weekly = LeaderboardPaths.Weekly;
    public const string Daily = LeaderboardPaths.Daily;

    public const string ScoreKey = LeaderboardEntry.ScoreKey;

    public const int MAX_LEADERS = 100;

    public const string AnonymousSubmitLog = "Anonymous user cannot submit to the leaderboards";
    public const string ScoreToSubmitLog = "Score to submit to leaderboard = ";

    /// <summary>The amount of the latest submission.</summary>
    public static double scoreToSubmit;

    /// <summary>Who is signed in; wired by the app to the account client. Nobody signed in counts as a guest.</summary>
    public static Func<AuthUserInfo?> CurrentUser { get; set; } = static () => null;

    /// <summary>Adds <paramref name="score"/> to the user's entry on all three boards; returns at once, <paramref name="callback"/> is not called.</summary>
    public static void SubmitScoreToLeaderboards(double score, Action? callback)
    {
        _ = callback;
        if (CurrentUser() is not { IsAnonymous: false })
        {
            Log.Info(AnonymousSubmitLog);
            return;
        }
        scoreToSubmit = score;
        Log.Info(ScoreToSubmitLog + ScoreText.Of(score));
        var database = BackendPorts.Database ?? throw new InvalidOperationException("The backend is not initialised.");
        // Each transaction adds the amount of its own submission, so a second hand's submission cannot change what the first adds.
        var created = NewRecord(score);
        foreach (var board in new[] { AllTime, Weekly, Daily })
        {
            _ = database.GetReference(LeaderboardPaths.Entry(board, GameState.playerID ?? string.Empty))
                .RunTransaction(data => SubmitScoreTransaction(data, score, created));
        }
    }

    /// <summary>The submission step: an existing record gets the score added, anything else is replaced by a new record.</summary>
    public static TransactionResult SubmitScoreTransaction(IMutableData data, double score, TreeValue newRecord)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Value is { IsMap: true } record)
        {
            var current = record.Child(ScoreKey) is { IsNumber: true } s ? s.Double : 0;
            data.Value = TreeValue.Map(record.Children
                .Select(c => new KeyValuePair<string, TreeValue?>(c.Key, c.Value))
                .Where(c => c.Key != ScoreKey)
                .Append(new KeyValuePair<string, TreeValue?>(ScoreKey, TreeValue.Of(current + score))));
        }
        else
        {
            data.Value = newRecord;
        }
        return TransactionResult.Success(data);
    }

    /// <summary>The record a first submission creates, from the user's fields now.</summary>
    public static TreeValue NewRecord(double score) =>
        new LeaderboardEntry(
            GameState.playerID ?? string.Empty,
            GameState.displayName ?? string.Empty,
            score,
            GameState.playerIsPro,
            string.IsNullOrEmpty(GameState.pic_url) ? null : GameState.pic_url).ToTree();
}
