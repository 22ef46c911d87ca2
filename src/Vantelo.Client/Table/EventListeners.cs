using Vantelo.Client.Backend;
using Vantelo.Client.Platform.Database;
using Vantelo.Client.State;
using Vantelo.Engine.Logging;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Table;

/// <summary>Subscribes to the user's seat stream and the table's game stream, hands every message on, and posts the user's actions.</summary>
public static class EventListeners
{
    public const string SubscribingTableLog = "Subscribing to table branch";
    public const string UnsubscribingTableLog = "Unsubscribing from table branch";
    public const string SubscribingGamePlayLog = "Subscribing to gameplay branch";
    public const string UnsubscribingGamePlayLog = "Unsubscribing from gameplay branch";
    public const string PostFailedLog = "Post player action task is faulted or cancelled..";
    public const string PostSucceededLog = "Post player action is registered successfully";

    /// <summary>Receives each seat-stream message while `GameState.ListeningForDBChanges` is true.</summary>
    public static Action<TreeValue>? TablesChildAddedCallback;

    /// <summary>Receives each game-stream message, and whether it was handed on before at this table (after subscribing again).</summary>
    /// <remarks>What such a message did to the balance was done the first time; the dispatcher shows it without doing it again.</remarks>
    public static Action<TreeValue, bool>? GamePlayChildAddedCallback;

    public static IQuery? TableQuery;

    public static IQuery? GamePlayQuery;

    private static readonly ListenerSlot table = new();
    private static readonly ListenerSlot gamePlay = new();

    // What was already handed on at the current table, so that subscribing again after getting up is told apart.
    private static string? deliveredAt;
    private static long lastGameIndex = long.MinValue;
    private static string? lastSeatKey;


    /// <summary>How many of the two stream listeners are in place.</summary>
    public static int ListenerCount => (table.IsListening ? 1 : 0) + (gamePlay.IsListening ? 1 : 0);

    /// <summary>Back to the initial values, removing listeners left in place (tests).</summary>
    public static void Reset()
    {
        UnSubscribeForTableBranch();
        UnSubscribeForGamePlayBranch();
        TablesChildAddedCallback = null;
        GamePlayChildAddedCallback = null;
        TableQuery = null;
        GamePlayQuery = null;
        deliveredAt = null;
        lastGameIndex = long.MinValue;
        lastSeatKey = null;
    }

    /// <summary>A new table forgets what was delivered at the previous one.</summary>
    private static void NoteTable()
    {
        var at = Branch + "/" + Table;
        if (deliveredAt != at)
        {
            deliveredAt = at;
            lastGameIndex = long.MinValue;
            lastSeatKey = null;
        }
    }

    public static void SetTableQuery() =>
        TableQuery = Database().GetReference(TablePaths.SeatStream(Branch, Table, Uid));

    public static void SetGamePlayQuery() =>
        GamePlayQuery = Database().GetReference(TablePaths.GamePlayOf(Branch, Table)).OrderByChild(MessageKeys.Index);

    public static void SubscribeForTableBranch()
    {
        Log.Info(SubscribingTableLog);
        NoteTable();
        SetTableQuery();
        table.ListenChildAdded(TableQuery!, TableRefChildAdded);
    }

    public static void UnSubscribeForTableBranch()
    {
        if (!table.IsListening)
        {
            return;
        }
        Log.Info(UnsubscribingTableLog);
        table.Stop();
    }

    public static void SubscribeForGamePlayBranch()
    {
        Log.Info(SubscribingGamePlayLog);
        NoteTable();
        SetGamePlayQuery();
        gamePlay.ListenChildAdded(GamePlayQuery!, GamePlayRefChildAdded);
    }

    public static void UnSubscribeForGamePlayBranch()
    {
        if (!gamePlay.IsListening)
        {
            return;
        }
        Log.Info(UnsubscribingGamePlayLog);
        gamePlay.Stop();
    }

    public static void TableRefChildAdded(object? sender, ChildChangedEventArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (args.Snapshot is not { Value: { } message } snapshot)
        {
            return;
        }
        // Keys sort in the order written (in the tree's key order); a key at or before the last one was handed on (or dropped) before.
        if (snapshot.Key is { } key)
        {
            if (lastSeatKey is not null && TreeKey.Comparer.Compare(key, lastSeatKey) <= 0)
            {
                return;
            }
            lastSeatKey = key;
        }
        if (GameState.ListeningForDBChanges)
        {
            TablesChildAddedCallback?.Invoke(message);
        }
    }

    public static void GamePlayRefChildAdded(object? sender, ChildChangedEventArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (args.Snapshot?.Value is not { } message)
        {
            return;
        }
        // The game stream is handed on again after subscribing again (the seats must be shown again), marked as seen before.
        var handedOnBefore = false;
        if (message.Child(MessageKeys.Index) is { IsNumber: true } i)
        {
            var index = (long)i.Double;
            handedOnBefore = index <= lastGameIndex;
            lastGameIndex = Math.Max(lastGameIndex, index);
        }
        GamePlayChildAddedCallback?.Invoke(message, handedOnBefore);
    }

    public static IDatabaseReference GetUserActionReference() =>
        Database().GetReference(TablePaths.UserActions(Branch, Table, Uid));

    /// <summary>Adds the action under a new chronological key; the outcome is only logged.</summary>
    public static void PostAction(TreeValue message)
    {
        GetUserActionReference().Push().SetValueAsync(message).OnEnd(new CompletionLog(PostFailedLog, PostSucceededLog), null, null);
    }


    private static string Branch => GameState.ActivePlayersBranch ?? string.Empty;

    private static string Table => PlayerData.table ?? string.Empty;

    private static string Uid => GameState.playerID ?? string.Empty;

    private static IDatabase Database() => BackendPorts.Database ?? throw new InvalidOperationException("The backend is not initialised.");
}
