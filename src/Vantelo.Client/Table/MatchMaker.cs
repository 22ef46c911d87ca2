/*
 * Puts the user in a mode's waiting queue, then watches the user's record under the active players
 * until it names a seat. The three public request methods differ in queue and mode keys and share
 * one write. The subscription's handler copies table and seat into `PlayerData` and runs
 * `ActivePlayersFetchedCallback`, so that callback has to be set before subscribing. Paths are
 * built from `GameState`, whose player ID and branch must be filled in first. All state is static,
 * so one subscription serves the whole client.
 */
using Vantelo.Client.Backend;
using Vantelo.Client.Platform.Database;
using Vantelo.Client.State;
using Vantelo.Engine.Logging;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Table;

/// <summary>Asks for a seat through the mode's queue, learns the assigned table and seat, and removes the seat record on leaving or on a lost connection.</summary>
public static class MatchMaker
{
    public const string ChallengeQueue = "ChallengeQ";
    public const string BecomeProQueue = "BecomeProQ";
    public const string ChallengeIdKey = "challenge_id";
    public const string HandIdKey = "hand_id";

    public const string RequestChallengeLog = "I am getting called, request challenge table";
    public const string SubscribingLog = "Subscribing to active players branch";
    public const string UnsubscribingLog = "Unsubscribing from active players branch";
    public const string DatabaseErrorLog = "database error";
    public const string NoDataLog = "No data under ActivePlayers/{pushID}";
    public const string WaitingForSeatLog = "Waiting for seat";
    public const string ValueChangedLog = "ActivePlayers: value changed callback invoked";
    public const string SeatLogPrefix = "ActivePlayers: Table = ";
    public const string SeatLogMiddle = ", seat = ";
    public const string RemoveCancelledLog = "task is canceled : Unable to remove player from /ActivePlayers";
    public const string RemoveFaultedLog = "task is faulted : Unable to remove player from /ActivePlayers";

    /// <summary>Run when the seat is known; set by the table screen.</summary>
    public static Action? ActivePlayersFetchedCallback;

    /// <summary>The location `ActivePlayers/&lt;branch&gt;/&lt;uid&gt;` last subscribed.</summary>
    public static IDatabaseReference? ActivePlayersReference;

    private static readonly ListenerSlot seat = new();

    /// <summary>Whether the seat record listener is in place.</summary>
    public static bool IsSubscribed => seat.IsListening;

    /// <summary>Back to the initial values, removing a listener left in place (tests).</summary>
    public static void Reset()
    {
        UnSubscribeOnActivePlayers();
        ActivePlayersFetchedCallback = null;
        ActivePlayersReference = null;
    }

    public static void RequestNLHTable(Action? callback) =>
        Request(TablePaths.WaitingQueue, callback, (WaitingQueueEntry.TableSizeKey, TreeValue.Of(GameState.nlhTableSize)));

    public static void RequestChallengeTable(Action? callback)
    {
        Log.Info(RequestChallengeLog);
        Request(
            ChallengeQueue,
            callback,
            (ChallengeIdKey, GameState.challengeID is { } id ? TreeValue.Of(id) : null),
            (HandIdKey, GameState.challengeHandID is { } hand ? TreeValue.Of(hand) : null),
            (WaitingQueueEntry.TableSizeKey, TreeValue.Of(GameState.challengeTSize)));
    }

    public static void RequestProHandTable(Action? callback) =>
        Request(BecomeProQueue, callback, (WaitingQueueEntry.TableSizeKey, TreeValue.Of(GameState.proPlayerTableSize)));

    /// <summary>
    /// Builds one flat set of children and writes it under the user's own ID in the queue. The
    /// shared keys go in after the mode's keys, so they would win if a name were used twice.
    /// </summary>
    private static void Request(string queue, Action? callback, params (string Key, TreeValue? Value)[] modeKeys)
    {
        var children = new Dictionary<string, TreeValue?>(StringComparer.Ordinal);
        foreach (var (key, value) in modeKeys)
        {
            // A null value drops its key: with `challengeID` null and `challengeHandID` set, the
            // entry gets `hand_id` but no `challenge_id`.
            if (value is not null)
            {
                children[key] = value;
            }
        }
        children[WaitingQueueEntry.NickKey] = TreeValue.Of(GameState.nickname ?? string.Empty);
        children[WaitingQueueEntry.DisplayKey] = TreeValue.Of(GameState.displayName ?? string.Empty);
        children[WaitingQueueEntry.ProKey] = TreeValue.Of(GameState.playerIsPro);
        // Nickname and display name fall back to empty text, but without a picture link the key is
        // left out altogether.
        if (!string.IsNullOrEmpty(GameState.pic_url))
        {
            children[WaitingQueueEntry.PicUrlKey] = TreeValue.Of(GameState.pic_url);
        }
        Database().GetReference(queue + "/" + GameState.playerID).UpdateChildrenAsync(children).Then(_ => callback?.Invoke());
    }

    /// <summary>
    /// Rebuilt from the current `GameState` on each call, so callers don't depend on an earlier
    /// subscription. Replacing the reference does not move a listener that is already attached.
    /// </summary>
    public static void SetActivePlayersReference() =>
        ActivePlayersReference = Database().GetReference(TablePaths.ActivePlayer(GameState.ActivePlayersBranch ?? string.Empty, GameState.playerID ?? string.Empty));

    /// <summary>
    /// The callback runs as soon as the listener is attached and says nothing about a seat; that
    /// news comes through `ActivePlayersFetchedCallback`.
    /// </summary>
    public static void SubscribeOnActivePlayers(Action? callback)
    {
        Log.Info(SubscribingLog);
        SetActivePlayersReference();
        seat.ListenValue(ActivePlayersReference!, OnActivePlayersBranchFetched);
        callback?.Invoke();
    }

    /// <summary>
    /// Does nothing without a listener, so it can be called repeatedly. The seat record itself
    /// stays in the database.
    /// </summary>
    public static void UnSubscribeOnActivePlayers()
    {
        if (!seat.IsListening)
        {
            return;
        }
        Log.Info(UnsubscribingLog);
        seat.Stop();
    }

    /// <summary>
    /// Runs on each change of the record, so the fetched callback can run more than once. A record
    /// holding just a table stores it and waits; when a seat follows, the callback runs.
    /// </summary>
    public static void OnActivePlayersBranchFetched(object? sender, ValueChangedEventArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (args.DatabaseError is not null)
        {
            Log.Error(DatabaseErrorLog);
            return;
        }
        var value = args.Snapshot?.Value;
        if (args.Snapshot is not { Exists: true } || value is null)
        {
            Log.Info(NoDataLog);
            return;
        }
        // A missing or non-text table leaves `PlayerData.table` as it was.
        if (value.Child(SeatAssignment.TableKey) is { Kind: TreeKind.Text } table)
        {
            PlayerData.table = table.Text;
        }
        if (value.Child(SeatAssignment.SeatKey) is not { Kind: TreeKind.Text } seat)
        {
            Log.Info(WaitingForSeatLog);
            return;
        }
        // Stored before the callback runs, so that it can already read the seat from `PlayerData`.
        PlayerData.seat = seat.Text;
        Log.Info(ValueChangedLog);
        Log.Info(SeatLogPrefix + PlayerData.table + SeatLogMiddle + PlayerData.seat);
        ActivePlayersFetchedCallback?.Invoke();
    }

    /// <summary>Has the database server remove the seat record if this client's connection is lost.</summary>
    public static void setOnDestroy(Action? callback)
    {
        SetActivePlayersReference();
        // The callback follows the registration of the removal, not the removal itself.
        ActivePlayersReference!.OnDisconnect().RemoveValue().Then(_ => callback?.Invoke());
    }

    /// <summary>
    /// Leaves the listener in place; ending that takes `UnSubscribeOnActivePlayers`.
    /// </summary>
    public static void RemoveFromActivePlayers(Action? callback)
    {
        SetActivePlayersReference();
        ActivePlayersReference!.RemoveValueAsync().OnEnd(new CompletionLog(RemoveFaultedLog) { Cancelled = RemoveCancelledLog }, null, callback);
    }

    /// <summary>
    /// Looked up on each use rather than kept, so a backend set later is picked up; until then
    /// requests and subscriptions throw.
    /// </summary>
    private static IDatabase Database() => BackendPorts.Database ?? throw new InvalidOperationException("The backend is not initialised.");
}
