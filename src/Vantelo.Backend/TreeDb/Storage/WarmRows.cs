using Vantelo.Protocol.Tree;

namespace Vantelo.Backend.TreeDb.Storage;

/// <summary>Stored rows by path, with the rows inside a path found as one range (paths in byte order).</summary>
/// <remarks>
/// The PostgreSQL store in row mode keeps here the rows a partial load reads (all but those inside history children),
/// as committed, so that splitting a row above a written path needs no round trip for the live part of the tree.
/// </remarks>
internal sealed class WarmRows
{
    private readonly SortedSet<string> paths = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TreeValue> values = new(StringComparer.Ordinal);

    public int Count => values.Count;

    public bool TryGet(string path, out TreeValue value) => values.TryGetValue(path, out value!);

    public bool TryGet(ReadOnlySpan<char> path, out TreeValue value) => values.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(path, out value!);

    public void Set(string path, TreeValue value)
    {
        if (values.TryAdd(path, value))
        {
            paths.Add(path);
            return;
        }
        values[path] = value;
    }

    public void Remove(string path)
    {
        if (values.Remove(path))
        {
            paths.Remove(path);
        }
    }

    /// <summary>Whether any row lies strictly inside <paramref name="path"/> (any row at all for the root).</summary>
    public bool AnyBelow(string path)
    {
        if (path.Length == 0)
        {
            return values.Count > 0;
        }
        var end = path + "0";
        foreach (var inside in paths.GetViewBetween(path + "/", end))
        {
            if (!string.Equals(inside, end, StringComparison.Ordinal))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Removes every row strictly inside <paramref name="path"/> (all of them for the root).</summary>
    public void RemoveBelow(string path)
    {
        if (path.Length == 0)
        {
            Clear();
            return;
        }
        // Most removals find nothing inside: only those that do copy the rows out of the view before removing them.
        if (!AnyBelow(path))
        {
            return;
        }
        var end = path + "0";
        // The view runs from "path/" to "path0" inclusive; "path0" itself is a sibling, not inside.
        foreach (var inside in paths.GetViewBetween(path + "/", end).Where(p => !string.Equals(p, end, StringComparison.Ordinal)).ToList())
        {
            Remove(inside);
        }
    }

    public void Clear()
    {
        paths.Clear();
        values.Clear();
    }
}
