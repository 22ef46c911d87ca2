using Vantelo.Protocol.Tree;

namespace Vantelo.Backend.TreeDb.Storage;

public sealed partial class SqliteTreeStorage
{
    /// <summary>Brings the rows and index rows up to date with <paramref name="writes"/>, in one transaction.</summary>
    /// <remarks>
    /// Each location written is rewritten once, as the rows and the writes after each other make it: the topmost written
    /// locations (or the leaf a write went below, which the write replaced) are read from the rows, the writes inside
    /// each are applied in commit order, and the result replaces it. A location whose first write sets it whole needs
    /// no read, and one the database knew to lie below no leaf needs no look for one.
    /// </remarks>
    /// <param name="writes">The writes, in commit order.</param>
    /// <param name="facts">What the database knew of each write's location just before it.</param>
    private void FoldWrites(IReadOnlyList<TreeWrite> writes, IReadOnlyList<TreeWriteFacts> facts)
    {
        lock (connectionLock)
        {
            using var transaction = connection.BeginTransaction();
            openTransaction = transaction;
            try
            {
                FoldUnits(writes, facts);
                transaction.Commit();
            }
            finally
            {
                openTransaction = null;
            }
        }
    }

    private void FoldUnits(IReadOnlyList<TreeWrite> writes, IReadOnlyList<TreeWriteFacts> facts)
    {
        // The writes of each written location, in commit order.
        var byPath = new Dictionary<TreePath, List<int>>();
        for (var i = 0; i < writes.Count; i++)
        {
            var path = writes[i].Path;
            if (!byPath.TryGetValue(path, out var list))
            {
                byPath[path] = list = [];
            }
            list.Add(i);
        }
        var units = new List<TreePath>(byPath.Count);
        foreach (var (path, at) in byPath)
        {
            // Writes below a leaf replace it, and removing them again removes it: only the leaf's location says which.
            // A leaf that an earlier write of this fold replaced is a unit of that write's, covering this one.
            var noLeaf = facts[at[0]].HasFlag(TreeWriteFacts.NoLeafAbove);
            units.Add(noLeaf ? path : LeafRowAbove(path) ?? path);
        }
        units.Sort(TreeDatabase.ComparePaths);
        var paths = byPath.Keys.ToList();
        paths.Sort(TreeDatabase.ComparePaths);
        TreePath? covered = null;
        var next = 0;
        foreach (var unit in units)
        {
            // Sorted segment by segment, a path inside one already written follows it directly.
            if (covered is not null && unit.StartsWith(covered))
            {
                continue;
            }
            covered = unit;
            while (next < paths.Count && TreeDatabase.ComparePaths(paths[next], unit) < 0)
            {
                next++;
            }
            var inside = new List<int>();
            while (next < paths.Count && paths[next].StartsWith(unit))
            {
                inside.AddRange(byPath[paths[next]]);
                next++;
            }
            inside.Sort();
            // Written whole first, the unit's rows are replaced whatever they held; otherwise they are read and changed.
            var whole = writes[inside[0]].Path.Depth == unit.Depth;
            var old = whole ? null : RowsRead(unit);
            var value = old;
            foreach (var i in inside)
            {
                value = Applied(value, unit, writes[i]);
            }
            if (value is null && (whole ? facts[inside[0]].HasFlag(TreeWriteFacts.WasAbsent) : old is null))
            {
                // A message pushed and removed again since the last fold: nothing to write.
                continue;
            }
            WriteRows(unit, value);
            UpdateIndexRows(unit, value);
        }
    }

    /// <summary><paramref name="value"/>, the subtree at <paramref name="at"/>, after <paramref name="write"/> at or below it.</summary>
    private static TreeValue? Applied(TreeValue? value, TreePath at, TreeWrite write)
    {
        if (write.Path.Depth == at.Depth)
        {
            return write.Value;
        }
        return TreeValue.SetAt(value, Relative(write.Path, at.Depth), write.Value);
    }

    /// <summary>The part of <paramref name="path"/> below its first <paramref name="depth"/> segments.</summary>
    private static TreePath Relative(TreePath path, int depth) =>
        TreePath.Parse(string.Join('/', path.Segments.Skip(depth)));

    /// <summary>The location of a leaf above <paramref name="path"/>, as a row or inside one, if there is one.</summary>
    private TreePath? LeafRowAbove(TreePath path)
    {
        for (var ancestor = path.Parent; !ancestor.IsRoot && !path.IsRoot; ancestor = ancestor.Parent)
        {
            var exact = Command("SELECT value FROM nodes WHERE path = $p");
            exact.Parameters["$p"].Value = ancestor.ToString();
            if (exact.ExecuteScalar() is byte[] bytes)
            {
                // Only one row can lie above a path: the rows' paths never lie inside one another. A map row may
                // still hold a leaf further down the path, which a write below it replaces just the same.
                var node = TreeBinary.Decode(bytes);
                var depth = ancestor.Depth;
                while (node.IsMap && depth < path.Depth - 1)
                {
                    if (node.Child(path.Segments[depth]) is not { } child)
                    {
                        return null;
                    }
                    node = child;
                    depth++;
                }
                return node.IsMap ? null : Prefix(path, depth);
            }
        }
        return null;
    }
}
