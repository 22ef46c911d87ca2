/*
 * Merges a commit's writes into one tree keyed by path segment, where paths with a common prefix
 * share nodes and values are left out.
 */
namespace Vantelo.Backend.TreeDb.Watching;

/// <summary>The shape of one commit: which keys were written below each location; a terminal node was replaced whole.</summary>
internal sealed class ChangeNode
{
    public static readonly ChangeNode Whole = new() { Terminal = true };

    public Dictionary<string, ChangeNode> Children { get; } = new(StringComparer.Ordinal);

    public bool Terminal { get; private set; }

    public static ChangeNode From(IReadOnlyList<TreeWrite> writes)
    {
        var root = new ChangeNode();
        foreach (var write in writes)
        {
            var node = root;
            foreach (var key in write.Path.Segments)
            {
                // After a write to a, one to a/b adds no node: the walk stops at a, already
                // terminal.
                if (node.Terminal)
                {
                    break;
                }
                if (!node.Children.TryGetValue(key, out var next))
                {
                    next = new ChangeNode();
                    node.Children[key] = next;
                }
                node = next;
            }
            // Children from earlier, deeper writes stay: a/b then a gives a terminal a still
            // holding b. An empty path marks the root.
            node.Terminal = true;
        }
        return root;
    }
}
