using Vantelo.Protocol.Tree;

namespace Vantelo.Backend.TreeDb.Storage;

public sealed partial class SqliteTreeStorage
{
    /// <summary>Paths of the rows that hold maps (every other row is a leaf of the tree).</summary>
    private readonly HashSet<string> mapRows = new(StringComparer.Ordinal);

    /// <summary>Changes to <see cref="mapRows"/> in the commit under way, undone when it fails: true for an added path.</summary>
    private readonly List<(string Path, bool Added)> rowChanges = [];

    /// <summary>Brings the rows from <paramref name="before"/> to <paramref name="after"/>, which differ only at the write's path.</summary>
    private void Apply(TreeWrite write, TreeValue? before, TreeValue? after)
    {
        if (ReferenceEquals(before, after))
        {
            return;
        }
        var path = write.Path;
        var text = path.ToString();
        if (path.IsRoot)
        {
            deleteAll.ExecuteNonQuery();
            foreach (var row in mapRows)
            {
                rowChanges.Add((row, false));
            }
            mapRows.Clear();
            InsertRows(text, 0, write.Value);
            return;
        }
        var segments = path.Segments;
        var lookup = mapRows.GetAlternateLookup<ReadOnlySpan<char>>();
        var node = before;
        var end = -1;
        for (var depth = 1; depth < segments.Length && node is not null; depth++)
        {
            end += segments[depth - 1].Length + 1;
            node = node.Child(segments[depth - 1]);
            if (node is null)
            {
                break;
            }
            if (!node.IsMap)
            {
                // A leaf on the way: the write turns it into a map (a removal below a leaf changes nothing and never gets here).
                Delete(text[..end]);
                InsertRows(text, segments.Length, write.Value);
                return;
            }
            if (lookup.Contains(text.AsSpan(0, end)))
            {
                IntoRow(text[..end], depth, write, after);
                return;
            }
        }
        var old = node?.Child(segments[^1]);
        if (old is not null)
        {
            if (!old.IsMap || mapRows.Contains(text))
            {
                Delete(text);
            }
            else
            {
                deleteBelow.Parameters["$lo"].Value = text + "/";
                deleteBelow.Parameters["$hi"].Value = text + "0";
                deleteBelow.ExecuteNonQuery();
                ForgetMapRowsBelow(text, old);
            }
        }
        InsertRows(text, segments.Length, write.Value);
    }

    /// <summary>A write inside the map row at <paramref name="row"/>: the row is split along the written path.</summary>
    /// <remarks>Splitting rather than encoding the row again means a map written whole is never rewritten for each later change inside it.</remarks>
    private void IntoRow(string row, int rowDepth, TreeWrite write, TreeValue? after)
    {
        var segments = write.Path.Segments;
        var rowValue = after;
        for (var i = 0; i < rowDepth && rowValue is not null; i++)
        {
            rowValue = rowValue.Child(segments[i]);
        }
        Delete(row);
        // Every sibling along the path keeps its subtree as a row of its own; the written path gets the new value.
        var node = rowValue;
        var prefix = row;
        for (var depth = rowDepth; depth < segments.Length && node is not null; depth++)
        {
            var onPath = segments[depth];
            foreach (var (key, child) in node.Children)
            {
                if (!string.Equals(key, onPath, StringComparison.Ordinal))
                {
                    InsertRows(prefix + "/" + key, depth + 1, child);
                }
            }
            node = node.Child(onPath);
            prefix = prefix + "/" + onPath;
        }
        InsertRows(write.Path.ToString(), segments.Length, write.Value);
    }

    /// <summary>Stores <paramref name="value"/> at <paramref name="path"/>: one row, except at the root, whose children get a row each.</summary>
    private void InsertRows(string path, int depth, TreeValue? value)
    {
        if (value is null)
        {
            return;
        }
        if (depth == 0 && value.IsMap)
        {
            foreach (var (key, child) in value.Children)
            {
                InsertRows(key, 1, child);
            }
            return;
        }
        insert.Parameters["$p"].Value = path;
        insert.Parameters["$v"].Value = TreeBinary.Encode(value);
        insert.ExecuteNonQuery();
        if (value.IsMap && mapRows.Add(path))
        {
            rowChanges.Add((path, true));
        }
    }

    /// <summary>Deletes the row at exactly <paramref name="path"/>.</summary>
    private void Delete(string path)
    {
        deleteExact.Parameters["$p"].Value = path;
        deleteExact.ExecuteNonQuery();
        if (mapRows.Remove(path))
        {
            rowChanges.Add((path, false));
        }
    }

    /// <summary>Forgets the map rows inside <paramref name="node"/> at <paramref name="path"/>, which is not a row itself.</summary>
    private void ForgetMapRowsBelow(string path, TreeValue node)
    {
        foreach (var (key, child) in node.Children)
        {
            if (!child.IsMap)
            {
                continue;
            }
            var below = path + "/" + key;
            if (mapRows.Remove(below))
            {
                rowChanges.Add((below, false));
            }
            else
            {
                ForgetMapRowsBelow(below, child);
            }
        }
    }
}
