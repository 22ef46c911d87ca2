using System.Collections.Immutable;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Vantelo.Protocol.Tree;

namespace Vantelo.Backend.TreeDb.Storage;

/// <summary>The embedded store: one SQLite file in write-ahead-log mode, one row per written subtree keyed by its path.</summary>
/// <remarks>
/// A commit appends its batch to one of two commit log files beside the database (<see cref="LogPath"/>). With
/// <see cref="SqliteDurability.Process"/> (the default) a committed write is in that file before
/// <see cref="Commit(IReadOnlyList{TreeWrite})"/> returns, so it survives the process being killed;
/// <see cref="SqliteDurability.Machine"/> also waits for the disk, so it survives a power cut as well, at the price of one
/// sync per commit.
/// <para>
/// Every so often the logged batches are folded into the rows in one SQLite transaction on a background thread while
/// commits go on into the other log (see <see cref="Commit(IReadOnlyList{TreeWrite}, TreeValue, TreeValue)"/>), and a
/// load replays what is still in the logs over the rows, older log first.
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

    /// <summary>What follows the database file's name in the names of its commit log files, before their number.</summary>
    public const string LogSuffix = "-commits";

    /// <summary>The layout this build writes, kept in the file's user version.</summary>
    /// <remarks>1: a row per leaf; 2: a row per written subtree and a log table; 3: the same rows and two commit log files.</remarks>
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
            // The lock comes first: the log files belong to whoever holds the database.
            Execute("BEGIN IMMEDIATE");
            Execute("COMMIT");
            logs[0] = new CommitLogFile(LogPath(filePath, 0), durability == SqliteDurability.Machine);
            logs[1] = new CommitLogFile(LogPath(filePath, 1), durability == SqliteDurability.Machine);
        }
        catch (SqliteException ex) when (ex.SqliteErrorCode == SqliteBusy)
        {
            connection.Dispose();
            throw new TreeDatabaseException("The tree store \"" + filePath + "\" is in use by another process.", ex);
        }
        catch
        {
            CloseLogs();
            connection.Dispose();
            throw;
        }
        try
        {
            PrepareLayout(filePath);
        }
        catch
        {
            CloseLogs();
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
        // Log files without the database they belong to hold nothing of this store.
        logs[0].Clear();
        logs[1].Clear();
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
        logs[1].Clear();
        logs[0].Start(1);
        using (var select = connection.CreateCommand())
        {
            select.CommandText = "SELECT writes FROM log ORDER BY seq";
            using var reader = select.ExecuteReader();
            while (reader.Read())
            {
                logs[0].Append(codec.Record((byte[])reader.GetValue(0)));
            }
        }
        logs[0].Sync();
        using var transaction = connection.BeginTransaction();
        Execute("DROP TABLE log", transaction);
        Execute("PRAGMA user_version = " + FormatVersion.ToString(CultureInfo.InvariantCulture), transaction);
        transaction.Commit();
    }

    public TreeValue? Load()
    {
        FinishFold();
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
        unfolded = [];
        foldingPaths = null;
        loggedBatches = 0;
        loggedBytes = 0;
        ReplayLogs();
        loaded = true;
        return current;
    }

    public TreeValue? Load(IReadOnlyList<TreeLocationPattern> partial) => StorageDefaults.WithoutChildren(Load(), partial);

    public TreeValue? Read(TreePath path) => loaded ? current?.Get(path) : throw new InvalidOperationException("Load the store before reading it.");

    public IReadOnlyList<TreeChild> ReadChildren(TreePath parent, TreeQuery query) => query.Evaluate(Read(parent));

    /// <summary>Replays both logs over the rows, older generation first, and leaves one of them taking new batches.</summary>
    private void ReplayLogs()
    {
        var batches = new[] { logs[0].ReadAll(), logs[1].ReadAll() };
        var first = logs[0].Generation <= logs[1].Generation || logs[1].Generation == 0 ? 0 : 1;
        if (logs[first].Generation == 0)
        {
            first = 1 - first;
        }
        foreach (var slot in new[] { first, 1 - first })
        {
            foreach (var bytes in batches[slot])
            {
                var writes = CommitLogCodec.Decode(bytes);
                foreach (var (path, value) in writes)
                {
                    current = TreeValue.SetAt(current, path, value);
                }
                Logged(writes, bytes.Length);
            }
        }
        var generation = Math.Max(logs[0].Generation, logs[1].Generation);
        if (logs[0].HasRecords && logs[1].HasRecords)
        {
            // Stopped while folding: fold both now, so the next fold again has a free log to move to.
            active = 1 - first;
            FoldNow(current);
            return;
        }
        active = logs[1].HasRecords ? 1 : 0;
        if (!logs[active].HasRecords)
        {
            logs[active].Start(generation + 1);
        }
        // The other log holds no record: at most a header of a switch a crash cut short.
        logs[1 - active].Clear();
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
        // A fold that fails here leaves its batches in the logs, where the next load finds them.
        FinishFold();
        deleteExact.Dispose();
        deleteBelow.Dispose();
        deleteAll.Dispose();
        insert.Dispose();
        CloseLogs();
        connection.Dispose();
    }

    private void CloseLogs()
    {
        foreach (var log in logs)
        {
            log?.Dispose();
        }
    }
}
