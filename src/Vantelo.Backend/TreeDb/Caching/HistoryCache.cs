using Vantelo.Protocol.Tree;

namespace Vantelo.Backend.TreeDb.Caching;

/// <summary>The history children held in memory, least recently used first, with what they cost.</summary>
/// <remarks>Only the database's writing thread (under its write lock) uses it.</remarks>
internal sealed class HistoryCache
{
    /// <summary>What one entry's bookkeeping costs besides its value: the list node, the map slot and the path.</summary>
    private const long EntryOverhead = 160;

    // The value each entry was last costed at: a child touched again unchanged (every read of it, every write of a
    // commit that changed several of its paths) is not walked again, which for a large child was most of its cost.
    private readonly LinkedList<(TreePath Path, TreeValue Value, long Bytes)> order = new();
    private readonly Dictionary<TreePath, LinkedListNode<(TreePath Path, TreeValue Value, long Bytes)>> byPath = [];

    /// <summary>The estimated memory the entries hold.</summary>
    public long Bytes { get; private set; }

    public int Count => byPath.Count;

    /// <summary>Marks <paramref name="path"/> as just used, holding <paramref name="value"/>.</summary>
    public void Touch(TreePath path, TreeValue value)
    {
        if (byPath.TryGetValue(path, out var node))
        {
            order.Remove(node);
            order.AddLast(node);
            if (ReferenceEquals(node.Value.Value, value))
            {
                return;
            }
            var bytes = EntryOverhead + ResidentBytes(value);
            Bytes += bytes - node.Value.Bytes;
            node.Value = (path, value, bytes);
        }
        else
        {
            var bytes = EntryOverhead + ResidentBytes(value);
            byPath[path] = order.AddLast((path, value, bytes));
            Bytes += bytes;
        }
    }

    public void Remove(TreePath path)
    {
        if (byPath.Remove(path, out var node))
        {
            Bytes -= node.Value.Bytes;
            order.Remove(node);
        }
    }

    /// <summary>The entries from least to most recently used, leaving out the most recent one; safe to remove while walking.</summary>
    public IEnumerable<TreePath> OldestFirst()
    {
        var node = order.First;
        while (node is not null && node != order.Last)
        {
            var next = node.Next;
            yield return node.Value.Path;
            node = next;
        }
    }

    /// <summary>An estimate of the memory <paramref name="value"/>'s objects take, not of its encoded size.</summary>
    public static long ResidentBytes(TreeValue value)
    {
        switch (value.Kind)
        {
            case TreeKind.Text:
                return 48 + (2L * value.Text.Length);
            case TreeKind.Map:
                long total = 96;
                foreach (var (key, child) in value.Children)
                {
                    // A node of the sorted map, the key's string and the child.
                    total += 48 + 24 + (2L * key.Length) + ResidentBytes(child);
                }
                return total;
            default:
                return 40;
        }
    }
}
