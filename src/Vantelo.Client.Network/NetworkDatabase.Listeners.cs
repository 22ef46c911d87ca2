/*
 * Turns value and child listeners into connection subscriptions, and the frames that come back
 * into handler calls. Adding one stores a Registration in the registry, then opens the
 * subscription and keeps its id so that removal can end it. Each frame is judged against the
 * Registration's state on the thread that delivers it, and what counts as news is posted to the
 * main-thread queue. An error frame skips that check and reaches the handler as an error with no
 * snapshot.
 */
using Vantelo.Client.Platform.Database;
using Vantelo.Protocol.Tree;
using Vantelo.Protocol.Wire;

namespace Vantelo.Client.Network;

public sealed partial class NetworkDatabase
{
    void IDatabaseOperations.AddValueListener(DatabaseQuery query, EventHandler<ValueChangedEventArgs>? handler)
    {
        if (handler is null)
        {
            return;
        }
        var registration = listeners.Add(query, handler, childAdded: false);
        registration.Id = connection.Listen(
            id => ListenFrame(id, query, WireProtocol.ValueKind),
            message =>
            {
                // Handled before the filter, so an error leaves the remembered value as it was. An
                // error frame without text is reported as permission denied.
                if (message.Type == WireProtocol.ListenError)
                {
                    var error = new DatabaseError(message.Error ?? DatabaseError.PermissionDenied);
                    registration.Post(mainThread, () => handler(query, new ValueChangedEventArgs(null, error)));
                    return;
                }
                // Decoded and compared here rather than in the posted call, because IsReplaying
                // describes the connection now and may have changed by the time the queue runs the
                // handler.
                var snapshot = Snapshot(query.Reference, message);
                // A re-subscription after a reconnect repeats the value; only a change is news.
                if (!registration.Changed(snapshot.Value, connection.IsReplaying))
                {
                    return;
                }
                registration.Post(mainThread, () => handler(query, new ValueChangedEventArgs(snapshot)));
            });
    }

    void IDatabaseOperations.AddChildListener(DatabaseQuery query, EventHandler<ChildChangedEventArgs>? handler)
    {
        if (handler is null)
        {
            return;
        }
        var registration = listeners.Add(query, handler, childAdded: true);
        registration.Id = connection.Listen(
            id => ListenFrame(id, query, WireProtocol.ChildKind),
            message =>
            {
                if (message.Type == WireProtocol.ListenError)
                {
                    var error = new DatabaseError(message.Error ?? DatabaseError.PermissionDenied);
                    registration.Post(mainThread, () => handler(query, new ChildChangedEventArgs(null, error)));
                    return;
                }
                // The key is tested last on purpose: a frame lacking a key or value is dropped
                // before FirstSight can mark the key as seen.
                if (message.Key is null || message.Value is null || !registration.FirstSight(message.Key, connection.IsReplaying))
                {
                    return;
                }
                var snapshot = new DataSnapshot(query.Reference.Child(message.Key), message.Value);
                registration.Post(mainThread, () => handler(query, new ChildChangedEventArgs(snapshot)));
            });
    }

    void IDatabaseOperations.RemoveListener(DatabaseQuery query, Delegate? handler, bool childAdded)
    {
        // The flag is part of the lookup, so it must match the one the handler was added with.
        // When nothing is found, no frame is sent.
        if (handler is null || listeners.Remove(query, handler, childAdded) is not { } registration)
        {
            return;
        }
        connection.Unlisten(registration.Id);
    }

    /// <summary>
    /// The connection calls this once per listener and keeps the encoded bytes, so a reconnect
    /// sends the same id, path and query again.
    /// </summary>
    private static WireMessage ListenFrame(long id, DatabaseQuery query, string kind) => new()
    {
        Type = WireProtocol.Listen,
        Listener = id,
        Path = query.Path.ToString(),
        Query = query.Query.IsDefault ? null : query.Query,
        Key = kind,
    };

    private sealed class Registration : ListenerRegistration
    {
        /// <summary>
        /// Keys stay here after a child is removed. With "a" already in the set, a replayed "a" is
        /// dropped, while a live "a" is reported again because replay is false.
        /// </summary>
        private readonly HashSet<string> seen = new(StringComparer.Ordinal);
        /// <summary>
        /// Tells "nothing delivered yet" from a delivered null, which is a value of its own: a
        /// first null is news even during a replay.
        /// </summary>
        private bool delivered;
        private TreeValue? last;

        public long Id { get; set; }

        /// <summary>Whether <paramref name="value"/> is news: anything live, or during a replay a change from what was delivered.</summary>
        /// <remarks>Called on the receive thread only.</remarks>
        public bool Changed(TreeValue? value, bool replay)
        {
            // After delivering 5, a replayed 5 stops here, a replayed 6 passes and becomes the new
            // last value, and a live 5 passes too.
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
