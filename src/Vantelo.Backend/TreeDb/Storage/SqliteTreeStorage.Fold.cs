using Vantelo.Protocol.Tree;

namespace Vantelo.Backend.TreeDb.Storage;

public sealed partial class SqliteTreeStorage
{
    /// <summary>Brings the rows from <see cref="folded"/> to <paramref name="target"/> at <paramref name="paths"/>, in one transaction.</summary>
    private void FoldLogged(TreeValue? target, HashSet<TreePath> paths)
    {
        rowChanges.Clear();
        try
        {
            using var transaction = connection.BeginTransaction();
            deleteExact.Transaction = transaction;
            deleteBelow.Transaction = transaction;
            deleteAll.Transaction = transaction;
            insert.Transaction = transaction;
            Fold(target, paths);
            transaction.Commit();
        }
        catch
        {
            // Rolled back on disk, so the map rows go back to what the disk holds.
            for (var i = rowChanges.Count - 1; i >= 0; i--)
            {
                var (path, added) = rowChanges[i];
                if (added)
                {
                    mapRows.Remove(path);
                }
                else
                {
                    mapRows.Add(path);
                }
            }
            throw;
        }
        folded = target;
    }

    private void Fold(TreeValue? target, HashSet<TreePath> written)
    {
        var paths = new List<TreePath>(written.Count);
        foreach (var path in written)
        {
            if (LeafAbove(folded, path) is { } leaf)
            {
                // Writes below a leaf replace it, and removing them again removes it: only the leaf's location says which.
                paths.Add(leaf);
            }
            else if (folded?.Get(path) is not null || target?.Get(path) is not null)
            {
                // Most paths are messages pushed and removed again since the last fold: nothing to write for them.
                paths.Add(path);
            }
        }
        paths.Sort(TreeDatabase.ComparePaths);
        var tree = folded;
        TreePath? covered = null;
        foreach (var path in paths)
        {
            // Sorted segment by segment, a path inside one already written follows it directly.
            if (covered is not null && path.StartsWith(covered))
            {
                continue;
            }
            covered = path;
            var value = target?.Get(path);
            var next = TreeValue.SetAt(tree, path, value);
            Apply(new TreeWrite(path, value), tree, next);
            tree = next;
        }
    }

    /// <summary>The location of a leaf of <paramref name="tree"/> above <paramref name="path"/>, if there is one.</summary>
    private static TreePath? LeafAbove(TreeValue? tree, TreePath path)
    {
        var node = tree;
        var segments = path.Segments;
        for (var depth = 0; depth < segments.Length - 1 && node is { IsMap: true }; depth++)
        {
            node = node.Child(segments[depth]);
            if (node is { IsMap: false })
            {
                return TreePath.Parse(string.Join('/', segments.Take(depth + 1)));
            }
        }
        return null;
    }
}
