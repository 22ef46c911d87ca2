using Vantelo.Protocol.Tree;

namespace Vantelo.Backend.TreeDb.Watching;

/// <summary>A location somebody watches: its listeners and indexes, and the watched locations below it.</summary>
internal sealed class WatchNode
{
    public WatchNode(WatchNode? parent, string key, TreePath path)
    {
        Parent = parent;
        Key = key;
        Path = path;
    }

    public WatchNode? Parent { get; }

    public string Key { get; }

    public TreePath Path { get; }

    public Dictionary<string, WatchNode> Children { get; } = new(StringComparer.Ordinal);

    public List<ValueListener> ValueListeners { get; } = [];

    public List<QueryListener> QueryListeners { get; } = [];

    public List<ChildAddedListener> ChildListeners { get; } = [];

    public Dictionary<string, ChildIndex> Indexes { get; } = new(StringComparer.Ordinal);

    public bool HasChildWatchers => QueryListeners.Count > 0 || ChildListeners.Count > 0 || Indexes.Count > 0;

    public bool IsEmpty => Children.Count == 0 && ValueListeners.Count == 0 && !HasChildWatchers;

    /// <summary>The node for <paramref name="path"/>, created on the way when missing.</summary>
    public WatchNode Descend(TreePath path) => Descend(path, path.Depth);

    /// <summary>The node for the first <paramref name="depth"/> segments of <paramref name="path"/>, created on the way when missing.</summary>
    public WatchNode Descend(TreePath path, int depth)
    {
        var node = this;
        for (var i = 0; i < depth; i++)
        {
            var key = path.Segments[i];
            if (!node.Children.TryGetValue(key, out var next))
            {
                next = new WatchNode(node, key, path.Segments.Length == i + 1 ? path : node.Path.Child(key));
                node.Children[key] = next;
            }
            node = next;
        }
        return node;
    }

    /// <summary>Drops this node and empty ancestors once nothing watches them.</summary>
    public void PruneIfEmpty()
    {
        var node = this;
        while (node.Parent is { } parent && node.IsEmpty)
        {
            parent.Children.Remove(node.Key);
            node = parent;
        }
    }

    /// <summary>The index serving <paramref name="query"/>, built from <paramref name="value"/> when missing.</summary>
    public ChildIndex IndexFor(TreeQuery query, TreeValue? value)
    {
        var key = ChildIndex.KeyOf(query);
        if (!Indexes.TryGetValue(key, out var index))
        {
            index = new ChildIndex(query, value);
            Indexes[key] = index;
        }
        return index;
    }
}
