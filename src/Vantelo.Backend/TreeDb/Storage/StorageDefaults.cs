/*
 * Prunes a tree by location patterns: each pattern is followed down from the root, one segment per
 * level, and the tree left by one pattern is the input of the next.
 */
using Vantelo.Protocol.Tree;

namespace Vantelo.Backend.TreeDb.Storage;

/// <summary>Helpers behind the default members of <see cref="ITreeStorage"/>, shared by stores that keep the tree in memory.</summary>
public static class StorageDefaults
{
    /// <summary><paramref name="tree"/> with the children of every location matching <paramref name="partial"/> left out.</summary>
    public static TreeValue? WithoutChildren(TreeValue? tree, IReadOnlyList<TreeLocationPattern> partial)
    {
        ArgumentNullException.ThrowIfNull(partial);
        foreach (var pattern in partial)
        {
            tree = Strip(tree, pattern, 0);
        }
        return tree;
    }

    private static TreeValue? Strip(TreeValue? node, TreeLocationPattern pattern, int depth)
    {
        if (node is not { IsMap: true })
        {
            return node;
        }
        // Null tells the level above to drop this key. With pattern a/$, the tree {a: {x: {b: 1},
        // y: 2}} loses x but keeps y, because a leaf has already returned above.
        if (depth == pattern.Depth)
        {
            return null;
        }
        var segment = pattern.Segments[depth];
        var children = node.Children;
        if (segment != "$")
        {
            return node.Child(segment) is { } only ? Replace(node, segment, Strip(only, pattern, depth + 1)) : node;
        }
        // Edits go to the builder while the loop reads the unchanged immutable map, so removing
        // keys cannot disturb the enumeration.
        var builder = children.ToBuilder();
        foreach (var (key, child) in children)
        {
            if (Strip(child, pattern, depth + 1) is { } kept)
            {
                builder[key] = kept;
            }
            else
            {
                builder.Remove(key);
            }
        }
        // A map left with no children becomes null here, so its parent drops it too.
        return TreeValue.FromChildren(builder.ToImmutable());
    }

    private static TreeValue? Replace(TreeValue node, string key, TreeValue? child) =>
        TreeValue.SetAt(node, TreePath.Parse(key), child);
}
