using Vantelo.Protocol.Tree;

namespace Vantelo.Backend.TreeDb.Storage;

/// <summary>Cuts the tree into rows keyed by path, one per written subtree, and turns each write into row changes.</summary>
/// <remarks>
/// The rows' paths never lie inside one another and together hold the tree (a pushed message, a stored hand, a leaf is
/// one row). A write below a map row splits that row along the written path instead of encoding it again, so a large map
/// written once is never rewritten for every later change inside it. Which rows hold maps is kept here, so finding the
/// row a write falls into costs no query. A store calls <see cref="Begin"/> before a commit's writes and
/// <see cref="Undo"/> when the commit fails, so this view follows what the store really holds.
/// </remarks>
internal sealed class TreeRowCutter
{
    /// <summary>Paths of the rows that hold maps (every other row is a leaf of the tree).</summary>
    private readonly HashSet<string> mapRows = new(StringComparer.Ordinal);

    /// <summary>Changes to <see cref="mapRows"/> since <see cref="Begin"/>: true for an added path.</summary>
    private readonly List<(string Path, bool Added)> changes = [];

    /// <summary>Forgets every row (before a load reports them again through <see cref="Loaded"/>).</summary>
    public void Clear()
    {
        mapRows.Clear();
        changes.Clear();
    }

    /// <summary>Notes a row a load found.</summary>
    public void Loaded(string path, TreeValue value)
    {
        if (value.IsMap)
        {
            mapRows.Add(path);
        }
    }

    /// <summary>Starts a commit: the changes from here on can be undone.</summary>
    public void Begin() => changes.Clear();

    /// <summary>Takes back the changes since <see cref="Begin"/>, after the store rolled them back.</summary>
    public void Undo()
    {
        for (var i = changes.Count - 1; i >= 0; i--)
        {
            var (path, added) = changes[i];
            if (added)
            {
                mapRows.Remove(path);
            }
            else
            {
                mapRows.Add(path);
            }
        }
        changes.Clear();
    }

    /// <summary>Brings the rows from <paramref name="before"/> to <paramref name="after"/>, which differ only at the write's path.</summary>
    public void Apply(TreeWrite write, TreeValue? before, TreeValue? after, ITreeRowWriter rows)
    {
        if (ReferenceEquals(before, after))
        {
            return;
        }
        var path = write.Path;
        var text = path.ToString();
        if (path.IsRoot)
        {
            rows.DeleteAll();
            foreach (var row in mapRows)
            {
                changes.Add((row, false));
            }
            mapRows.Clear();
            InsertRows(text, 0, write.Value, rows);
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
                Delete(text[..end], rows);
                InsertRows(text, segments.Length, write.Value, rows);
                return;
            }
            if (lookup.Contains(text.AsSpan(0, end)))
            {
                IntoRow(text[..end], depth, write, after, rows);
                return;
            }
        }
        var old = node?.Child(segments[^1]);
        if (old is not null)
        {
            if (!old.IsMap || mapRows.Contains(text))
            {
                Delete(text, rows);
            }
            else
            {
                rows.DeleteBelow(text);
                ForgetMapRowsBelow(text, old);
            }
        }
        InsertRows(text, segments.Length, write.Value, rows);
    }

    /// <summary>A write inside the map row at <paramref name="row"/>: the row is split along the written path.</summary>
    private void IntoRow(string row, int rowDepth, TreeWrite write, TreeValue? after, ITreeRowWriter rows)
    {
        var segments = write.Path.Segments;
        var rowValue = after;
        for (var i = 0; i < rowDepth && rowValue is not null; i++)
        {
            rowValue = rowValue.Child(segments[i]);
        }
        Delete(row, rows);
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
                    InsertRows(prefix + "/" + key, depth + 1, child, rows);
                }
            }
            node = node.Child(onPath);
            prefix = prefix + "/" + onPath;
        }
        InsertRows(write.Path.ToString(), segments.Length, write.Value, rows);
    }

    /// <summary>Stores <paramref name="value"/> at <paramref name="path"/>: one row, except at the root, whose children get a row each.</summary>
    private void InsertRows(string path, int depth, TreeValue? value, ITreeRowWriter rows)
    {
        if (value is null)
        {
            return;
        }
        if (depth == 0 && value.IsMap)
        {
            foreach (var (key, child) in value.Children)
            {
                InsertRows(key, 1, child, rows);
            }
            return;
        }
        rows.InsertRow(path, value);
        if (value.IsMap && mapRows.Add(path))
        {
            changes.Add((path, true));
        }
    }

    private void Delete(string path, ITreeRowWriter rows)
    {
        rows.DeleteRow(path);
        if (mapRows.Remove(path))
        {
            changes.Add((path, false));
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
                changes.Add((below, false));
            }
            else
            {
                ForgetMapRowsBelow(below, child);
            }
        }
    }
}
