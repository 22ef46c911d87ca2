using Vantelo.Protocol.Tree;

namespace Vantelo.Backend.TreeDb;

public sealed partial class TreeDatabase
{
    /// <summary>Creates the declared indexes of locations the writes brought into being; the caller holds the write lock.</summary>
    private void EnsureDeclaredIndexes(IReadOnlyList<TreeWrite> writes)
    {
        foreach (var spec in options.Indexes)
        {
            foreach (var write in writes)
            {
                var depth = spec.Segments.Count;
                if (write.Path.Depth >= depth)
                {
                    if (spec.MatchesPrefix(write.Path, depth))
                    {
                        EnsureIndex(spec, write.Path.Depth == depth ? write.Path : Prefix(write.Path, depth));
                    }
                }
                else if (spec.MatchesPrefix(write.Path, write.Path.Depth))
                {
                    ExpandPattern(spec, write.Path, root?.Get(write.Path));
                }
            }
        }
    }

    private void ExpandPattern(TreeIndexSpec spec, TreePath at, TreeValue? value)
    {
        if (value is not { IsMap: true })
        {
            return;
        }
        if (at.Depth == spec.Segments.Count)
        {
            EnsureIndex(spec, at);
            return;
        }
        var segment = spec.Segments[at.Depth];
        if (segment == "$")
        {
            foreach (var (key, child) in value.Children)
            {
                ExpandPattern(spec, at.Child(key), child);
            }
        }
        else if (value.Child(segment) is { } child)
        {
            ExpandPattern(spec, at.Child(segment), child);
        }
    }

    private void EnsureIndex(TreeIndexSpec spec, TreePath path)
    {
        var value = root?.Get(path);
        if (value is { IsMap: true })
        {
            watchRoot.Descend(path).IndexFor(spec.Query, value);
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
