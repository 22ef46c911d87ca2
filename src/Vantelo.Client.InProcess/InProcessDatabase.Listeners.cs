/*
 * Connects event handlers to the tree session. Adding a listener records it in the registry on the
 * calling thread, then subscribes on the worker. Each change is copied into a snapshot where the
 * session reports it, and the registration posts the handler call to the main thread. Removing
 * looks up the same query, handler and kind, then ends the subscription on the worker, behind the
 * item that created it.
 */
using Vantelo.Backend.TreeDb;
using Vantelo.Client.Platform.Database;

namespace Vantelo.Client.InProcess;

public sealed partial class InProcessDatabase
{
    void IDatabaseOperations.AddValueListener(DatabaseQuery query, EventHandler<ValueChangedEventArgs>? handler)
    {
        if (handler is null)
        {
            return;
        }
        // Registered before the worker item is queued, so a removal issued right after this call
        // already finds the entry.
        var registration = listeners.Add(query, handler, childAdded: false);
        worker.Run(() =>
        {
            try
            {
                registration.Subscription = query.Query.IsDefault
                    ? session.ListenValue(query.Path, value =>
                    {
                        // Copied before posting, so the handler gets the value as it was at this
                        // change, not as it is when the queue runs.
                        var snapshot = Snapshot(query.Reference, value);
                        registration.Post(mainThread, () => handler(query, new ValueChangedEventArgs(snapshot)));
                    })
                    : session.ListenQuery(query.Path, query.Query, rows =>
                    {
                        var snapshot = Snapshot(query.Reference, rows);
                        registration.Post(mainThread, () => handler(query, new ValueChangedEventArgs(snapshot)));
                    });
            }
            catch (Exception error)
            {
                // A failed listen reaches the handler as an event without a snapshot; the
                // registration stays counted until it is removed.
                var failure = ErrorOf(error);
                registration.Post(mainThread, () => handler(query, new ValueChangedEventArgs(null, failure)));
            }
        });
    }

    void IDatabaseOperations.AddChildListener(DatabaseQuery query, EventHandler<ChildChangedEventArgs>? handler)
    {
        if (handler is null)
        {
            return;
        }
        var registration = listeners.Add(query, handler, childAdded: true);
        worker.Run(() =>
        {
            try
            {
                registration.Subscription = session.ListenChildAdded(query.Path, query.Query, child =>
                {
                    // The snapshot refers to the child, not the queried node: for a query on
                    // "rooms" and a child "a" it points at "rooms/a".
                    var snapshot = new DataSnapshot(query.Reference.Child(child.Key), Copy(child.Value));
                    registration.Post(mainThread, () => handler(query, new ChildChangedEventArgs(snapshot)));
                });
            }
            catch (Exception error)
            {
                var failure = ErrorOf(error);
                registration.Post(mainThread, () => handler(query, new ChildChangedEventArgs(null, failure)));
            }
        });
    }

    void IDatabaseOperations.RemoveListener(DatabaseQuery query, Delegate? handler, bool childAdded)
    {
        if (handler is null || listeners.Remove(query, handler, childAdded) is not { } registration)
        {
            return;
        }
        // Subscription is read inside the worker item because the add may not have run yet when
        // this method is called; it is null when listening failed.
        worker.Run(() => registration.Subscription?.Dispose());
    }

    private sealed class Registration : ListenerRegistration
    {
        public TreeSubscription? Subscription { get; set; }
    }
}
