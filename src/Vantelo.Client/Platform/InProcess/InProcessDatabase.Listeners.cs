/*
 * Attaches handlers for value changes and added children to the in-process session, and detaches
 * them again. An add call files a registration in listeners at once, then leaves the subscribing
 * to worker, whose items run in order. The session's callbacks build the snapshot and hand the
 * handler call to the main-thread queue through Post. Removal marks the registration and queues
 * the disposal on the same worker, behind the subscribing.
 */
using Vantelo.Backend.TreeDb;
using Vantelo.Client.Platform.Database;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Platform.InProcess;

public sealed partial class InProcessDatabase
{
    internal void AddValueListener(InProcessQuery query, EventHandler<ValueChangedEventArgs>? handler)
    {
        if (handler is null)
        {
            return;
        }
        // Filed before the worker item runs, so a RemoveListener call straight after this one
        // finds the entry.
        var registration = Register(new ListenerKey(query.Path, query.Query, handler, false));
        worker.Run(() =>
        {
            // Work items must not throw, so a failed subscribe reaches the handler as an event
            // with no snapshot; the entry stays in listeners until it is removed.
            try
            {
                registration.Subscription = query.Query.IsDefault
                    ? session.ListenValue(query.Path, value =>
                    {
                        var snapshot = Snapshot(query.Reference, value);
                        Post(registration, () => handler(query, new ValueChangedEventArgs(snapshot)));
                    })
                    : session.ListenQuery(query.Path, query.Query, rows =>
                    {
                        var snapshot = Snapshot(query.Reference, rows);
                        Post(registration, () => handler(query, new ValueChangedEventArgs(snapshot)));
                    });
            }
            catch (Exception error)
            {
                var failure = ErrorOf(error);
                Post(registration, () => handler(query, new ValueChangedEventArgs(null, failure)));
            }
        });
    }

    internal void AddChildListener(InProcessQuery query, EventHandler<ChildChangedEventArgs>? handler)
    {
        if (handler is null)
        {
            return;
        }
        var registration = Register(new ListenerKey(query.Path, query.Query, handler, true));
        worker.Run(() =>
        {
            try
            {
                registration.Subscription = session.ListenChildAdded(query.Path, query.Query, child =>
                {
                    var snapshot = new DataSnapshot(query.Reference.Child(child.Key), Copy(child.Value));
                    Post(registration, () => handler(query, new ChildChangedEventArgs(snapshot)));
                });
            }
            catch (Exception error)
            {
                var failure = ErrorOf(error);
                Post(registration, () => handler(query, new ChildChangedEventArgs(null, failure)));
            }
        });
    }

    internal void RemoveListener(InProcessQuery query, Delegate? handler, bool childAdded)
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
        // One handler may be added twice under the same key: with [A, B] this takes B and leaves A
        // subscribed.
        var registration = registrations[^1];
        registrations.RemoveAt(registrations.Count - 1);
        if (registrations.Count == 0)
        {
            listeners.Remove(key);
        }
        // Calls already posted but not yet run are dropped from here on.
        registration.Removed = true;
        // Queued behind the subscribe item, so Subscription is set by now, or null if subscribing
        // failed.
        worker.Run(() => registration.Subscription?.Dispose());
    }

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

    /// <summary>
    /// Removed is tested when the queue item runs, not when it is posted, so a removal in between
    /// still silences the call.
    /// </summary>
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
        public volatile bool Removed;

        /// <summary>
        /// Written and read only inside worker items, which keeps subscribe and dispose in order.
        /// </summary>
        public TreeSubscription? Subscription { get; set; }
    }
}
