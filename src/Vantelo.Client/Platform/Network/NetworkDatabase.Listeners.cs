/*
 * Keeps value and child-added handlers subscribed through the server connection. An add call files
 * a registration in listeners, then gives connection.Listen a function that builds the listen
 * frame for an id and a callback for incoming messages. The callback uses the registration's
 * memory to filter out what a replay merely repeats, then Post moves the handler call to the main
 * thread. RemoveListener finds the registration by the same key, silences it and ends the
 * listening by its Id.
 */
using Vantelo.Client.Platform.Database;
using Vantelo.Protocol.Tree;
using Vantelo.Protocol.Wire;

namespace Vantelo.Client.Platform.Network;

public sealed partial class NetworkDatabase
{
    internal void AddValueListener(NetworkQuery query, EventHandler<ValueChangedEventArgs>? handler)
    {
        if (handler is null)
        {
            return;
        }
        var registration = Register(new ListenerKey(query.Path, query.Query, handler, false));
        registration.Id = connection.Listen(
            id => ListenFrame(id, query, WireProtocol.ValueKind),
            message =>
            {
                // An error bypasses the replay filter and reaches the handler with no snapshot;
                // the registration stays in listeners until it is removed.
                if (message.Type == WireProtocol.ListenError)
                {
                    var error = new DatabaseError(message.Error ?? DatabaseError.PermissionDenied);
                    Post(registration, () => handler(query, new ValueChangedEventArgs(null, error)));
                    return;
                }
                // Filtering happens here, on arrival, because IsReplaying may have changed by the
                // time the queued call runs.
                var snapshot = Snapshot(query.Reference, message);
                // A re-subscription after a reconnect repeats the value; only a change is news.
                if (!registration.Changed(snapshot.Value, connection.IsReplaying))
                {
                    return;
                }
                Post(registration, () => handler(query, new ValueChangedEventArgs(snapshot)));
            });
    }

    internal void AddChildListener(NetworkQuery query, EventHandler<ChildChangedEventArgs>? handler)
    {
        if (handler is null)
        {
            return;
        }
        var registration = Register(new ListenerKey(query.Path, query.Query, handler, true));
        registration.Id = connection.Listen(
            id => ListenFrame(id, query, WireProtocol.ChildKind),
            message =>
            {
                if (message.Type == WireProtocol.ListenError)
                {
                    var error = new DatabaseError(message.Error ?? DatabaseError.PermissionDenied);
                    Post(registration, () => handler(query, new ChildChangedEventArgs(null, error)));
                    return;
                }
                // The null tests come first, so an incomplete message never marks a key as seen.
                if (message.Key is null || message.Value is null || !registration.FirstSight(message.Key, connection.IsReplaying))
                {
                    return;
                }
                var snapshot = new DataSnapshot(query.Reference.Child(message.Key), message.Value);
                Post(registration, () => handler(query, new ChildChangedEventArgs(snapshot)));
            });
    }

    internal void RemoveListener(NetworkQuery query, Delegate? handler, bool childAdded)
    {
        if (handler is null)
        {
            return;
        }
        var key = new ListenerKey(query.Path, query.Query, handler, childAdded);
        if (!listeners.TryGetValue(key, out var registrations) || registrations.Count == 0)
        {
            return;
        }
        // Newest first: a handler added twice under one key needs two removals.
        var registration = registrations[^1];
        registrations.RemoveAt(registrations.Count - 1);
        if (registrations.Count == 0)
        {
            listeners.Remove(key);
        }
        // Calls already posted but not yet run are dropped from here on.
        registration.Removed = true;
        connection.Unlisten(registration.Id);
    }

    /// <summary>
    /// The kind travels in Key, the field that holds the child's name in incoming child messages; a
    /// default query is sent as null.
    /// </summary>
    private static WireMessage ListenFrame(long id, NetworkQuery query, string kind) => new()
    {
        Type = WireProtocol.Listen,
        Listener = id,
        Path = query.Path.ToString(),
        Query = query.Query.IsDefault ? null : query.Query,
        Key = kind,
    };

    /// <summary>
    /// Adds a new registration even when the key exists, so a repeated add gets its own Id and its
    /// own replay memory.
    /// </summary>
    private Registration Register(ListenerKey key)
    {
        if (!listeners.TryGetValue(key, out var registrations))
        {
            registrations = [];
            listeners[key] = registrations;
        }
        var registration = new Registration();
        registrations.Add(registration);
        return registration;
    }

    private void Post(Registration registration, Action call) => mainThread.Post(() =>
    {
        if (!registration.Removed)
        {
            call();
        }
    });

    /// <summary>A listener is named by its location, its query and its handler.</summary>
    private readonly record struct ListenerKey(TreePath Path, TreeQuery Query, Delegate Handler, bool ChildAdded);

    private sealed class Registration
    {
        /// <summary>
        /// Child keys reported so far. Once "a" is in the set, a replay of it is dropped, while a
        /// live "a" is raised again.
        /// </summary>
        private readonly HashSet<string> seen = new(StringComparer.Ordinal);
        /// <summary>
        /// Tells a delivered null from nothing delivered yet, so a first null during a replay still
        /// counts as news.
        /// </summary>
        private bool delivered;
        private TreeValue? last;

        public volatile bool Removed;

        public long Id { get; set; }

        /// <summary>Whether <paramref name="value"/> is news: anything live, or during a replay a change from what was delivered.</summary>
        /// <remarks>Called on the receive thread only.</remarks>
        public bool Changed(TreeValue? value, bool replay)
        {
            // With 5 delivered, a replayed 5 is dropped; a replayed 7 passes and becomes last, and
            // a live 7 after it passes too.
            if (replay && delivered && Equals(last, value))
            {
                return false;
            }
            delivered = true;
            last = value;
            return true;
        }

        /// <summary>Whether this child is news: anything live (a removed child may come back), during a replay one not reported yet.</summary>
        /// <remarks>Called on the receive thread only.</remarks>
        public bool FirstSight(string key, bool replay) => seen.Add(key) || !replay;
    }
}
