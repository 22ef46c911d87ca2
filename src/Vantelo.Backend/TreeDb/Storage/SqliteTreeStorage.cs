using System.Globalization;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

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
/// commits go on into the other log, and a load replays what is still in the logs over the rows, older log first. The
/// store keeps in memory only the batches not yet folded: a read takes the rows and applies them on top.
/// </para>
/// <para>
/// A row holds a whole subtree (a pushed message, a stored hand, a leaf): the rows' paths never lie inside one another
/// and together hold the tree. A write below a row splits that row along the written path, so a large map written once
/// is never re-encoded for every later change inside it. A row never holds a history location or anything above one
/// (<see cref="Load(IReadOnlyList{TreeLocationPattern})"/>): each child of a history location is a row of its own or
/// several, so loading can leave all of them out by skipping one range, and reading one costs one lookup.
/// Descendants of a path "a/b" are exactly the rows from "a/b/" up to (not including) "a/b0", since '0' follows '/'.
/// </para>
/// <para>
/// For every declared index over a history location, the table "idx" keeps one row per child: the ordering, the
/// location, the child's ordering value and key as byte strings that sort in the tree's order
/// (<see cref="IndexSortKey"/>), and the key; the fold keeps them with the rows, in the same transaction.
/// </para>
/// </remarks>
public sealed partial class SqliteTreeStorage : ITreeStorage
{
    /// <summary>The file name inside the data directory.</summary>
    public const string FileName = "tree.db";

    /// <summary>What follows the database file's name in the names of its commit log files, before their number.</summary>
    public const string LogSuffix = "-commits";

    /// <summary>The layout this build writes, kept in the file's user version.</summary>
    /// <remarks>
    /// 1: a row per leaf; 2: a row per written subtree and a log table; 3: the same rows and two commit log files;
    /// 4: rows never above history, and index rows for the history locations' declared orderings.
    /// </remarks>
    public const int FormatVersion = 4;

    /// <summary>Logged while a data directory of an earlier layout is brought to this one.</summary>
    public const string ConvertingLog = "Converting the tree store to layout ";

    /// <summary>Logged once the conversion is done.</summary>
    public const string ConvertedLog = "Converted the tree store to layout ";

    private const int LogTableVersion = 2;

    private const string NodesSchema = "CREATE TABLE IF NOT EXISTS nodes (path TEXT PRIMARY KEY NOT NULL, value BLOB NOT NULL) WITHOUT ROWID";
    private const string IndexSchema = "CREATE TABLE IF NOT EXISTS idx (ordering TEXT NOT NULL, parent TEXT NOT NULL, ord BLOB NOT NULL, ksort BLOB NOT NULL, "
        + "key TEXT NOT NULL, PRIMARY KEY (ordering, parent, ord, ksort)) WITHOUT ROWID";
    private const string IndexKeySchema = "CREATE UNIQUE INDEX IF NOT EXISTS idx_key ON idx (ordering, parent, key)";
    private const string MetaSchema = "CREATE TABLE IF NOT EXISTS meta (name TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL) WITHOUT ROWID";
    private const string OldLeafTable = "leaves";

    private const int SqliteBusy = 5;

    /// <summary>How long opening waits for another process to let go of the file.</summary>
    private const int LockWaitSeconds = 1;

    /// <summary>Pages in the write-ahead log after which a commit copies them into the database file.</summary>
    private const int CheckpointPages = 8192;

    private readonly SqliteConnection connection;

    /// <summary>Held by whoever uses <see cref="connection"/>: the fold on its thread, or a read on the database's.</summary>
    private readonly object connectionLock = new();

    /// <summary>The layout the file had when opened, before <see cref="Load(IReadOnlyList{TreeLocationPattern})"/> brings it over.</summary>
    private long openedVersion;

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
            // The tree's live part is in this process's memory, so nobody else may write the file; holding the lock for
            // good also spares two lock calls per statement.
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
        FilePath = filePath;
    }

    /// <summary>The database file.</summary>
    public string FilePath { get; }

    /// <summary>Whether closing folds the logged batches into the rows, so the next open reads no log; a closed store's logs otherwise stay as a crash leaves them.</summary>
    public bool FoldOnClose { get; init; }

    /// <summary>Where the progress of a conversion is reported; nothing is logged when null.</summary>
    public ILogger? Logger { get; init; }

    /// <summary>Opens (or creates) the store in <paramref name="dataDirectory"/>.</summary>
    public static SqliteTreeStorage OpenDirectory(string dataDirectory, SqliteDurability durability = SqliteDurability.Process, ILogger? logger = null) =>
        new(Path.Combine(dataDirectory, FileName), durability) { Logger = logger, FoldOnClose = true };

    /// <summary>Creates the tables of a new file, or brings a file of a layout before 3 to 3; the step to 4 waits for the load.</summary>
    /// <exception cref="TreeDatabaseException">The file was written by a newer build.</exception>
    private void PrepareLayout(string filePath)
    {
        var version = Convert.ToInt64(Scalar("PRAGMA user_version"), CultureInfo.InvariantCulture);
        if (version > FormatVersion)
        {
            throw new TreeDatabaseException("The tree store \"" + filePath + "\" has layout " + version
                + ", newer than the layout " + FormatVersion + " this build reads; nothing was changed.");
        }
        var empty = Convert.ToInt64(Scalar("SELECT count(*) FROM sqlite_master"), CultureInfo.InvariantCulture) == 0;
        if (version == LogTableVersion)
        {
            MoveLogTableToFile();
            version = 3;
        }
        else if (version < LogTableVersion)
        {
            // Log files without the database they belong to hold nothing of this store.
            logs[0].Clear();
            logs[1].Clear();
            // Rows of single leaves are valid rows of the later layouts too, so they move over as they are.
            using var transaction = connection.BeginTransaction();
            Execute(NodesSchema, transaction);
            var hasLeafTable = Convert.ToInt64(Scalar("SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = '" + OldLeafTable + "'", transaction),
                CultureInfo.InvariantCulture) > 0;
            if (hasLeafTable)
            {
                Execute("INSERT INTO nodes (path, value) SELECT path, value FROM " + OldLeafTable, transaction);
                Execute("DROP TABLE " + OldLeafTable, transaction);
            }
            Execute("PRAGMA user_version = 3", transaction);
            transaction.Commit();
            version = 3;
        }
        using (var transaction = connection.BeginTransaction())
        {
            Execute(IndexSchema, transaction);
            Execute(IndexKeySchema, transaction);
            Execute(MetaSchema, transaction);
            if (empty)
            {
                // A new file has nothing to convert: it starts at this layout.
                Execute("PRAGMA user_version = " + FormatVersion.ToString(CultureInfo.InvariantCulture), transaction);
                version = FormatVersion;
            }
            transaction.Commit();
        }
        openedVersion = version;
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
        Execute("PRAGMA user_version = 3", transaction);
        transaction.Commit();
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
        if (FinishFold() && FoldOnClose && loaded && loggedBatches > 0)
        {
            try
            {
                // Folded now, the next open reads no log: opening takes the same short time however busy the last run was.
                FoldNow();
            }
            catch (Exception ex) when (ex is Microsoft.Data.Sqlite.SqliteException or IOException)
            {
                // The logs keep the batches; the next load folds them.
            }
        }
        DisposeCommands();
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
