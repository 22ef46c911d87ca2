using System.Collections.Immutable;
using Vantelo.Protocol.Tree;

namespace Vantelo.Backend.TreeDb.Storage;

/// <summary>Builds the tree from rows read in path order, each map once, bottom up.</summary>
/// <remarks>
/// In path order (byte order of the path text) every subtree is one contiguous run of rows, since every path inside
/// "a/b" starts with "a/b/": the maps along the current row's path stay open and are finished as soon as a row leaves
/// them, instead of copying the spine for every row.
/// </remarks>
internal sealed class TreeRowAssembler
{
    private readonly List<(string Key, ImmutableSortedDictionary<string, TreeValue>.Builder Children)> open = [(string.Empty, NewMap())];

    /// <summary>Adds the row at <paramref name="path"/>; rows must come in path order.</summary>
    public void Add(string path, TreeValue row)
    {
        var segments = TreePath.Parse(path).Segments;
        if (segments.Length == 0)
        {
            return;
        }
        var shared = 0;
        while (shared < open.Count - 1 && shared < segments.Length - 1 && string.Equals(open[shared + 1].Key, segments[shared], StringComparison.Ordinal))
        {
            shared++;
        }
        Close(shared + 1);
        for (var i = shared; i < segments.Length - 1; i++)
        {
            open.Add((segments[i], NewMap()));
        }
        open[^1].Children[segments[^1]] = row;
    }

    /// <summary>The tree of every row added, or null when none was.</summary>
    public TreeValue? Finish()
    {
        Close(1);
        return TreeValue.FromChildren(open[0].Children.ToImmutable());
    }

    private static ImmutableSortedDictionary<string, TreeValue>.Builder NewMap() =>
        ImmutableSortedDictionary.CreateBuilder<string, TreeValue>(TreeKey.Comparer, ReferenceEqualityComparer.Instance);

    /// <summary>Finishes the open maps beyond the first <paramref name="keep"/>, each into the one above it.</summary>
    private void Close(int keep)
    {
        while (open.Count > keep)
        {
            var (key, children) = open[^1];
            open.RemoveAt(open.Count - 1);
            if (TreeValue.FromChildren(children.ToImmutable()) is { } map)
            {
                open[^1].Children[key] = map;
            }
        }
    }
}
