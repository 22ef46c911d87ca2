using Vantelo.Protocol.Tree;

namespace Vantelo.Backend.TreeDb.Watching;

/// <summary>The children of one location sorted by one ordering, kept up to date on every write below it.</summary>
/// <remarks>
/// Answers bounded and limited queries in O(log n + returned) instead of sorting all children. A bounded range is a
/// view of the sorted set, whose construction walks the range once; every ordered read the game makes either has no
/// bounds or returns its whole range, so that walk is part of the answer.
/// </remarks>
internal sealed class ChildIndex
{
    private readonly TreeQuery ordering;
    private readonly SortedSet<IndexEntry> entries;

    public ChildIndex(TreeQuery query, TreeValue? parent)
    {
        ordering = new TreeQuery { OrderBy = query.OrderBy, ChildPath = query.ChildPath };
        entries = new SortedSet<IndexEntry>(Comparer<IndexEntry>.Create(CompareEntries));
        if (parent is { IsMap: true })
        {
            foreach (var (key, child) in parent.Children)
            {
                entries.Add(Entry(key, child));
            }
        }
    }

    /// <summary>Identifies the ordering this index serves.</summary>
    public static string KeyOf(TreeQuery query) => query.OrderBy == TreeOrderBy.Key ? "$key" : query.ChildPath!.ToString();

    public int Count => entries.Count;

    /// <summary>Moves one child from its old position to its new one.</summary>
    public void Update(string key, TreeValue? before, TreeValue? after)
    {
        if (before is not null)
        {
            entries.Remove(Entry(key, before));
        }
        if (after is not null)
        {
            entries.Add(Entry(key, after));
        }
    }

    /// <summary>The keys the query returns, in its order.</summary>
    public List<string> Window(TreeQuery query)
    {
        var result = new List<string>();
        if (entries.Count == 0)
        {
            return result;
        }
        IEnumerable<IndexEntry> range = entries;
        if (query.HasStart || query.HasEnd)
        {
            var lower = query.HasStart ? StartBound(query) : entries.Min;
            var upper = query.HasEnd ? EndBound(query) : entries.Max;
            if (CompareEntries(lower, upper) > 0)
            {
                return result;
            }
            range = entries.GetViewBetween(lower, upper);
        }
        if (query.Limit is { } limit)
        {
            if (query.LimitFromEnd)
            {
                var sorted = range is SortedSet<IndexEntry> set ? set.Reverse() : range.Reverse();
                foreach (var entry in sorted)
                {
                    if (result.Count == limit)
                    {
                        break;
                    }
                    result.Add(entry.Key);
                }
                result.Reverse();
                return result;
            }
            foreach (var entry in range)
            {
                if (result.Count == limit)
                {
                    break;
                }
                result.Add(entry.Key);
            }
            return result;
        }
        foreach (var entry in range)
        {
            result.Add(entry.Key);
        }
        return result;
    }

    private IndexEntry Entry(string key, TreeValue child) => new(ordering.OrderValue(key, child), key, 0);

    private IndexEntry StartBound(TreeQuery query) => query.OrderBy == TreeOrderBy.Key
        ? new IndexEntry(null, query.StartValue!.Text, 0)
        : new IndexEntry(query.StartValue, query.StartKey ?? string.Empty, (sbyte)(query.StartKey is null ? -1 : 0));

    private IndexEntry EndBound(TreeQuery query) => query.OrderBy == TreeOrderBy.Key
        ? new IndexEntry(null, query.EndValue!.Text, 0)
        : new IndexEntry(query.EndValue, query.EndKey ?? string.Empty, (sbyte)(query.EndKey is null ? 1 : 0));

    private int CompareEntries(IndexEntry a, IndexEntry b)
    {
        if (ordering.OrderBy == TreeOrderBy.Child)
        {
            var byValue = TreeOrder.Compare(a.Order, b.Order);
            if (byValue != 0)
            {
                return byValue;
            }
        }
        if (a.Bound != b.Bound && (a.Bound != 0 || b.Bound != 0))
        {
            if (a.Bound == b.Bound)
            {
                return 0;
            }
            return a.Bound != 0 ? a.Bound : -b.Bound;
        }
        return TreeKey.Compare(a.Key, b.Key);
    }
}
