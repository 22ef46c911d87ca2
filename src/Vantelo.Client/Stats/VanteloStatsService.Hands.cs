/*
 * Reads a player's hand lists, the best result of somebody else at a hand seat, and an opponent's
 * display name. The three list methods differ only in ordering key, end and size of the query, and
 * share GetHandList to turn the snapshot into a dictionary. The opponent lookup relies on IsMe,
 * which compares a stored id with GameState.playerID, to step over the user's own result. Hands
 * and Database build the references, and the backend must be initialised before any of these
 * calls. In the callbacks, null means that nothing was found, which is kept apart from an error.
 */
using Vantelo.Client.Backend;
using Vantelo.Client.Platform.Database;
using Vantelo.Client.State;
using Vantelo.Engine.Logging;
using Vantelo.Protocol.Hands;
using Vantelo.Protocol.Players;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Stats;

public static partial class VanteloStatsService
{
    public const string TimestampKey = HandIndexEntry.TimestampKey;
    public const string BestKey = "best";
    public const string SecondBestKey = "secondBest";
    public const string TxnIdKey = HandIndexEntry.TxnIdKey;

    /// <summary>
    /// These names only fill the log texts in GetHandList; they do not select the query.
    /// </summary>
    public const string LastHandsList = "Last hands";
    public const string BestWinsList = "Best wins";
    public const string WorstHandsList = "Worst hands";

    public const int LastHandsCount = 10;
    public const int ListedHandsCount = 100;

    public const string SomeHandsLog = "Some hand details exist in NLHHands";
    public const string BestPlayerReadFaultedLogPrefix = "Fetching Best NLH Player for id = ";
    public const string NoBestPlayerLogPrefix = "No best player exists for id = ";
    public const string NoBestKeyLog = "No best player exists, but some data is available. Unexpected DB state. Please check.";
    public const string OnlyMeLog = "Best player is me and no second best exists.";
    public const string BothMeLog = "Best player and second best player, both are me. Unexpected DB state. Please check";
    public const string DisplayNameFetchedLog = "Fetching opponent display name successful";
    public const string DisplayNameFaultedLogPrefix = "Fetching display name task faulted or cancelled for fuid = ";

    /// <summary>The user's ten newest hands, keyed by hand id; null when he has none; a failed read calls nothing back.</summary>
    public static void GetLastHands(Action<Dictionary<string, TreeValue>?>? callback) =>
        GetHandList(Hands().OrderByChild(TimestampKey).LimitToLast(LastHandsCount), LastHandsList, callback);

    /// <summary>The user's hundred best-scored hands, keyed by hand id; null when he has none.</summary>
    public static void GetBestWins(Action<Dictionary<string, TreeValue>?>? callback) =>
        GetHandList(Hands().OrderByChild(ScoreKey).LimitToLast(ListedHandsCount), BestWinsList, callback);

    /// <summary>The user's hundred worst-scored hands, keyed by hand id; null when he has none.</summary>
    public static void GetWorstHands(Action<Dictionary<string, TreeValue>?>? callback) =>
        GetHandList(Hands().OrderByChild(ScoreKey).LimitToFirst(ListedHandsCount), WorstHandsList, callback);

    /// <summary>The best result of another player at a position: `best`, or `secondBest` when the best is the user; null when nobody else has one.</summary>
    public static void GetBestOrSecondBestPlayer(string handSeatID, Action<TreeValue?>? callback, Action? errorCallback)
    {
        // Three outcomes are kept apart: an entry for another player, null when nobody else has a
        // result, and the error callback for a failed read or inconsistent data. With the user as
        // A, best B gives B, best A with second B gives B, and best A alone gives null.
        var log = new CompletionLog(BestPlayerReadFaultedLogPrefix + handSeatID + FetchFaultedLogSuffix);
        Database().GetReference(TablePaths.BestPlayers(handSeatID)).GetValueAsync().OnEnd(log, _ => errorCallback?.Invoke(), snapshot =>
        {
            // Nothing stored for this hand seat is a normal answer, so it goes to the callback as
            // null and not to the error callback.
            if (snapshot.Value is not { } stored)
            {
                Log.Info(NoBestPlayerLogPrefix + handSeatID);
                callback?.Invoke(null);
                return;
            }
            // Data exists but has no best entry in map form, so it cannot be told whether another
            // player has a result; null would wrongly claim that nobody does.
            if (stored.Child(BestKey) is not { IsMap: true } best)
            {
                Log.Error(NoBestKeyLog);
                errorCallback?.Invoke();
                return;
            }
            // When the best is somebody else, the second entry is not looked at, even if it is
            // malformed.
            if (!IsMe(best))
            {
                callback?.Invoke(best);
                return;
            }
            if (stored.Child(SecondBestKey) is not { IsMap: true } second)
            {
                Log.Info(OnlyMeLog);
                callback?.Invoke(null);
                return;
            }
            // One player should not hold both places; returning this entry would compare the user
            // with himself.
            if (IsMe(second))
            {
                Log.Error(BothMeLog);
                errorCallback?.Invoke();
                return;
            }
            callback?.Invoke(second);
        });
    }

    /// <summary>The public display name of <paramref name="fuid"/>; a failed read or a missing name calls the error callback.</summary>
    public static void GetOpponentDisplayName(string fuid, Action<string>? callback, Action? errorCallback)
    {
        var log = new CompletionLog(DisplayNameFaultedLogPrefix + fuid) { LogsMessage = false };
        // Only the display child is read, not the player's whole record.
        Database().GetReference(PlayerPaths.Players + "/" + fuid + "/" + DisplayKey).GetValueAsync().OnEnd(log, _ => errorCallback?.Invoke(), snapshot =>
        {
            // A name stored as anything but text counts as missing.
            if (snapshot.Value is not { Kind: TreeKind.Text } name)
            {
                errorCallback?.Invoke();
                return;
            }
            Log.Info(DisplayNameFetchedLog);
            callback?.Invoke(name.Text);
        });
    }

    /// <summary>
    /// Runs the query and collects its children by hand id. The dictionary promises no order, so a
    /// caller that shows a ranking or a timeline must sort by score or timestamp itself.
    /// </summary>
    private static void GetHandList(IQuery query, string list, Action<Dictionary<string, TreeValue>?>? callback)
    {
        var log = new CompletionLog("Fetching " + list + " task faulted or cancelled", "Fetching " + list + " task successful");
        // No failure handler is passed, so a caller waiting for the list must cope with the
        // callback never coming.
        query.GetValueAsync().OnEnd(log, null, snapshot =>
        {
            if (!snapshot.Exists || !snapshot.HasChildren)
            {
                Log.Info("Received empty snapshot while fetching " + list);
                callback?.Invoke(null);
                return;
            }
            Log.Info(SomeHandsLog);
            var hands = new Dictionary<string, TreeValue>(StringComparer.Ordinal);
            foreach (var hand in snapshot.Children)
            {
                // Incomplete entries are dropped, so the result may be empty without being null;
                // callers should handle both.
                if (hand.Key is { } key && hand.Value is { } value)
                {
                    hands[key] = value;
                }
            }
            callback?.Invoke(hands);
        });
    }

    /// <summary>
    /// An unknown player id, or an entry without a text id, counts as not me, so such an entry is
    /// returned as an opponent. The comparison is case-sensitive.
    /// </summary>
    private static bool IsMe(TreeValue entry) =>
        GameState.playerID is { } me && string.Equals(Text(entry, FuidKey), me, StringComparison.Ordinal);

    private static IDatabaseReference Hands() => Database().GetReference(PlayerPaths.Hands(GameState.playerID ?? string.Empty));
}
