using System.Collections.Immutable;
using Microsoft.Data.Sqlite;
using Vantelo.Protocol.Tree;

namespace Vantelo.Backend.TreeDb.Storage;

/// <summary>The embedded store: one SQLite file in write-ahead-log mode, one row per leaf keyed by its path.</summary>
/// <remarks>
/// A commit is one SQLite transaction. With <see cref="SqliteDurability.Process"/> (the default) a committed write is in
/// the log file before <see cref="Commit"/> returns, so it survives the process being killed; <see cref="SqliteDurability.Machine"/>
/// also waits for the disk, so it survives a power cut as well, at the price of one sync per commit.
/// Descendants of a path "a/b" are exactly the rows from "a/b/" up to (not including) "a/b0", since '0' follows '/'.
/// </remarks>
public sealed class SqliteTreeStorage : ITreeStorage
{
    /// <summary>The file name inside the data directory.</summary>
    public const string FileName = "tree.db";

    private const string Schema = "CREATE TABLE IF NOT EXISTS leaves (path TEXT PRIMARY KEY NOT NULL, value BLOB NOT NULL) WITHOUT ROWID";

    private readonly SqliteConnection connection;
    private readonly SqliteCommand deleteExact;
    private readonly SqliteCommand deleteBelow;
    private readonly SqliteCommand insert;

    public SqliteTreeStorage(string filePath, SqliteDurability durability = SqliteDurability.Process)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        var directory = Path.GetDirectoryName(Path.GetFullPath(filePath));
        if (!string.IsNullOrEmpty(directory))
        {
            Directory.CreateDirectory(directory);
        }
        var builder = new SqliteConnectionStringBuilder { DataSource = filePath, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false };
        connection = new SqliteConnection(builder.ToString());
        connection.Open();
        Execute("PRAGMA journal_mode=WAL");
        Execute(durability == SqliteDurability.Machine ? "PRAGMA synchronous=FULL" : "PRAGMA synchronous=NORMAL");
        Execute(Schema);
        deleteExact = Prepare("DELETE FROM leaves WHERE path = $p");
        deleteBelow = Prepare("DELETE FROM leaves WHERE path >= $lo AND path < $hi");
        insert = Prepare("INSERT OR REPLACE INTO leaves (path, value) VALUES ($p, $v)");
        FilePath = filePath;
    }

    /// <summary>The database file.</summary>
    public string FilePath { get; }

    /// <summary>Opens (or creates) the store in <paramref name="dataDirectory"/>.</summary>
    public static SqliteTreeStorage OpenDirectory(string dataDirectory, SqliteDurability durability = SqliteDurability.Process) =>
        new(Path.Combine(dataDirectory, FileName), durability);

    public TreeValue? Load()
    {
        // Rows come in path order, in which every subtree is one contiguous run: build each map once, bottom up,
        // instead of copying the spine for every leaf.
        var open = new List<(string Key, ImmutableSortedDictionary<string, TreeValue>.Builder Children)>
        {
            (string.Empty, ImmutableSortedDictionary.CreateBuilder<string, TreeValue>(TreeKey.Comparer, ReferenceEqualityComparer.Instance)),
        };
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT path, value FROM leaves ORDER BY path";
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            var segments = TreePath.Parse(reader.GetString(0)).Segments;
            var leaf = TreeBinary.Decode((byte[])reader.GetValue(1));
            if (segments.Length == 0)
            {
                continue;
            }
            var shared = 0;
            while (shared < open.Count - 1 && shared < segments.Length - 1 && string.Equals(open[shared + 1].Key, segments[shared], StringComparison.Ordinal))
            {
                shared++;
            }
            Close(open, shared + 1);
            for (var i = shared; i < segments.Length - 1; i++)
            {
                open.Add((segments[i], ImmutableSortedDictionary.CreateBuilder<string, TreeValue>(TreeKey.Comparer, ReferenceEqualityComparer.Instance)));
            }
            open[^1].Children[segments[^1]] = leaf;
        }
        Close(open, 1);
        return TreeValue.FromChildren(open[0].Children.ToImmutable());
    }

    /// <summary>Finishes the open maps beyond the first <paramref name="keep"/>, each into the one above it.</summary>
    private static void Close(List<(string Key, ImmutableSortedDictionary<string, TreeValue>.Builder Children)> open, int keep)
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

    public void Commit(IReadOnlyList<TreeWrite> writes)
    {
        if (writes.Count == 0)
        {
            return;
        }
        using var transaction = connection.BeginTransaction();
        deleteExact.Transaction = transaction;
        deleteBelow.Transaction = transaction;
        insert.Transaction = transaction;
        foreach (var write in writes)
        {
            Apply(write);
        }
        transaction.Commit();
    }

    private void Apply(TreeWrite write)
    {
        var path = write.Path;
        // A leaf stored on the way down would hide a new value; the in-memory tree replaces it with a map, so must we.
        // Removing below a leaf changes nothing, so the leaf stays.
        for (var ancestor = path; write.Value is not null && !ancestor.IsRoot;)
        {
            ancestor = ancestor.Parent;
            if (ancestor.IsRoot)
            {
                break;
            }
            Run(deleteExact, ancestor.ToString());
        }
        var text = path.ToString();
        if (path.IsRoot)
        {
            using var all = connection.CreateCommand();
            all.Transaction = deleteExact.Transaction;
            all.CommandText = "DELETE FROM leaves";
            all.ExecuteNonQuery();
        }
        else
        {
            Run(deleteExact, text);
            deleteBelow.Parameters["$lo"].Value = text + "/";
            deleteBelow.Parameters["$hi"].Value = text + "0";
            deleteBelow.ExecuteNonQuery();
        }
        if (write.Value is { } value)
        {
            InsertLeaves(text, value);
        }
    }

    private void InsertLeaves(string path, TreeValue value)
    {
        if (value.IsMap)
        {
            var prefix = path.Length == 0 ? string.Empty : path + "/";
            foreach (var (key, child) in value.Children)
            {
                InsertLeaves(prefix + key, child);
            }
            return;
        }
        insert.Parameters["$p"].Value = path;
        insert.Parameters["$v"].Value = TreeBinary.Encode(value);
        insert.ExecuteNonQuery();
    }

    private static void Run(SqliteCommand command, string path)
    {
        command.Parameters["$p"].Value = path;
        command.ExecuteNonQuery();
    }

    private SqliteCommand Prepare(string sql)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var name in new[] { "$p", "$v", "$lo", "$hi" })
        {
            if (sql.Contains(name, StringComparison.Ordinal))
            {
                command.Parameters.Add(new SqliteParameter { ParameterName = name, Value = string.Empty });
            }
        }
        command.Prepare();
        return command;
    }

    private void Execute(string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    public void Dispose()
    {
        deleteExact.Dispose();
        deleteBelow.Dispose();
        insert.Dispose();
        connection.Dispose();
    }
}
