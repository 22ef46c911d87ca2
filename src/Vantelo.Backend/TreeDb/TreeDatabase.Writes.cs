using Vantelo.Backend.TreeDb.Storage;
using Vantelo.Protocol.Tree;

namespace Vantelo.Backend.TreeDb;

public sealed partial class TreeDatabase
{
    internal void Write(TreeSession session, IReadOnlyList<TreeWrite> writes, bool behind = false)
    {
        lock (writeLock)
        {
            session.ThrowIfOffline();
            CommitLocked(session.Identity, writes, behind);
        }
        events.Drain();
    }

    internal TreeTransactionResult RunTransaction(TreeSession session, TreePath path, Func<TreeValue?, TreeTransactionStep> update)
    {
        ArgumentNullException.ThrowIfNull(update);
        for (var attempt = 1; ; attempt++)
        {
            // Above history the value read comes from the store, never the tree in memory: no reference to compare.
            if (attempt > options.OptimisticTransactionAttempts || (HasHistory && HistoryChildDepth(path) == 0 && HoldsHistory(path)))
            {
                // Past this many conflicts, run the function under the lock: no writer can slip in, so it commits now.
                TreeTransactionResult result;
                lock (writeLock)
                {
                    var current = Read(session, path);
                    var step = update(current);
                    if (step.IsAbort)
                    {
                        return new TreeTransactionResult(false, current, attempt);
                    }
                    CommitLocked(session.Identity, [new TreeWrite(path, step.Value)]);
                    result = new TreeTransactionResult(true, root?.Get(path), attempt);
                }
                events.Drain();
                return result;
            }
            var seen = Read(session, path);
            var proposal = update(seen);
            if (proposal.IsAbort)
            {
                return new TreeTransactionResult(false, seen, attempt);
            }
            TreeValue? committed;
            lock (writeLock)
            {
                session.ThrowIfOffline();
                // Unchanged subtrees keep their identity, so a reference comparison tells whether anyone wrote here since.
                if (!ReferenceEquals(root?.Get(path), seen))
                {
                    continue;
                }
                CommitLocked(session.Identity, [new TreeWrite(path, proposal.Value)]);
                committed = root?.Get(path);
            }
            events.Drain();
            return new TreeTransactionResult(true, committed, attempt);
        }
    }

    /// <summary>Applies, checks, stores and announces one batch; the caller holds the write lock.</summary>
    /// <param name="behind">Whether the store may take the batch after this returns (see <see cref="ITreeStorage.CommitBehind(IReadOnlyList{TreeWrite}, IReadOnlyList{TreeWriteFacts})"/>).</param>
    private void CommitLocked(TreeIdentity identity, IReadOnlyList<TreeWrite> writes, bool behind = false)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (writes.Count == 0)
        {
            return;
        }
        var touchesHistory = HasHistory && PrepareHistory(identity, writes);
        var now = ServerTimeMillis();
        var resolved = new TreeWrite[writes.Count];
        var paths = new TreePath[writes.Count];
        var values = new TreeValue?[writes.Count];
        var before = root;
        for (var i = 0; i < writes.Count; i++)
        {
            var (path, value) = writes[i];
            ArgumentNullException.ThrowIfNull(path);
            if (value is not null)
            {
                if (path.Depth + value.Depth() > TreeLimits.MaxDepth)
                {
                    throw new TreeValidationException("Writing at \"" + path + "\" would nest deeper than " + TreeLimits.MaxDepth + " levels.");
                }
                if (!identity.IsServer && value.ApproximateBytes(TreeLimits.MaxWriteBytes) > TreeLimits.MaxWriteBytes)
                {
                    throw new TreeValidationException("A write may carry at most " + TreeLimits.MaxWriteBytes + " bytes.");
                }
                value = value.ResolveServerTime(now);
            }
            resolved[i] = new TreeWrite(path, value);
            paths[i] = path;
            values[i] = value;
        }
        var after = TreeValue.SetAll(before, paths, values);
        if (!identity.IsServer)
        {
            foreach (var write in resolved)
            {
                if (!options.Rules.CanWrite(identity, write.Path, before, after, now, HasHistory ? ReadBeforeLocked : null))
                {
                    throw new TreeAccessDeniedException("write", write.Path.ToString());
                }
            }
        }
        if (ReferenceEquals(before, after) && !touchesHistory)
        {
            return;
        }
        if (HasHistory)
        {
            // The tree in memory may lack cold history, so the store applies the writes to what it holds itself.
            var facts = WriteFacts(before, resolved);
            if (behind)
            {
                storage.CommitBehind(resolved, facts);
            }
            else
            {
                storage.Commit(resolved, facts);
            }
        }
        else if (behind)
        {
            storage.CommitBehind(resolved, before, after);
        }
        else
        {
            storage.Commit(resolved, before, after);
        }
        root = after;
        Announce(before, after, resolved);
        if (touchesHistory)
        {
            RememberWritten(resolved);
            TrimHistory();
        }
    }

    /// <summary>What the tree in memory says of each write's location just before it, which the store then need not read.</summary>
    /// <remarks>
    /// Known outside history only, where the tree in memory is exact, and only for a write no other write of the batch
    /// lies at, above or below; so a message pushed and removed again before the store folds it costs the store nothing.
    /// </remarks>
    private TreeWriteFacts[] WriteFacts(TreeValue? before, TreeWrite[] writes)
    {
        var facts = new TreeWriteFacts[writes.Length];
        for (var i = 0; i < writes.Length; i++)
        {
            var path = writes[i].Path;
            facts[i] = HistoryChildDepth(path) == 0 && !HoldsHistory(path) ? FactsOf(before, path) : TreeWriteFacts.None;
        }
        if (writes.Length > 1)
        {
            // Sorted segment by segment, a location follows the first of a run of locations it lies in directly.
            var order = new int[writes.Length];
            for (var i = 0; i < order.Length; i++)
            {
                order[i] = i;
            }
            Array.Sort(order, (a, b) => ComparePaths(writes[a].Path, writes[b].Path));
            var run = order[0];
            for (var k = 1; k < order.Length; k++)
            {
                if (writes[order[k]].Path.StartsWith(writes[run].Path))
                {
                    facts[run] = TreeWriteFacts.None;
                    facts[order[k]] = TreeWriteFacts.None;
                }
                else
                {
                    run = order[k];
                }
            }
        }
        return facts;
    }

    /// <summary>Whether <paramref name="tree"/> has a leaf above <paramref name="path"/>, or nothing at it.</summary>
    private static TreeWriteFacts FactsOf(TreeValue? tree, TreePath path)
    {
        var node = tree;
        foreach (var segment in path.Segments)
        {
            if (node is null)
            {
                return TreeWriteFacts.WasAbsent;
            }
            if (!node.IsMap)
            {
                return TreeWriteFacts.None;
            }
            node = node.Child(segment);
        }
        return node is null ? TreeWriteFacts.WasAbsent : TreeWriteFacts.NoLeafAbove;
    }

    /// <summary>Brings into memory what the writes change inside history children, and what user writes' rules look at.</summary>
    /// <returns>Whether any write touches history.</returns>
    private bool PrepareHistory(TreeIdentity identity, IReadOnlyList<TreeWrite> writes)
    {
        var touches = false;
        foreach (var (path, _) in writes)
        {
            var unit = HistoryChildDepth(path);
            if (unit > 0)
            {
                touches = true;
                // A write inside a child changes part of it, so the rest must be there; a write of the whole child needs
                // nothing, except for the rules, which look at what was there.
                if (path.Depth > unit || !identity.IsServer)
                {
                    WarmChild(Prefix(path, unit));
                }
            }
            else if (HoldsHistory(path))
            {
                touches = true;
                if (!identity.IsServer)
                {
                    MakeExact(path);
                }
            }
        }
        return touches;
    }

    /// <summary>The writes of a multi-location update below <paramref name="path"/>; no key may lie inside another.</summary>
    internal static List<TreeWrite> UpdateWrites(TreePath path, IEnumerable<KeyValuePair<string, TreeValue?>> children)
    {
        ArgumentNullException.ThrowIfNull(children);
        var writes = new List<TreeWrite>();
        foreach (var (key, value) in children)
        {
            writes.Add(new TreeWrite(path.Child(key), value));
        }
        // Sorted segment by segment, a location's descendants follow it directly, so neighbours reveal every overlap.
        var sorted = writes.Select(w => w.Path).ToList();
        // Only the copied paths are sorted; the writes keep the caller's order.
        sorted.Sort(ComparePaths);
        for (var i = 1; i < sorted.Count; i++)
        {
            // Equal paths are caught here as well, since a path starts with itself.
            if (sorted[i].StartsWith(sorted[i - 1]))
            {
                throw new TreeValidationException("Update paths \"" + sorted[i - 1] + "\" and \"" + sorted[i] + "\" overlap.");
            }
        }
        return writes;
    }

    /// <summary>
    /// Compares segment by segment, with a parent before its descendants. This gives a, a/b, a-b,
    /// whereas comparing whole strings would put a-b between a and a/b and hide the overlap.
    /// </summary>
    internal static int ComparePaths(TreePath a, TreePath b)
    {
        for (var i = 0; i < Math.Min(a.Depth, b.Depth); i++)
        {
            var c = string.CompareOrdinal(a.Segments[i], b.Segments[i]);
            if (c != 0)
            {
                return c;
            }
        }
        return a.Depth.CompareTo(b.Depth);
    }

    /// <summary>
    /// Each removal is a commit of its own, so a refused one does not undo or block the others. The
    /// session's online state is not tested, since this runs for a session that is going away.
    /// </summary>
    internal void RunOnDisconnect(TreeSession session, IReadOnlyList<TreePath> removals)
    {
        if (removals.Count == 0)
        {
            return;
        }
        lock (writeLock)
        {
            if (disposed)
            {
                return;
            }
            // Checked again now: the location may hold something else than when the removal was registered.
            foreach (var path in removals)
            {
                try
                {
                    CommitLocked(session.Identity, [new TreeWrite(path, null)]);
                }
                catch (TreeAccessDeniedException)
                {
                    // Not this session's to remove any more; the rest still run.
                }
            }
        }
        events.Drain();
    }

    /// <summary>
    /// Applies the write rule when a removal is registered, so a refusal surfaces then;
    /// RunOnDisconnect applies it again later.
    /// </summary>
    internal void CheckOnDisconnect(TreeSession session, TreePath path)
    {
        lock (writeLock)
        {
            session.ThrowIfOffline();
            // Judge the removal as if something were there: an empty location now may hold another player's data later.
            var before = root?.Get(path) is null ? TreeValue.SetAt(root, path, TreeValue.True) : root;
            // Both trees exist only for the rule check; root is not replaced.
            var after = TreeValue.SetAt(before, path, null);
            if (!session.Identity.IsServer && !options.Rules.CanWrite(session.Identity, path, before, after))
            {
                throw new TreeAccessDeniedException("write", path.ToString());
            }
        }
    }
}
