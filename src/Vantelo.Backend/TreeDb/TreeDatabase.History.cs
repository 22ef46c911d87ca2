using Vantelo.Backend.TreeDb.Caching;
using Vantelo.Backend.TreeDb.Watching;
using Vantelo.Protocol.Tree;

namespace Vantelo.Backend.TreeDb;

/// <remarks>
/// History locations (<see cref="TreeDatabaseOptions.HistoryLocations"/>) keep in <see cref="root"/> only the children
/// in use: a child there is exactly what the store holds, and a child missing there may still be in the store. So the
/// tree in memory is exact at every location outside history children and not above a history location, and inside
/// every history child it holds; everything else is read from the store under the write lock, where the store and the
/// tree in memory agree. A listener makes its location exact (loading what it covers) and pins it until it goes;
/// children nobody pins are dropped, least recently used first, while they cost more than the budget.
/// </remarks>
public sealed partial class TreeDatabase
{
    private readonly HistoryCache history = new();
    private long historyEvictions;

    private bool HasHistory => options.HistoryLocations.Count > 0;

    /// <summary>Estimated memory the history children in memory may take (<see cref="TreeDatabaseOptions.HistoryBudgetBytes"/>).</summary>
    public long HistoryBudgetBytes => options.HistoryBudgetBytes;

    /// <summary>History children held in memory now.</summary>
    public int HistoryChildrenInMemory
    {
        get
        {
            lock (writeLock)
            {
                return history.Count;
            }
        }
    }

    /// <summary>The depth of the history child holding <paramref name="path"/> (at or above it), or 0 when none does.</summary>
    private int HistoryChildDepth(TreePath path)
    {
        var best = 0;
        // Indexed, not foreach: every write asks, and enumerating the list through its interface allocates.
        var patterns = options.HistoryLocations;
        for (var i = 0; i < patterns.Count; i++)
        {
            var pattern = patterns[i];
            if (path.Depth > pattern.Depth && (best == 0 || pattern.Depth + 1 < best) && pattern.MatchesPrefix(path, pattern.Depth))
            {
                best = pattern.Depth + 1;
            }
        }
        return best;
    }

    /// <summary>Whether a history location lies at or below <paramref name="path"/>.</summary>
    private bool HoldsHistory(TreePath path)
    {
        var patterns = options.HistoryLocations;
        for (var i = 0; i < patterns.Count; i++)
        {
            var pattern = patterns[i];
            if (pattern.Depth >= path.Depth && pattern.MatchesPrefix(path, path.Depth))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Whether the value at <paramref name="path"/> in memory may differ from the stored one.</summary>
    private bool MayBeIncomplete(TreePath path) => HasHistory && (HistoryChildDepth(path) > 0 || HoldsHistory(path));

    private static TreePath Prefix(TreePath path, int depth)
    {
        var prefix = path;
        while (prefix.Depth > depth)
        {
            prefix = prefix.Parent;
        }
        return prefix;
    }

    /// <summary>The value at <paramref name="path"/> as stored; the caller holds the write lock.</summary>
    /// <remarks>A history child read is kept in memory (it was just used); a read above history is not.</remarks>
    private TreeValue? ReadExactLocked(TreePath path)
    {
        if (!HasHistory)
        {
            return root?.Get(path);
        }
        var unit = HistoryChildDepth(path);
        if (unit > 0)
        {
            WarmChild(Prefix(path, unit));
            return root?.Get(path);
        }
        if (!HoldsHistory(path) || IsWatchedExact(path))
        {
            return root?.Get(path);
        }
        return storage.Read(path);
    }

    /// <summary>The value at <paramref name="path"/> as stored, without bringing anything into memory; the caller holds the write lock.</summary>
    /// <remarks>For the rules of a write being checked: the store has not taken the write yet, and memory must stay as it is.</remarks>
    private TreeValue? ReadBeforeLocked(TreePath path)
    {
        var unit = HistoryChildDepth(path);
        var exact = unit > 0 ? root?.Get(Prefix(path, unit)) is not null : !HoldsHistory(path) || IsWatchedExact(path);
        return exact ? root?.Get(path) : storage.Read(path);
    }

    /// <summary>Brings the history child at <paramref name="child"/> into memory, when the store holds it.</summary>
    private void WarmChild(TreePath child)
    {
        if (root?.Get(child) is { } hot)
        {
            history.Touch(child, hot);
            return;
        }
        if (storage.Read(child) is { } stored)
        {
            root = TreeValue.SetAt(root, child, stored);
            history.Touch(child, stored);
        }
    }

    /// <summary>Makes the tree in memory exact at <paramref name="path"/>, loading what it covers; the caller holds the write lock.</summary>
    private void MakeExact(TreePath path)
    {
        if (!HasHistory)
        {
            return;
        }
        var unit = HistoryChildDepth(path);
        if (unit > 0)
        {
            WarmChild(Prefix(path, unit));
            return;
        }
        if (!HoldsHistory(path) || IsWatchedExact(path))
        {
            return;
        }
        var stored = storage.Read(path);
        root = TreeValue.SetAt(root, path, stored);
        RememberHistoryBelow(path, stored);
    }

    /// <summary>Whether a listener at or above <paramref name="path"/> keeps everything in it in memory.</summary>
    private bool IsWatchedExact(TreePath path)
    {
        var node = watchRoot;
        for (var i = 0; ; i++)
        {
            if (node.ValueListeners.Count > 0 || node.QueryListeners.Count > 0 || node.ChildListeners.Count > 0)
            {
                return true;
            }
            if (i == path.Depth || !node.Children.TryGetValue(path.Segments[i], out var next))
            {
                return false;
            }
            node = next;
        }
    }

    /// <summary>Whether something watches the history child at <paramref name="child"/>, so it must stay in memory.</summary>
    private bool IsPinned(TreePath child)
    {
        var node = watchRoot;
        for (var i = 0; i < child.Depth; i++)
        {
            if (node.ValueListeners.Count > 0 || node.HasChildWatchers)
            {
                return true;
            }
            if (!node.Children.TryGetValue(child.Segments[i], out var next))
            {
                return false;
            }
            node = next;
        }
        // A node at the child itself exists only while something watches in it.
        return true;
    }

    /// <summary>Records which history children a commit left in memory; the caller holds the write lock.</summary>
    private void RememberWritten(IReadOnlyList<TreeWrite> writes)
    {
        foreach (var write in writes)
        {
            var unit = HistoryChildDepth(write.Path);
            if (unit > 0)
            {
                var child = Prefix(write.Path, unit);
                if (root?.Get(child) is { } value)
                {
                    history.Touch(child, value);
                }
                else
                {
                    history.Remove(child);
                }
            }
            else if (HoldsHistory(write.Path))
            {
                RememberHistoryBelow(write.Path, root?.Get(write.Path));
            }
        }
    }

    /// <summary>Records the history children inside <paramref name="value"/> at <paramref name="path"/>, which lies above history.</summary>
    private void RememberHistoryBelow(TreePath path, TreeValue? value)
    {
        if (value is not { IsMap: true })
        {
            return;
        }
        foreach (var pattern in options.HistoryLocations)
        {
            if (pattern.Depth >= path.Depth && pattern.MatchesPrefix(path, path.Depth))
            {
                RememberMatching(pattern, path, value);
            }
        }
    }

    private void RememberMatching(TreeLocationPattern pattern, TreePath at, TreeValue value)
    {
        if (!value.IsMap)
        {
            return;
        }
        if (at.Depth == pattern.Depth)
        {
            foreach (var (key, child) in value.Children)
            {
                var path = at.Child(key);
                // A location nested in another's child belongs to that child.
                if (HistoryChildDepth(path) == path.Depth)
                {
                    history.Touch(path, child);
                }
            }
            return;
        }
        var segment = pattern.Segments[at.Depth];
        if (segment == "$")
        {
            foreach (var (key, child) in value.Children)
            {
                RememberMatching(pattern, at.Child(key), child);
            }
        }
        else if (value.Child(segment) is { } only)
        {
            RememberMatching(pattern, at.Child(segment), only);
        }
    }

    /// <summary>Drops unpinned history children, oldest first, while they cost more than the budget; the caller holds the write lock.</summary>
    /// <summary>How many history children have been dropped from memory beyond the budget since the database opened.</summary>
    public long HistoryEvictions => Interlocked.Read(ref historyEvictions);

    private void TrimHistory()
    {
        if (!HasHistory || history.Bytes <= options.HistoryBudgetBytes)
        {
            return;
        }
        foreach (var child in history.OldestFirst())
        {
            if (history.Bytes <= options.HistoryBudgetBytes)
            {
                return;
            }
            if (IsPinned(child))
            {
                continue;
            }
            history.Remove(child);
            Interlocked.Increment(ref historyEvictions);
            // The store holds the same child, so dropping it loses nothing.
            root = TreeValue.SetAt(root, child, null);
        }
    }

    /// <summary>Forgets the indexes of a history location nobody listens to any more: its children may now be dropped.</summary>
    private void ForgetHistoryIndexes(WatchNode node)
    {
        if (MayBeIncomplete(node.Path) && node.QueryListeners.Count == 0 && node.ChildListeners.Count == 0)
        {
            node.Indexes.Clear();
        }
    }
}
