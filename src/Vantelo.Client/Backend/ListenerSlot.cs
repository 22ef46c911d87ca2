using Vantelo.Client.Platform.Database;

namespace Vantelo.Client.Backend;

/// <summary>Room for one listener on one query: listening again replaces the listener in place, stopping removes it.</summary>
/// <remarks>
/// The services that keep a single subscription (a table's messages, its chat, the player's seat record) hold one slot
/// each, so the replace-then-add and remove-once rules live here and their reset is <see cref="Reset"/>.
/// <code>
/// private static readonly ListenerSlot chat = new();
/// chat.ListenChildAdded(query, OnChatMessage);   // replaces whatever was listening
/// if (chat.IsListening) { Log.Info(UnsubscribingLog); chat.Stop(); }
/// </code>
/// </remarks>
public sealed class ListenerSlot
{
    private IQuery? query;
    private Action<IQuery>? remove;

    /// <summary>Whether a listener is in place.</summary>
    public bool IsListening => query is not null;

    /// <summary>Listens to children added at <paramref name="target"/>, after removing the listener in place.</summary>
    public void ListenChildAdded(IQuery target, EventHandler<ChildChangedEventArgs> handler)
    {
        ArgumentNullException.ThrowIfNull(target);
        Stop();
        query = target;
        remove = q => q.ChildAdded -= handler;
        target.ChildAdded += handler;
    }

    /// <summary>Listens to the value at <paramref name="target"/>, after removing the listener in place.</summary>
    public void ListenValue(IQuery target, EventHandler<ValueChangedEventArgs> handler)
    {
        ArgumentNullException.ThrowIfNull(target);
        Stop();
        query = target;
        remove = q => q.ValueChanged -= handler;
        target.ValueChanged += handler;
    }

    /// <summary>Removes the listener in place, if any.</summary>
    public void Stop()
    {
        if (query is { } listened)
        {
            remove!(listened);
            query = null;
            remove = null;
        }
    }

    /// <summary>Back to empty, the listener removed (a process-wide reset).</summary>
    public void Reset() => Stop();
}
