using Vantelo.Protocol.Tree;

namespace Vantelo.Backend.TreeDb;

public sealed partial class TreeDatabase
{
    /// <summary>Creates the declared indexes of locations the writes brought into being; the caller holds the write lock.</summary>
    private void EnsureDeclaredIndexes(IReadOnlyList<TreeWrite> writes)
    {
        foreach (var definition in options.Indexes)
        {
            var depth = definition.Segments.Count;
            TreePath? previous = null;
            foreach (var write in writes)
            {
                var path = write.Path;
                if (path.Depth >= depth)
                {
                    // A batch often writes many children of one location in a row: its index is looked up once.
                    if (definition.MatchesPrefix(path, depth) && (previous is null || !SamePrefix(previous, path, depth)))
                    {
                        previous = path;
                        EnsureIndex(definition, path, depth);
                    }
                }
                else if (definition.MatchesPrefix(path, path.Depth))
                {
                    ExpandPattern(definition, path, root?.Get(path));
                }
            }
        }
    }

    private static bool SamePrefix(TreePath a, TreePath b, int depth)
    {
        for (var i = depth - 1; i >= 0; i--)
        {
            if (!string.Equals(a.Segments[i], b.Segments[i], StringComparison.Ordinal))
            {
                return false;
            }
        }
        return true;
    }

    private void ExpandPattern(TreeIndexDefinition definition, TreePath at, TreeValue? value)
    {
        if (value is not { IsMap: true })
        {
            return;
        }
        if (at.Depth == definition.Segments.Count)
        {
            EnsureIndex(definition, at, at.Depth);
            return;
        }
        var segment = definition.Segments[at.Depth];
        if (segment == "$")
        {
            foreach (var (key, child) in value.Children)
            {
                ExpandPattern(definition, at.Child(key), child);
            }
        }
        else if (value.Child(segment) is { } child)
        {
            ExpandPattern(definition, at.Child(segment), child);
        }
    }

    /// <summary>Keeps the index at the first <paramref name="depth"/> segments of <paramref name="path"/>, if that location holds a map.</summary>
    private void EnsureIndex(TreeIndexDefinition definition, TreePath path, int depth)
    {
        var value = root;
        for (var i = 0; i < depth && value is not null; i++)
        {
            value = value.Child(path.Segments[i]);
        }
        // History locations are indexed by the store, which holds all of their children.
        if (value is { IsMap: true } && !(HasHistory && MayBeIncomplete(Prefix(path, depth))))
        {
            watchRoot.Descend(path, depth).IndexFor(definition.Query, value);
        }
    }
}
