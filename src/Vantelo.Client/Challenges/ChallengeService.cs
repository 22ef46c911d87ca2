using Vantelo.Client.Backend;
using Vantelo.Client.Platform.Database;
using Vantelo.Client.State;
using Vantelo.Engine.Logging;
using Vantelo.Protocol.Challenges;
using Vantelo.Protocol.Tree;
using F = Vantelo.Protocol.Challenges.ChallengeFunctionKeys;
using K = Vantelo.Protocol.Challenges.ChallengeKeys;

namespace Vantelo.Client.Challenges;

/// <summary>Every backend operation of challenges: the player's list, one challenge, the pros, the two server functions, and the two fields the client writes.</summary>
/// <remarks>
/// Stateless; each operation sends one request and calls back on the main thread. A failed read is logged and, unless
/// said otherwise, calls nothing back, so the caller stays in its waiting state. Lists are read through ordered,
/// bounded queries: a player's finished challenges and the pros only grow.
/// </remarks>
public static class ChallengeService
{
    public const string PlayerIdUnsetLog = "GameState.playerID is unset";
    public const string ListFailedLog = "Error while fetching list of challenges";
    public const string ListEmptyLog = "Received empty snapshot while fetching list of challenges";
    public const string DetailsFailedLog = "Error while fetching list of challenge hands";
    public const string DetailsEmptyLog = "Received empty snapshot while fetching list of challenge hands";
    public const string ConfigFailedLog = "Error while fetching config of challenge ";
    public const string ConfigEmptyLog = "Received empty snapshot while fetching config of a challenge ";
    public const string ProsFailedLog = "Error while fetching list of pro players";
    public const string ProsEmptyLog = "Received empty snapshot while fetching list of pro players";
    public const string LastActiveFailedLog = "Error while fetching last active pro player";
    public const string LastActiveEmptyLog = "Received empty snapshot while fetching last active pro player";
    public const string NoOtherProLog = "The last active pro is the player himself and nobody was active before him";
    public const string PopupShownFailedLog = "failed to update popup_shown";
    public const string PopupShownUpdatedLog = "popup_shown is updated in /Challenges/";
    public const string WinnerFailedLog = "Failed to update challenge winner";
    public const string WinnerUpdatedLog = "Winner is updated in /Challenges/";
    public const string SearchFailedLog = "TaskError while searching user by nickname";
    public const string CreateFailedLog = "Creating a challenge failed: ";
    public const string ConfigSuffix = "/config";

    /// <summary>The most challenges the list reads; pending ones sort last, so they are the ones always read.</summary>
    public const int MaxListedChallenges = 200;

    /// <summary>The most pros the pro list reads.</summary>
    public const int MaxListedPros = 200;

    public const string LastKey = "last";
    public const string SecondLastKey = "secondLast";
    public const string FuidKey = "fuid";
    public const string NickKey = "nick";
    public const string DisplayKey = "display";
    public const string PicUrlKey = "pic_url";

    /// <summary>The player's challenge index (challenge id → entry), or null when none is stored.</summary>
    public static void FetchChallengesList(Action<TreeValue?>? callback)
    {
        if (string.IsNullOrEmpty(GameState.playerID))
        {
            Log.Error(PlayerIdUnsetLog);
            return;
        }
        // "completed" sorts before "pending": the last entries by status are every pending one, then the latest finished.
        Database().GetReference(ChallengePaths.PlayerChallenges(GameState.playerID)).OrderByChild(K.Status).LimitToLast(MaxListedChallenges)
            .GetValueAsync().OnEnd(new CompletionLog(ListFailedLog), null, snapshot =>
            {
                if (!snapshot.Exists || snapshot.Value is not { IsMap: true } index)
                {
                    Log.Error(ListEmptyLog);
                    callback?.Invoke(null);
                    return;
                }
                callback?.Invoke(index);
            });
    }

    /// <summary>The whole challenge record, as its reader may see it.</summary>
    public static void FetchChallengeDetails(string challengeID, Action<TreeValue>? callback) =>
        ReadOnce(ChallengePaths.Challenge(challengeID), DetailsFailedLog, DetailsEmptyLog, callback, null);

    /// <summary>The challenge's `config`.</summary>
    public static void FetchChallengeConfig(string challengeID, Action<TreeValue>? callback) =>
        FetchChallengeConfig(challengeID, callback, null);

    /// <summary>The challenge's `config`; a failed read or an empty one also reaches <paramref name="errorCallback"/>.</summary>
    public static void FetchChallengeConfig(string challengeID, Action<TreeValue>? callback, Action<string>? errorCallback) =>
        ReadOnce(ChallengePaths.Challenge(challengeID) + "/" + K.Config, ConfigFailedLog + challengeID, ConfigEmptyLog + challengeID, callback, errorCallback);

    /// <summary>One hand of a challenge, `Challenges/&lt;id&gt;/hands/&lt;handID&gt;`, read fresh; null when nothing is stored.</summary>
    public static void FetchChallengeHand(string challengeID, string handID, Action<TreeValue?>? callback, Action<string>? errorCallback) =>
        Database().GetReference(ChallengePaths.Challenge(challengeID) + "/" + K.Hands + "/" + handID).GetValueAsync()
            .OnEnd(new CompletionLog(DetailsFailedLog), errorCallback, snapshot => callback?.Invoke(snapshot.Exists ? snapshot.Value : null));

    /// <summary>Every player whose `pro` is the boolean true (uid → public profile); each uid is logged.</summary>
    public static void FetchProPlayersList(Action<TreeValue>? callback) =>
        Database().GetReference(ChallengePaths.Players).OrderByChild(K.Pro).EqualTo(true).LimitToFirst(MaxListedPros)
            .GetValueAsync().OnEnd(new CompletionLog(ProsFailedLog), null, snapshot =>
            {
                if (!snapshot.Exists || snapshot.Value is not { IsMap: true } pros)
                {
                    Log.Error(ProsEmptyLog);
                    return;
                }
                foreach (var uid in pros.Children.Keys)
                {
                    Log.Info(uid);
                }
                callback?.Invoke(pros);
            });

    /// <summary>The last active pro other than the player: uid, nickname, display name and picture location (null when none).</summary>
    public static void FetchLastActiveProPlayer(Action<string, string, string, string?>? callback) =>
        Database().GetReference(ChallengePaths.LastActivePlayer).GetValueAsync().OnEnd(new CompletionLog(LastActiveFailedLog), null, snapshot =>
        {
            if (!snapshot.Exists || snapshot.Value is not { IsMap: true } record)
            {
                Log.Error(LastActiveEmptyLog);
                return;
            }
            var chosen = record.Child(LastKey);
            if (Text(chosen, FuidKey) == GameState.playerID)
            {
                chosen = record.Child(SecondLastKey);
            }
            if (Text(chosen, FuidKey) is not { } uid)
            {
                Log.Info(NoOtherProLog);
                return;
            }
            callback?.Invoke(uid, Text(chosen, NickKey) ?? string.Empty, Text(chosen, DisplayKey) ?? string.Empty, Text(chosen, PicUrlKey));
        });

    /// <summary>Calls `searchByNick`; the reply map goes to <paramref name="callback"/> (layout: "result" and "data").</summary>
    public static void SearchUserByNick(string nickname, Action<TreeValue?>? callback) => SearchUserByNick(nickname, callback, null);

    /// <summary>Calls `searchByNick`; a failed call is logged and also reaches <paramref name="errorCallback"/> (the screen drops its loading popup).</summary>
    public static void SearchUserByNick(string nickname, Action<TreeValue?>? callback, Action<string>? errorCallback)
    {
        var request = new Dictionary<string, object?>(StringComparer.Ordinal) { [F.Nick] = nickname };
        Functions().CallAsync(F.SearchByNick, request).Then(task =>
        {
            if (!task.IsCompletedSuccessfully)
            {
                Log.Error(SearchFailedLog);
                Log.Error(task.ErrorMessage());
                errorCallback?.Invoke(task.ErrorMessage());
                return;
            }
            callback?.Invoke(Reply(task.Result.Tree));
        });
    }

    /// <summary>Calls `createChallenge` with <paramref name="data"/>; a cancelled or failed call goes to <paramref name="errorCallback"/>.</summary>
    public static void CreateChallenge(IDictionary<string, object?> data, Action<TreeValue?>? callback, Action? errorCallback)
    {
        ArgumentNullException.ThrowIfNull(data);
        Functions().CallAsync(F.CreateChallenge, data).Then(task =>
        {
            if (!task.IsCompletedSuccessfully)
            {
                Log.Error(CreateFailedLog + task.ErrorMessage());
                errorCallback?.Invoke();
                return;
            }
            callback?.Invoke(Reply(task.Result.Tree));
        });
    }

    /// <summary>Sets the player's own `popup_shown` to true.</summary>
    /// <remarks>The settlement claims the flag by a transaction instead (<see cref="ChallengeSettlement"/>); this plain write is for callers that only record.</remarks>
    public static void UpdatePopupShown(string challengeID, Action? callback) =>
        Database().GetReference(PopupShownPath(challengeID)).SetValueAsync(TreeValue.True).OnEnd(new CompletionLog(PopupShownFailedLog), null, () =>
        {
            Log.Info(PopupShownUpdatedLog + challengeID + ConfigSuffix);
            callback?.Invoke();
        });

    /// <summary>Writes the challenge's `winner`: a display name, or "Tied".</summary>
    public static void SetChallengeWinner(string challengeID, string winnerDisplayName, Action? callback) =>
        Database().GetReference(ChallengePaths.Challenge(challengeID) + "/" + K.Config + "/" + K.Winner).SetValueAsync(TreeValue.Of(winnerDisplayName))
            .OnEnd(new CompletionLog(WinnerFailedLog), null, () =>
            {
                Log.Info(WinnerUpdatedLog + challengeID + ConfigSuffix);
                callback?.Invoke();
            });

    /// <summary>`Challenges/&lt;id&gt;/config/&lt;player&gt;/popup_shown`.</summary>
    public static string PopupShownPath(string challengeID) =>
        ChallengePaths.Challenge(challengeID) + "/" + K.Config + "/" + GameState.playerID + "/" + K.PopupShown;

    /// <summary>A reply's top-level map (its keys are text already; nested maps are passed on as they are); null for an empty or non-map reply.</summary>
    private static TreeValue? Reply(TreeValue? tree) => tree is { IsMap: true } map ? map : null;

    private static void ReadOnce(string path, string failedLog, string emptyLog, Action<TreeValue>? callback, Action<string>? errorCallback) =>
        Database().GetReference(path).GetValueAsync().OnEnd(new CompletionLog(failedLog), errorCallback, snapshot =>
        {
            if (!snapshot.Exists || snapshot.Value is not { } value)
            {
                Log.Error(emptyLog);
                errorCallback?.Invoke(emptyLog);
                return;
            }
            callback?.Invoke(value);
        });

    private static string? Text(TreeValue? map, string key) => map?.Child(key) is { Kind: TreeKind.Text } v ? v.Text : null;

    private static IDatabase Database() => BackendPorts.Database ?? throw new InvalidOperationException("The backend is not initialised.");

    private static Platform.Functions.IFunctionsClient Functions() => BackendPorts.Functions ?? throw new InvalidOperationException("The backend is not initialised.");
}
