/*
 * Serves as the reference tree for random testing: Set changes nested dictionaries in place, while
 * Value and Get build a TreeValue from them for comparison. A non-null write replaces leaves that
 * stand in its path, and a null write removes its target along with the maps it leaves empty.
 */
using Vantelo.Protocol.Tree;

namespace Vantelo.Backend.Tests.TreeDb;

/// <summary>The obviously-correct tree the property test compares the database with: nested mutable dictionaries.</summary>
internal sealed class TreeModel
{
    /// <summary>
    /// Below the root, an entry is either a mutable dictionary or a TreeValue stored as it was
    /// written.
    /// </summary>
    private readonly Dictionary<string, object> root = new(StringComparer.Ordinal);

    public TreeValue? Value => TreeValue.From(root);

    public TreeValue? Get(string path) => Value?.Get(TreePath.Parse(path));

    public void Set(string path, TreeValue? value)
    {
        var segments = TreePath.Parse(path).Segments;
        if (segments.Length == 0)
        {
            // A leaf or null written at the root just leaves the tree empty.
            root.Clear();
            if (value is { IsMap: true })
            {
                foreach (var (key, child) in value.Children)
                {
                    root[key] = child;
                }
            }
            return;
        }
        var trail = new List<Dictionary<string, object>> { root };
        var node = root;
        for (var i = 0; i < segments.Length - 1; i++)
        {
            node.TryGetValue(segments[i], out var next);
            if (next is not Dictionary<string, object> map)
            {
                // Removing below an absent node or a leaf changes nothing, so no maps may be
                // created on the way.
                if (next is not TreeValue { IsMap: true } && value is null)
                {
                    return;
                }
                map = new Dictionary<string, object>(StringComparer.Ordinal);
                // Unpacks a stored map one level so it can be edited; without this its other
                // children would be lost.
                if (next is TreeValue { IsMap: true } stored)
                {
                    foreach (var (key, child) in stored.Children)
                    {
                        map[key] = child;
                    }
                }
                node[segments[i]] = map;
            }
            node = map;
            trail.Add(node);
        }
        if (value is null)
        {
            node.Remove(segments[^1]);
        }
        else
        {
            node[segments[^1]] = value;
        }
        // Maps left without children disappear, from the bottom up.
        for (var i = trail.Count - 1; i > 0; i--)
        {
            // trail[i] hangs in trail[i - 1] under segments[i - 1]. Removing a/b/c as the only
            // leaf drops "b", then "a".
            if (trail[i].Count == 0)
            {
                trail[i - 1].Remove(segments[i - 1]);
            }
        }
    }
}
