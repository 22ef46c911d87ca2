using System.Collections.Immutable;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Vantelo.Protocol.Tree;

namespace Vantelo.Backend.TreeDb.Storage;

/// <summary>The embedded store: one SQLite file in write-ahead-log mode, one row per written subtree keyed by its path.</summary>
/// <remarks>
/// A commit appends its batch to the commit log file beside the database (<see cref="LogSuffix"/>). With
/// <see cref="SqliteDurability.Process"/> (the default) a committed write is in that file before
/// <see cref="Commit(IReadOnlyList{TreeWrite})"/> returns, so it survives the process being killed;
/// <see cref="SqliteDurability.Machine"/> also waits for the disk, so it survives a power cut as well, at the price of one
/// sync per commit.
/// <para>
/// Every so often a commit folds the logged batches into the rows in one SQLite transaction (see
/// <see cref="Commit(IReadOnlyList{TreeWrite}, TreeValue, TreeValue)"/>), and a load replays what is still in the log
/// over the rows.
/// </para>
/// <para>
/// A row holds a whole subtree (a pushed message, a stored hand, a leaf): the rows' paths never lie inside one another
/// and together hold the tree. A write below a row rewrites that row when it is small and splits it along the written
/// path when it is not, so a large map written once never has to be re-encoded for every later change inside it.
/// Descendants of a path "a/b" are exactly the rows from "a/b/" up to (not including) "a/b0", since '0' follows '/'.
/// Which written paths hold maps is kept in memory, so finding the row a write falls into costs no query.
/// </para>
/// </remarks>
public sealed partial class SqliteTreeStorage : ITreeStorage
{
    /// <summary>The file name inside the data directory.</summary>
    public const string FileName = "tree.db";

    /// <summary>What follows the database file's name in the name of its commit log file.</summary>
    public const string LogSuffix = "-commits";

    /// <summary>The layout this build writes, kept in the file's user version.</summary>
    /// <remarks>1: a row per leaf; 2: a row per written subtree and a log table; 3: the same rows and a commit log file.</remarks>
    public const int FormatVersion = 3;

    private const int LogTableVersion = 2;

    private const string NodesSchema = "CREATE TABLE IF NOT EXISTS nodes (path TEXT PRIMARY KEY NOT NULL, value BLOB NOT NULL) WITHOUT ROWID";
    private const string OldLeafTable = "leaves";

    private const int SqliteBusy = 5;

    /// <summary>How long opening waits for another process to let go of the file.</summary>
    private const int LockWaitSeconds = 1;

    /// <summary>Pages in the write-ahead log after which a commit copies them into the database file.</summary>
    private const int CheckpointPages = 8192;

    private readonly SqliteConnection connection;
    private readonly SqliteCommand deleteExact;
    private readonly SqliteCommand deleteBelow;
    private readonly SqliteCommand deleteAll;
    private readonly SqliteCommand insert;
    private readonly CommitLogFile log;

    public SqliteTreeStorage(string filePath, SqliteDurability durability = SqliteDurability.Process)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        var directory = Path.GetDirectoryName(Path.GetFullPath(filePath));
        if (!string.IsNullOrEmpty(directory))
        {
            Directory.CreateDirectory(directory);
        }
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = filePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = LockWaitSeconds,
        };
        connection = new SqliteConnection(builder.ToString());
        connection.Open();
        try
        {
            // The tree lives in this process's memory, so nobody else may write the file; holding the lock for good also
            // spares two lock calls per commit.
            Execute("PRAGMA locking_mode=EXCLUSIVE");
            Execute("PRAGMA journal_mode=WAL");
            Execute(durability == SqliteDurability.Machine ? "PRAGMA synchronous=FULL" : "PRAGMA synchronous=NORMAL");
            // Each checkpoint waits for the disk twice; a longer log between them costs disk space instead of stalls.
            Execute("PRAGMA wal_autocheckpoint=" + CheckpointPages.ToString(CultureInfo.InvariantCulture));
            Execute("PRAGMA journal_size_limit=" + (CheckpointPages * 4096L).ToString(CultureInfo.InvariantCulture));
            // The lock comes first: the log file belongs to whoever holds the database.
            Execute("BEGIN IMMEDIATE");
            Execute("COMMIT");
            log = new CommitLogFile(filePath + LogSuffix, durability == SqliteDurability.Machine);
        }
        catch (SqliteException ex) when (ex.SqliteErrorCode == SqliteBusy)
        {
            connection.Dispose();
            throw new TreeDatabaseException("The tree store \"" + filePath + "\" is in use by another process.", ex);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
        try
        {
            PrepareLayout(filePath);
        }
        catch
        {
            log.Dispose();
            connection.Dispose();
            throw;
        }
        deleteExact = Prepare("DELETE FROM nodes WHERE path = $p");
        deleteBelow = Prepare("DELETE FROM nodes WHERE path >= $lo AND path < $hi");
        deleteAll = Prepare("DELETE FROM nodes");
        insert = Prepare("INSERT OR REPLACE INTO nodes (path, value) VALUES ($p, $v)");
        FilePath = filePath;
    }

    /// <summary>The database file.</summary>
    public string FilePath { get; }

    /// <summary>Opens (or creates) the store in <paramref name="dataDirectory"/>.</summary>
    public static SqliteTreeStorage OpenDirectory(string dataDirectory, SqliteDurability durability = SqliteDurability.Process) =>
        new(Path.Combine(dataDirectory, FileName), durability);

    /// <summary>Creates the tables of a new file, or brings a file of an earlier layout over.</summary>
    /// <exception cref="TreeDatabaseException">The file was written by a newer build.</exception>
    private void PrepareLayout(string filePath)
    {
        var version = Convert.ToInt64(Scalar("PRAGMA user_version"), CultureInfo.InvariantCulture);
        if (version > FormatVersion)
        {
            throw new TreeDatabaseException("The tree store \"" + filePath + "\" has layout " + version
                + ", newer than the layout " + FormatVersion + " this build reads; nothing was changed.");
        }
        if (version == FormatVersion)
        {
            return;
        }
        if (version == LogTableVersion)
        {
            MoveLogTableToFile();
            return;
        }
        // A log file without the database it belongs to holds nothing of this store.
        log.Clear();
        // Rows of single leaves are valid rows of the current layout too, so they move over as they are.
        using var transaction = connection.BeginTransaction();
        Execute(NodesSchema, transaction);
        var hasLeafTable = Convert.ToInt64(Scalar("SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = '" + OldLeafTable + "'", transaction),
            CultureInfo.InvariantCulture) > 0;
        if (hasLeafTable)
        {
            Execute("INSERT INTO nodes (path, value) SELECT path, value FROM " + OldLeafTable, transaction);
            Execute("DROP TABLE " + OldLeafTable, transaction);
        }
        Execute("PRAGMA user_version = " + FormatVersion.ToString(CultureInfo.InvariantCulture), transaction);
        transaction.Commit();
    }

    /// <summary>Brings a file of the log-table layout over: its logged batches move to the log file, the rows stay.</summary>
    /// <remarks>Until the layout number changes the table stays, so a crash on the way starts the move again from the table.</remarks>
    private void MoveLogTableToFile()
    {
        log.Clear();
        using (var select = connection.CreateCommand())
        {
            select.CommandText = "SELECT writes FROM log ORDER BY seq";
            using var reader = select.ExecuteReader();
            while (reader.Read())
            {
                log.Append(codec.Record((byte[])reader.GetValue(0)));
            }
        }
        log.Sync();
        using var transaction = connection.BeginTransaction();
        Execute("DROP TABLE log", transaction);
        Execute("PRAGMA user_version = " + FormatVersion.ToString(CultureInfo.InvariantCulture), transaction);
        transaction.Commit();
    }

    public TreeValue? Load()
    {
        mapRows.Clear();
        // Rows come in path order, in which every subtree is one contiguous run: build each map once, bottom up,
        // instead of copying the spine for every row.
        var open = new List<(string Key, ImmutableSortedDictionary<string, TreeValue>.Builder Children)>
        {
            (string.Empty, ImmutableSortedDictionary.CreateBuilder<string, TreeValue>(TreeKey.Comparer, ReferenceEqualityComparer.Instance)),
        };
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT path, value FROM nodes ORDER BY path";
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            var text = reader.GetString(0);
            var segments = TreePath.Parse(text).Segments;
            var row = TreeBinary.Decode((byte[])reader.GetValue(1));
            if (segments.Length == 0)
            {
                continue;
            }
            if (row.IsMap)
            {
                mapRows.Add(text);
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
            open[^1].Children[segments[^1]] = row;
        }
        Close(open, 1);
        folded = TreeValue.FromChildren(open[0].Children.ToImmutable());
        current = folded;
        unfolded.Clear();
        loggedBatches = 0;
        loggedBytes = 0;
        foreach (var bytes in log.ReadAll())
        {
            var writes = CommitLogCodec.Decode(bytes);
            foreach (var (path, value) in writes)
            {
                current = TreeValue.SetAt(current, path, value);
            }
            Logged(writes, bytes.Length);
        }
        return current;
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

    private void Execute(string sql, SqliteTransaction? transaction = null)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private object? Scalar(string sql, SqliteTransaction? transaction = null)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    public void Dispose()
    {
        deleteExact.Dispose();
        deleteBelow.Dispose();
        deleteAll.Dispose();
        insert.Dispose();
        log.Dispose();
        connection.Dispose();
    }
}
