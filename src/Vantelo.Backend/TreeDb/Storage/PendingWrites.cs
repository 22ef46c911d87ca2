using Vantelo.Protocol.Tree;

namespace Vantelo.Backend.TreeDb.Storage;

/// <summary>Writes logged and not yet folded into the rows, found by location: those at, above and below a path.</summary>
/// <remarks>A trie of the written paths, each node holding the positions (commit order) of the writes made exactly there.</remarks>
internal sealed class PendingWrites
{
    private readonly Node root = new();
    private readonly List<TreeWrite> writes = [];

    public int Count => writes.Count;

    public IReadOnlyList<TreeWrite> All => writes;

    public void Add(TreeWrite write)
    {
        var node = root;
        foreach (var segment in write.Path.Segments)
        {
            node = node.Child(segment);
        }
        (node.At ??= []).Add(writes.Count);
        writes.Add(write);
    }

    public void AddRange(IEnumerable<TreeWrite> batch)
    {
        foreach (var write in batch)
        {
            Add(write);
        }
    }

    /// <summary>The writes at or above <paramref name="path"/> and below it, in commit order.</summary>
    public List<TreeWrite> Touching(TreePath path)
    {
        var positions = new List<int>();
        var node = root;
        var depth = 0;
        while (true)
        {
            if (node.At is { } at)
            {
                positions.AddRange(at);
            }
            if (depth == path.Depth)
            {
                foreach (var below in node.Children.Values)
                {
                    CollectAll(below, positions);
                }
                break;
            }
            if (!node.Children.TryGetValue(path.Segments[depth], out var next))
            {
                break;
            }
            node = next;
            depth++;
        }
        positions.Sort();
        return positions.ConvertAll(i => writes[i]);
    }

    /// <summary>Whether a write lies at or above <paramref name="path"/>.</summary>
    public bool AnyAtOrAbove(TreePath path)
    {
        var node = root;
        for (var depth = 0; ; depth++)
        {
            if (node.At is not null)
            {
                return true;
            }
            if (depth == path.Depth || !node.Children.TryGetValue(path.Segments[depth], out var next))
            {
                return false;
            }
            node = next;
        }
    }

    /// <summary>The keys of the children of <paramref name="path"/> that writes lie in.</summary>
    public IEnumerable<string> ChildrenWrittenBelow(TreePath path)
    {
        var node = root;
        foreach (var segment in path.Segments)
        {
            if (!node.Children.TryGetValue(segment, out var next))
            {
                return [];
            }
            node = next;
        }
        return node.Children.Keys;
    }

    private static void CollectAll(Node node, List<int> positions)
    {
        if (node.At is { } at)
        {
            positions.AddRange(at);
        }
        foreach (var child in node.Children.Values)
        {
            CollectAll(child, positions);
        }
    }

    private sealed class Node
    {
        public Dictionary<string, Node> Children { get; } = new(StringComparer.Ordinal);

        public List<int>? At { get; set; }

        public Node Child(string key)
        {
            if (!Children.TryGetValue(key, out var next))
            {
                Children[key] = next = new Node();
            }
            return next;
        }
    }
}
