/*
 * Runs score-ordered queries over the hands stored under the current player's id and turns the
 * snapshots into plain results. Both entry points take their reference from Hands, ask for the
 * high end of the ordering and handle the answer in the callback given to OnEnd, so results reach
 * the caller only through callbacks. No mutable state is kept here, but BackendPorts.Database must
 * be set before either call.
 */
using Vantelo.Client.Backend;
using Vantelo.Client.State;
using Vantelo.Engine.Logging;
using Vantelo.Protocol.Hands;
using Vantelo.Protocol.Players;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Stats;

/// <summary>The user's best stored regular hands: the best hand score and the ten best hands.</summary>
public static class StatsService
{
    public const string NlhHands = PlayerDataKeys.NlhHands;
    public const string ScoreKey = HandIndexEntry.ScoreKey;

    public const string BiggestFailedLog = "Fetching biggest win hand task faulted or cancelled";
    public const string BiggestSuccessLog = "Fetching biggest win hand task successful";
    public const string BiggestEmptyLog = "Received empty snapshot while fetching biggest winning hand";
    public const string SomeHandsLog = "Some hand details exist in NLHHands";
    public const string GotHandLog = "Got a hand with the biggest win amount";
    public const string FoundScoreLog = "Found a hand with the biggest win amount";
    public const string NoScoreLog = "No hand played after adding Stats feature. Please play more hands";
    public const string TopFailedLog = "Fetching top NLH hands task faulted or cancelled";
    public const string TopSuccessLog = "Fetching top NLH hands task successful";
    public const string TopEmptyLog = "Received empty snapshot while fetching top NLH hands";
    public const string NoHandsMessage = "No hands found yet. Please play more hands";

    /// <summary>The best `score` among the user's hands; <paramref name="errorCallback"/> when there is none.</summary>
    public static void GetBiggestHandWin(Action<double>? callback, Action? errorCallback)
    {
        // Ordering is ascending, so the last entry is the highest score and one row is enough; the
        // whole index is not fetched.
        Hands().OrderByChild(ScoreKey).LimitToLast(1).GetValueAsync().OnEnd(new CompletionLog(BiggestFailedLog, BiggestSuccessLog), _ => errorCallback?.Invoke(), snapshot =>
        {
            if (!snapshot.Exists || !snapshot.HasChildren)
            {
                Log.Info(BiggestEmptyLog);
                errorCallback?.Invoke();
                return;
            }
            Log.Info(SomeHandsLog);
            var hand = snapshot.Children.Last();
            Log.Info(hand.Key ?? string.Empty);
            Log.Info(GotHandLog);
            // The returned row can still lack a numeric score, for instance when no hand has one;
            // that ends in the error callback rather than a made-up 0.
            if (hand.Value?.Child(ScoreKey) is { IsNumber: true } score)
            {
                Log.Info(FoundScoreLog);
                // Both branches give a double: a stored integer 250 is reported as 250.0, and
                // integers beyond 2^53 may be rounded.
                callback?.Invoke(score.Kind == TreeKind.Long ? score.Long : score.Double);
                return;
            }
            Log.Info(NoScoreLog);
            errorCallback?.Invoke();
        });
    }

    /// <summary>Up to ten of the user's best hands by `score`, unsorted; a failed read calls nothing back.</summary>
    public static void GetTopNLHHands(Action<Dictionary<string, TreeValue>>? callback, Action<string>? errorCallback)
    {
        // With fewer than ten hands stored, all of them come back.
        Hands().OrderByChild(ScoreKey).LimitToLast(10).GetValueAsync().OnEnd(new CompletionLog(TopFailedLog, TopSuccessLog), null, snapshot =>
        {
            if (!snapshot.Exists || !snapshot.HasChildren)
            {
                Log.Info(TopEmptyLog);
                errorCallback?.Invoke(NoHandsMessage);
                return;
            }
            Log.Info(SomeHandsLog);
            var hands = new Dictionary<string, TreeValue>(StringComparer.Ordinal);
            foreach (var hand in snapshot.Children)
            {
                // Entries without a key or value are skipped, so the callback can receive fewer
                // hands than the snapshot held, even an empty dictionary.
                if (hand.Key is { } key && hand.Value is { } value)
                {
                    hands[key] = value;
                }
            }
            callback?.Invoke(hands);
        });
    }

    private static Platform.Database.IQuery Hands()
    {
        // Thrown straight to the caller before any query starts, so neither callback runs.
        var database = BackendPorts.Database ?? throw new InvalidOperationException("The backend is not initialised.");
        // The id is read when the query is built; a later change of player does not redirect a
        // read already under way.
        return database.GetReference(PlayerPaths.Hands(GameState.playerID ?? string.Empty));
    }
}
