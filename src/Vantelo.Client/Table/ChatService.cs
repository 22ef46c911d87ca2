using Vantelo.Client.Backend;
using Vantelo.Client.Platform.Database;
using Vantelo.Client.State;
using Vantelo.Engine.Logging;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Table;

/// <summary>Writes chat messages into the table's chat and listens to those written from the moment the user subscribed.</summary>
public static class ChatService
{
    public const string DataKey = "data";
    public const string FromKey = "from";
    public const string TimestampKey = "timestamp";

    public const string SubscribingLog = "Subscribing to chat branch";
    public const string UnsubscribingLog = "Unsubscribing from chat branch";
    public const string ReceivedLog = "Chat message received";
    public const string SendFailedLog = "Error while sending chat message";
    public const string SentLog = "Chat message successfully sent";

    /// <summary>Receives each chat message while `GameState.ListeningForDBChanges` is true.</summary>
    public static Action<TreeValue>? ChatChildAddedCallback;

    /// <summary>The server time in milliseconds at subscription.</summary>
    public static long listeningToChatFromTimestamp;

    public static IQuery? ChatQuery;

    private static readonly ListenerSlot chat = new();
    private static int subscription;

    /// <summary>Whether the chat listener is in place.</summary>
    public static bool IsSubscribed => chat.IsListening;

    /// <summary>Back to the initial values, removing a listener left in place (tests).</summary>
    public static void Reset()
    {
        UnsubscribeForChatMessages();
        ChatChildAddedCallback = null;
        listeningToChatFromTimestamp = 0;
        ChatQuery = null;
    }

    public static void SubscribeForChatMessages()
    {
        var mine = ++subscription;
        TimestampService.SetThenGetTimestamp(time =>
        {
            // An unsubscription (or a newer subscription) while the time was on its way wins.
            if (mine == subscription)
            {
                OnTimestampReceivedSubscribe(time);
            }
        });
    }

    public static void OnTimestampReceivedSubscribe(long timestamp)
    {
        Log.Info(SubscribingLog);
        listeningToChatFromTimestamp = timestamp;
        SetChatQuery();
        chat.ListenChildAdded(ChatQuery!, ChatRefChildAdded);
    }

    public static void SetChatQuery() =>
        ChatQuery = ChatReference().OrderByChild(TimestampKey).StartAt(listeningToChatFromTimestamp);

    public static void UnsubscribeForChatMessages()
    {
        subscription++;
        if (!chat.IsListening)
        {
            return;
        }
        Log.Info(UnsubscribingLog);
        chat.Stop();
    }

    public static void ChatRefChildAdded(object? sender, ChildChangedEventArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        Log.Info(ReceivedLog);
        // A message arriving while the flag is false is dropped, not held for later.
        if (args.Snapshot?.Value is { } message && GameState.ListeningForDBChanges)
        {
            ChatChildAddedCallback?.Invoke(message);
        }
    }

    /// <summary>Adds the message with the server's time under a new chronological key.</summary>
    public static void SendMessage(IReadOnlyDictionary<string, string> chatMessage, Action? callback)
    {
        ArgumentNullException.ThrowIfNull(chatMessage);
        var entries = chatMessage.Select(p => new KeyValuePair<string, TreeValue?>(p.Key, TreeValue.Of(p.Value))).ToList();
        entries.Add(new KeyValuePair<string, TreeValue?>(TimestampKey, TreeValue.ServerTime));
        ChatReference().Push().SetValueAsync(TreeValue.Map(entries)).OnEnd(new CompletionLog(SendFailedLog, SentLog) { LogsMessage = false }, null, callback);
    }

    private static IDatabaseReference ChatReference()
    {
        // The path is built at each call, so a later change of table affects new sends but does
        // not move an attached listener.
        var database = BackendPorts.Database ?? throw new InvalidOperationException("The backend is not initialised.");
        return database.GetReference(TablePaths.Table(GameState.ActivePlayersBranch ?? string.Empty, PlayerData.table ?? string.Empty) + "/" + TablePaths.Chat);
    }
}
