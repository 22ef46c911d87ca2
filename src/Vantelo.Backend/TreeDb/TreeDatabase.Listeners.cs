/*
 * Registers value, query and child-added listeners and works out, for each commit, which of them
 * hear of it. Listeners sit on the nodes of a watch tree that mirrors locations; Announce walks it
 * beside the trees before and after the commit, going down only where something changed. The
 * Deliver methods compare with what a listener was last given and queue a call when that differs.
 * State is changed under the write lock, while the registering methods and Resync drain the queue
 * after releasing it. A new listener must be checked, its location made exact, and only then be
 * added; trimming history comes last.
 */
using Vantelo.Backend.TreeDb.Watching;
using Vantelo.Protocol.Tree;

namespace Vantelo.Backend.TreeDb;

public sealed partial class TreeDatabase
{
    internal TreeSubscription ListenValue(TreeSession session, TreePath path, Action<TreeValue?> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        ValueListener listener;
        lock (writeLock)
        {
            // Comes first because it throws: a refused caller leaves no node, listener or loaded
            // history behind.
            CheckListen(session, path);
            // Must come before the listener is added: MakeExact loads nothing above a history
            // location once IsWatchedExact finds a listener there, and would take the incomplete
            // tree for exact.
            MakeExact(path);
            var node = watchRoot.Descend(path);
            listener = new ValueListener(session, node, handler);
            node.ValueListeners.Add(listener);
            session.Track(listener);
            // An offline session gets nothing now. The listener is already tracked, so Resync
            // delivers its first value when the session is back online.
            if (session.IsOnline)
            {
                DeliverValue(listener, root?.Get(path));
            }
            // Only now, with the listener in the watch tree, does IsPinned protect the children
            // MakeExact has just loaded. Trimming earlier could drop them again.
            TrimHistory();
        }
        // Outside the lock, so this call does not hold up writers while queued handlers run.
        events.Drain();
        return new TreeSubscription(() => Unlisten(listener));
    }

    /// <summary>
    /// The handler gets the full list of rows again whenever the rows its session sees change, not
    /// the single changes.
    /// </summary>
    internal TreeSubscription ListenQuery(TreeSession session, TreePath path, TreeQuery query, Action<IReadOnlyList<TreeChild>> handler)
    {
        ArgumentNullException.ThrowIfNull(query);
        ArgumentNullException.ThrowIfNull(handler);
        QueryListener listener;
        lock (writeLock)
        {
            CheckListen(session, path);
            MakeExact(path);
            var node = watchRoot.Descend(path);
            listener = new QueryListener(session, node, query, handler);
            node.QueryListeners.Add(listener);
            session.Track(listener);
            var parent = root?.Get(path);
            IndexForRead(node, query, parent);
            if (session.IsOnline)
            {
                DeliverQuery(listener, parent);
            }
            TrimHistory();
        }
        events.Drain();
        return new TreeSubscription(() => Unlisten(listener));
    }

    /// <summary>
    /// A null query falls back to key order. Children already present are announced too, as
    /// DeliverWindow reports each key of the window that InView lacks.
    /// </summary>
    internal TreeSubscription ListenChildAdded(TreeSession session, TreePath path, TreeQuery? query, Action<TreeChild> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        ChildAddedListener listener;
        lock (writeLock)
        {
            CheckListen(session, path);
            MakeExact(path);
            var node = watchRoot.Descend(path);
            listener = new ChildAddedListener(session, node, query ?? TreeQuery.ByKeyOrder, handler);
            node.ChildListeners.Add(listener);
            session.Track(listener);
            var parent = root?.Get(path);
            IndexForRead(node, listener.Query, parent);
            if (session.IsOnline)
            {
                DeliverWindow(listener, parent);
            }
            TrimHistory();
        }
        events.Drain();
        return new TreeSubscription(() => Unlisten(listener));
    }

    /// <summary>Listeners registered by all sessions and not yet removed; a test's teardown expects 0.</summary>
    public int ListenerCount
    {
        get
        {
            lock (writeLock)
            {
                return CountListeners(watchRoot);
            }
        }
    }

    private static int CountListeners(WatchNode node)
    {
        var count = node.ValueListeners.Count + node.QueryListeners.Count + node.ChildListeners.Count;
        foreach (var child in node.Children.Values)
        {
            count += CountListeners(child);
        }
        return count;
    }

    internal void Unlisten(Listener listener)
    {
        lock (writeLock)
        {
            // Comes first so that calls already queued are dropped: the action built by Enqueue
            // tests Active when it runs, not when it is queued.
            listener.Deactivate();
            var node = listener.Node;
            switch (listener)
            {
                case ValueListener value:
                    node.ValueListeners.Remove(value);
                    break;
                case QueryListener query:
                    node.QueryListeners.Remove(query);
                    break;
                case ChildAddedListener child:
                    node.ChildListeners.Remove(child);
                    break;
            }
            listener.Session.Untrack(listener);
            // With no value and no query or child listener left, the indexes have nothing to
            // serve. While the value exists they stay, except for what ForgetHistoryIndexes clears
            // next.
            if (node.QueryListeners.Count == 0 && node.ChildListeners.Count == 0 && root?.Get(node.Path) is null)
            {
                node.Indexes.Clear();
            }
            // TrimHistory takes children out of the tree without updating any index, so indexes
            // over history must be gone before it runs.
            ForgetHistoryIndexes(node);
            // Must precede TrimHistory: IsPinned takes a node at a history child as proof that it
            // is watched, so a leftover empty node would keep the child in memory.
            node.PruneIfEmpty();
            TrimHistory();
        }
    }

    /// <summary>Brings every listener of a session that comes back online up to date.</summary>
    internal void Resync(TreeSession session)
    {
        lock (writeLock)
        {
            // Last, Delivered and InView survive the time offline, so only differences are sent.
            // An equal value causes no call, and a child removed and added again meanwhile is not
            // announced a second time. Deliveries are only queued here, so no handler can alter
            // the session's listeners during the loop.
            foreach (var listener in session.Listeners)
            {
                var value = root?.Get(listener.Node.Path);
                switch (listener)
                {
                    case ValueListener v:
                        DeliverValue(v, value);
                        break;
                    case QueryListener q:
                        DeliverQuery(q, value);
                        break;
                    case ChildAddedListener c:
                        DeliverWindow(c, value);
                        break;
                }
            }
        }
        events.Drain();
    }

    /// <summary>
    /// Server identities skip the rules. For others this decides only whether listening may begin;
    /// each later delivery still goes through View.
    /// </summary>
    private void CheckListen(TreeSession session, TreePath path)
    {
        session.ThrowIfClosed();
        if (!session.Identity.IsServer && !options.Rules.CanRead(session.Identity, path, root))
        {
            throw new TreeAccessDeniedException("read", path.ToString());
        }
    }

    /// <summary>Updates indexes and queues listener calls for one commit; the caller holds the write lock.</summary>
    private void Announce(TreeValue? before, TreeValue? after, IReadOnlyList<TreeWrite> writes)
    {
        // Nodes are pruned after the walk, since Visit goes on using a node after listing it here,
        // and EnsureDeclaredIndexes may yet put an index on one.
        var emptied = new List<WatchNode>();
        Visit(watchRoot, before, after, ChangeNode.From(writes, watchRoot), emptied);
        // Runs after Visit because a new index is built from the tree that already holds the
        // commit; built earlier, it would be given the same changes twice.
        EnsureDeclaredIndexes(writes);
        foreach (var node in emptied)
        {
            node.PruneIfEmpty();
        }
    }

    private void Visit(WatchNode node, TreeValue? before, TreeValue? after, ChangeNode change, List<WatchNode> emptied)
    {
        // The same object on both sides, or null on both, means nothing changed here, so the whole
        // branch is skipped.
        if (ReferenceEquals(before, after))
        {
            return;
        }
        if (node.HasChildWatchers)
        {
            // A terminal change replaces the value as a whole, so the changed keys must be found
            // by comparison; otherwise the change already names them.
            var keys = change.Terminal ? ChangedKeys(before, after) : [.. change.Children.Keys];
            UpdateChildWatchers(node, before, after, keys);
            if (after is null && node.QueryListeners.Count == 0 && node.ChildListeners.Count == 0)
            {
                node.Indexes.Clear();
                emptied.Add(node);
            }
        }
        foreach (var listener in node.ValueListeners)
        {
            DeliverValue(listener, after);
        }
        if (node.Children.Count == 0)
        {
            return;
        }
        if (change.Terminal)
        {
            // Anything below a replaced value may differ, so each watched child is visited. The
            // cost follows the number of watched nodes, not the size of the data.
            foreach (var (key, child) in node.Children.ToArray())
            {
                Visit(child, ChildOf(before, key), ChildOf(after, key), ChangeNode.Whole, emptied);
            }
        }
        else
        {
            foreach (var (key, childChange) in change.Children)
            {
                if (node.Children.TryGetValue(key, out var child))
                {
                    Visit(child, ChildOf(before, key), ChildOf(after, key), childChange, emptied);
                }
            }
        }
    }

    private void UpdateChildWatchers(WatchNode node, TreeValue? before, TreeValue? after, List<string> keys)
    {
        // Every listener here is told of the same new children: their locations are built once, not per listener.
        TreePath? lastChildPath = null;
        // Indexes are brought up to date before any delivery, because DeliverQuery and
        // DeliverWindow read their windows from them.
        foreach (var index in node.Indexes.Values)
        {
            foreach (var key in keys)
            {
                var old = ChildOf(before, key);
                var now = ChildOf(after, key);
                if (!ReferenceEquals(old, now))
                {
                    index.Update(key, old, now);
                }
            }
        }
        foreach (var listener in node.QueryListeners)
        {
            DeliverQuery(listener, after);
        }
        foreach (var listener in node.ChildListeners)
        {
            // InView is left as it was for an offline listener, so that Resync can tell which
            // children came in meanwhile.
            if (!listener.Active || !listener.Session.IsOnline)
            {
                continue;
            }
            // With a limit, a change to one child can bring in another. If the window shows a and
            // b out of a, b and c, removing a lets c in although keys holds only a. Without a
            // limit each child's place depends on itself alone, so testing the changed keys is
            // enough.
            if (listener.Query.Limit is not null)
            {
                DeliverWindow(listener, after);
                continue;
            }
            var query = listener.Query;
            // Most commits bring one child in: it is delivered without a list to sort.
            (string Key, TreeValue Child, TreeValue? Order)? first = null;
            List<(string Key, TreeValue Child, TreeValue? Order)>? entering = null;
            foreach (var key in keys)
            {
                var child = ChildOf(after, key);
                var order = child is null ? null : query.OrderValue(key, child);
                var inside = child is not null && query.InBounds(order, key);
                if (!inside)
                {
                    // Leaving is not announced, but forgetting the key lets the child be announced
                    // again if it returns.
                    listener.InView.Remove(key);
                }
                else if (listener.InView.Add(key))
                {
                    if (first is null)
                    {
                        first = (key, child!, order);
                    }
                    else
                    {
                        (entering ??= [first.Value]).Add((key, child!, order));
                    }
                }
            }
            if (entering is not null)
            {
                // Keys come in the order of the change, while the handler is to get children in
                // the order of the query.
                entering.Sort((a, b) => query.Compare(a.Key, a.Order, b.Key, b.Order));
                foreach (var (key, child, _) in entering)
                {
                    EnqueueEntering(listener, node, key, child, ref lastChildPath);
                }
            }
            else if (first is { } only)
            {
                EnqueueEntering(listener, node, only.Key, only.Child, ref lastChildPath);
            }
        }
    }

    private void EnqueueEntering(ChildAddedListener listener, WatchNode node, string key, TreeValue child, ref TreePath? lastChildPath)
    {
        // The server's own listeners see everything, so no location is needed for the rules.
        var path = listener.Session.Identity.IsServer ? null : ChildPath(node, key, ref lastChildPath);
        EnqueueChild(listener, path, key, child);
    }

    private void DeliverValue(ValueListener listener, TreeValue? value)
    {
        if (listener.Active && listener.Session.IsOnline)
        {
            value = View(listener.Session, listener.Node.Path, root, value);
        }
        // The comparison uses the session's own view, so a change it cannot see causes no call.
        // Delivered tells "null was delivered" from "nothing yet": a first null is still sent.
        if (!listener.Active || !listener.Session.IsOnline || (listener.Delivered && TreeValue.AreEqual(listener.Last, value)))
        {
            return;
        }
        listener.Delivered = true;
        // Set when the call is queued, not when it runs, so the next commit compares with the
        // newest queued value even if the handler lags behind.
        listener.Last = value;
        Enqueue(listener, listener.Handler, value);
    }

    private void DeliverQuery(QueryListener listener, TreeValue? parent)
    {
        if (!listener.Active || !listener.Session.IsOnline)
        {
            return;
        }
        var rows = ViewRows(listener.Session, listener.Node.Path, root, Rows(parent, listener.Node.IndexFor(listener.Query, parent).Window(listener.Query)));
        if (listener.Delivered && SameRows(listener.Last, rows))
        {
            return;
        }
        listener.Delivered = true;
        listener.Last = rows;
        Enqueue(listener, listener.Handler, (IReadOnlyList<TreeChild>)rows);
    }

    private void DeliverWindow(ChildAddedListener listener, TreeValue? parent)
    {
        if (!listener.Active || !listener.Session.IsOnline)
        {
            return;
        }
        var window = listener.Node.IndexFor(listener.Query, parent).Window(listener.Query);
        // ToList is needed: a lazy query would run after InView has been refilled from the window
        // and find nothing entering.
        var entering = window.Where(k => !listener.InView.Contains(k)).ToList();
        listener.InView.Clear();
        listener.InView.UnionWith(window);
        foreach (var key in entering)
        {
            EnqueueChild(listener, listener.Session.Identity.IsServer ? null : listener.Node.Path.Child(key), key, parent!.Child(key)!);
        }
    }

    /// <summary>The location of <paramref name="key"/> below <paramref name="node"/>, reusing <paramref name="last"/> when it is that.</summary>
    private static TreePath ChildPath(WatchNode node, string key, ref TreePath? last)
    {
        // Comparing the key alone is enough because the caller's variable serves a single node.
        if (last is null || !string.Equals(last.Key, key, StringComparison.Ordinal))
        {
            last = node.Path.Child(key);
        }
        return last;
    }

    /// <summary>Announces a child entering the listener's window, as its user is given it (at <paramref name="path"/>; null for the server); nothing when he is given nothing.</summary>
    private void EnqueueChild(ChildAddedListener listener, TreePath? path, string key, TreeValue child)
    {
        if ((path is null ? child : View(listener.Session, path, root, child)) is { } seen)
        {
            Enqueue(listener, listener.Handler, new TreeChild(key, seen));
        }
    }

    private void Enqueue<T>(Listener listener, Action<T> handler, T argument) =>
        events.Enqueue(() =>
        {
            if (listener.Active)
            {
                handler(argument);
            }
        });

    private static bool SameRows(IReadOnlyList<TreeChild> a, IReadOnlyList<TreeChild> b)
    {
        if (a.Count != b.Count)
        {
            return false;
        }
        for (var i = 0; i < a.Count; i++)
        {
            // Rows are compared by position, so the same children in another order count as a
            // change.
            if (!string.Equals(a[i].Key, b[i].Key, StringComparison.Ordinal) || !a[i].Value.Equals(b[i].Value))
            {
                return false;
            }
        }
        return true;
    }

    private static TreeValue? ChildOf(TreeValue? value, string key) => value is { IsMap: true } ? value.Child(key) : null;

    /// <summary>
    /// Lists each changed key once: the first loop finds changed and removed children, the second
    /// only added ones. From {a:1, b:2} to {b:3, c:4} it gives a, b, then c. A leaf or null on one
    /// side counts as having no children.
    /// </summary>
    private static List<string> ChangedKeys(TreeValue? before, TreeValue? after)
    {
        var keys = new List<string>();
        if (before is { IsMap: true })
        {
            foreach (var (key, child) in before.Children)
            {
                if (!ReferenceEquals(child, ChildOf(after, key)))
                {
                    keys.Add(key);
                }
            }
        }
        if (after is { IsMap: true })
        {
            foreach (var key in after.Children.Keys)
            {
                if (ChildOf(before, key) is null)
                {
                    keys.Add(key);
                }
            }
        }
        return keys;
    }
}
