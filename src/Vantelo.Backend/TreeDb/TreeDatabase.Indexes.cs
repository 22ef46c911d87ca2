using Vantelo.Protocol.Tree;

namespace Vantelo.Backend.TreeDb;

public sealed partial class TreeDatabase
{
    /// <summary>Creates the declared indexes of locations the writes brought into being; the caller holds the write lock.</summary>
    private void EnsureDeclaredIndexes(IReadOnlyList<TreeWrite> writes)
    {
        foreach (var definition in options.Indexes)
        {
            foreach (var write in writes)
            {
                var depth = definition.Segments.Count;
                if (write.Path.Depth >= depth)
                {
                    if (definition.MatchesPrefix(write.Path, depth))
                    {
                        EnsureIndex(definition, write.Path.Depth == depth ? write.Path : Prefix(write.Path, depth));
                    }
                }
                else if (definition.MatchesPrefix(write.Path, write.Path.Depth))
                {
                    ExpandPattern(definition, write.Path, root?.Get(write.Path));
                }
            }
        }
    }

    private void ExpandPattern(TreeIndexDefinition definition, TreePath at, TreeValue? value)
    {
        if (value is not { IsMap: true })
        {
            return;
        }
        if (at.Depth == definition.Segments.Count)
        {
            EnsureIndex(definition, at);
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

    private void EnsureIndex(TreeIndexDefinition definition, TreePath path)
    {
        var value = root?.Get(path);
        if (value is { IsMap: true })
        {
            watchRoot.Descend(path).IndexFor(definition.Query, value);
        }
    }

    private static TreePath Prefix(TreePath path, int depth)
    {
        var at = path;
        while (at.Depth > depth)
        {
            at = at.Parent;
        }
        return at;
    }
}
