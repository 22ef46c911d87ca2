using System.Collections.Immutable;
using Microsoft.Data.Sqlite;
using Vantelo.Protocol.Tree;

namespace Vantelo.Backend.TreeDb.Storage;

public sealed partial class SqliteTreeStorage
{
    private readonly Dictionary<string, SqliteCommand> commands = new(StringComparer.Ordinal);

    /// <summary>The transaction the fold has open on <see cref="connection"/>, which every statement must name.</summary>
    private SqliteTransaction? openTransaction;

    /// <summary>The history locations this store was loaded with; no row lies above one.</summary>
    private IReadOnlyList<TreeLocationPattern> history = [];

    /// <summary>A prepared statement for <paramref name="sql"/>, bound to the open transaction if there is one.</summary>
    private SqliteCommand Command(string sql)
    {
        if (!commands.TryGetValue(sql, out var command))
        {
            command = connection.CreateCommand();
            command.CommandText = sql;
            foreach (var name in new[] { "$p", "$v", "$lo", "$hi", "$o", "$k", "$s", "$sk", "$e", "$ek", "$n", "$ks" })
            {
                if (sql.Contains(name, StringComparison.Ordinal))
                {
                    command.Parameters.Add(new SqliteParameter { ParameterName = name, Value = string.Empty });
                }
            }
            command.Prepare();
            commands[sql] = command;
        }
        command.Transaction = openTransaction;
        return command;
    }

    private void DisposeCommands()
    {
        foreach (var command in commands.Values)
        {
            command.Dispose();
        }
        commands.Clear();
    }

    /// <summary>The value at <paramref name="path"/> as the rows hold it; the caller holds <see cref="connectionLock"/>.</summary>
    private TreeValue? RowsRead(TreePath path)
    {
        var text = path.ToString();
        if (!path.IsRoot)
        {
            var exact = Command("SELECT value FROM nodes WHERE path = $p");
            exact.Parameters["$p"].Value = text;
            if (exact.ExecuteScalar() is byte[] bytes)
            {
                return TreeBinary.Decode(bytes);
            }
        }
        var below = RowsBelow(text);
        if (below is not null)
        {
            return below;
        }
        // No row at or below: the location is inside a row above, or absent.
        for (var ancestor = path.Parent; !ancestor.IsRoot && !path.IsRoot; ancestor = ancestor.Parent)
        {
            var exact = Command("SELECT value FROM nodes WHERE path = $p");
            exact.Parameters["$p"].Value = ancestor.ToString();
            if (exact.ExecuteScalar() is byte[] bytes)
            {
                var value = TreeBinary.Decode(bytes);
                return value.Get(path.Segments, ancestor.Depth);
            }
        }
        return null;
    }

    /// <summary>The map the rows below <paramref name="text"/> make up, or null when there are none.</summary>
    private TreeValue? RowsBelow(string text)
    {
        SqliteCommand select;
        if (text.Length == 0)
        {
            select = Command("SELECT path, value FROM nodes ORDER BY path");
        }
        else
        {
            select = Command("SELECT path, value FROM nodes WHERE path >= $lo AND path < $hi ORDER BY path");
            select.Parameters["$lo"].Value = text + "/";
            select.Parameters["$hi"].Value = text + "0";
        }
        var builder = new RowTreeBuilder(text.Length == 0 ? 0 : TreePath.Parse(text).Depth);
        using (var reader = select.ExecuteReader())
        {
            while (reader.Read())
            {
                builder.Add(TreePath.Parse(reader.GetString(0)).Segments, TreeBinary.Decode((byte[])reader.GetValue(1)));
            }
        }
        return builder.Finish();
    }

    /// <summary>Replaces what the rows hold at <paramref name="path"/> with <paramref name="value"/>; the fold's transaction is open.</summary>
    private void WriteRows(TreePath path, TreeValue? value)
    {
        var text = path.ToString();
        if (path.IsRoot)
        {
            Command("DELETE FROM nodes").ExecuteNonQuery();
            InsertRows(path, value);
            return;
        }
        // A row above the path holds it: split that row along the path, every sibling on the way becoming a row.
        for (var ancestor = path.Parent; !ancestor.IsRoot; ancestor = ancestor.Parent)
        {
            var exact = Command("SELECT value FROM nodes WHERE path = $p");
            exact.Parameters["$p"].Value = ancestor.ToString();
            if (exact.ExecuteScalar() is byte[] bytes)
            {
                var row = TreeBinary.Decode(bytes);
                if (!row.IsMap && value is null)
                {
                    // Removing below a leaf changes nothing.
                    return;
                }
                DeleteRow(ancestor.ToString());
                if (row.IsMap)
                {
                    InsertSiblingsAlong(ancestor, row, path);
                }
                InsertRows(path, value);
                return;
            }
        }
        DeleteRow(text);
        var below = Command("DELETE FROM nodes WHERE path >= $lo AND path < $hi");
        below.Parameters["$lo"].Value = text + "/";
        below.Parameters["$hi"].Value = text + "0";
        below.ExecuteNonQuery();
        InsertRows(path, value);
    }

    /// <summary>Writes as rows every child of the maps from <paramref name="row"/> down towards <paramref name="path"/> that is off the path.</summary>
    private void InsertSiblingsAlong(TreePath rowPath, TreeValue row, TreePath path)
    {
        var node = row;
        var prefix = rowPath;
        for (var depth = rowPath.Depth; depth < path.Depth && node is { IsMap: true }; depth++)
        {
            var onPath = path.Segments[depth];
            foreach (var (key, child) in node.Children)
            {
                if (!string.Equals(key, onPath, StringComparison.Ordinal))
                {
                    InsertRows(prefix.Child(key), child);
                }
            }
            node = node.Child(onPath);
            prefix = prefix.Child(onPath);
        }
    }

    /// <summary>Stores <paramref name="value"/> at <paramref name="path"/>: one row, except at the root or above history, where each child gets its own.</summary>
    private void InsertRows(TreePath path, TreeValue? value)
    {
        if (value is null)
        {
            return;
        }
        if (value.IsMap && (path.IsRoot || HoldsHistory(path)))
        {
            foreach (var (key, child) in value.Children)
            {
                InsertRows(path.Child(key), child);
            }
            return;
        }
        var insert = Command("INSERT OR REPLACE INTO nodes (path, value) VALUES ($p, $v)");
        insert.Parameters["$p"].Value = path.ToString();
        insert.Parameters["$v"].Value = TreeBinary.Encode(value);
        insert.ExecuteNonQuery();
    }

    private void DeleteRow(string path)
    {
        var delete = Command("DELETE FROM nodes WHERE path = $p");
        delete.Parameters["$p"].Value = path;
        delete.ExecuteNonQuery();
    }

    /// <summary>Whether a history location lies at or below <paramref name="path"/>.</summary>
    private bool HoldsHistory(TreePath path)
    {
        foreach (var pattern in history)
        {
            if (pattern.Depth >= path.Depth && pattern.MatchesPrefix(path, path.Depth))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The depth of the shallowest history location strictly above <paramref name="path"/>, or 0.</summary>
    private int HistoryLocationAbove(TreePath path)
    {
        var best = 0;
        foreach (var pattern in history)
        {
            if (path.Depth > pattern.Depth && (best == 0 || pattern.Depth < best) && pattern.MatchesPrefix(path, pattern.Depth))
            {
                best = pattern.Depth;
            }
        }
        return best;
    }

    /// <summary>Builds a map from rows that arrive in path order, each subtree once, bottom up.</summary>
    private sealed class RowTreeBuilder
    {
        private readonly int baseDepth;
        private readonly List<(string Key, ImmutableSortedDictionary<string, TreeValue>.Builder Children)> open;

        public RowTreeBuilder(int baseDepth)
        {
            this.baseDepth = baseDepth;
            open = [(string.Empty, NewMap())];
        }

        public bool Any { get; private set; }

        /// <summary>Adds the row at <paramref name="segments"/>, which lie below the base.</summary>
        public void Add(ImmutableArray<string> segments, TreeValue row)
        {
            var length = segments.Length - baseDepth;
            if (length <= 0)
            {
                return;
            }
            Any = true;
            var shared = 0;
            while (shared < open.Count - 1 && shared < length - 1
                && string.Equals(open[shared + 1].Key, segments[baseDepth + shared], StringComparison.Ordinal))
            {
                shared++;
            }
            Close(shared + 1);
            for (var i = shared; i < length - 1; i++)
            {
                open.Add((segments[baseDepth + i], NewMap()));
            }
            open[^1].Children[segments[^1]] = row;
        }

        public TreeValue? Finish()
        {
            Close(1);
            return Any ? TreeValue.FromChildren(open[0].Children.ToImmutable()) : null;
        }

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

        private static ImmutableSortedDictionary<string, TreeValue>.Builder NewMap() =>
            ImmutableSortedDictionary.CreateBuilder<string, TreeValue>(TreeKey.Comparer, ReferenceEqualityComparer.Instance);
    }
}
