namespace Vantelo.Backend.TreeDb.Watching;

/// <summary>The shape of one commit: which keys were written below each location; a terminal node was replaced whole.</summary>
internal sealed class ChangeNode
{
    public static readonly ChangeNode Whole = new() { Terminal = true };

    public Dictionary<string, ChangeNode> Children { get; } = new(StringComparer.Ordinal);

    public bool Terminal { get; private set; }

    /// <summary>The shape of <paramref name="writes"/> as far as <paramref name="watched"/> reaches.</summary>
    /// <remarks>
    /// Below a key nothing watches, only the key itself matters (to the watchers of its parent): the shape stops there,
    /// so a commit's writes to unwatched locations cost one lookup each rather than a node per segment.
    /// </remarks>
    public static ChangeNode From(IReadOnlyList<TreeWrite> writes, WatchNode watched)
    {
        var root = new ChangeNode();
        for (var w = 0; w < writes.Count; w++)
        {
            var segments = writes[w].Path.Segments;
            var node = root;
            var watch = watched;
            var i = 0;
            for (; i < segments.Length; i++)
            {
                if (node.Terminal)
                {
                    break;
                }
                var key = segments[i];
                if (!watch.Children.TryGetValue(key, out var below))
                {
                    // Never visited: any node would do, and the shared one is left as it is.
                    node.Children.TryAdd(key, Whole);
                    break;
                }
                if (!node.Children.TryGetValue(key, out var next))
                {
                    next = new ChangeNode();
                    node.Children[key] = next;
                }
                node = next;
                watch = below;
            }
            if (i == segments.Length)
            {
                node.Terminal = true;
            }
        }
        return root;
    }
}
