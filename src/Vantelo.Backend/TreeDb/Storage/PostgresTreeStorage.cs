using Npgsql;
using Vantelo.Protocol.Tree;

namespace Vantelo.Backend.TreeDb.Storage;

/// <summary>The server's shared store: the tree as rows of one PostgreSQL table, one per written subtree, keyed by path.</summary>
/// <remarks>
/// The tables live in the first schema of the connection's search path (set "Search Path" in the connection string to
/// keep several trees in one database): <c>tree_nodes</c> holds the rows (path text in byte order, <c>COLLATE "C"</c>,
/// so every subtree is one range of keys, and the tree value's binary encoding) and <c>tree_layout</c> the layout
/// number and the history locations the rows' <c>cold</c> flags were set for. Each commit is one PostgreSQL
/// transaction, sent with all its row changes in one round trip, and returns once the server has committed it; what
/// that survives is the <see cref="PostgresDurability"/> the store is opened with.
/// <para>
/// Opened with <see cref="Load()"/>, the store keeps the tree as committed and cuts rows against it
/// (<see cref="TreeRowCutter"/>). Opened with <see cref="Load(IReadOnlyList{TreeLocationPattern})"/> it keeps nothing:
/// the rows inside history locations' children are flagged cold and left out of the load (a partial index on the warm
/// rows makes that independent of how many there are), reads go to the rows, and a commit first reads the rows above
/// its paths (one more round trip) to know which it must split.
/// </para>
/// <para>
/// The tree lives in this process's memory, so only one process may write it: the store holds a session advisory lock
/// on its schema for as long as it is open, and a second store on the same schema is refused.
/// </para>
/// <code>
/// using var storage = new PostgresTreeStorage("Host=/run/postgresql;Database=vantelo;Username=vantelo");
/// using var db = TreeDatabase.Open(storage, TimeProvider.System);
/// </code>
/// </remarks>
public sealed partial class PostgresTreeStorage : ITreeStorage
{
    /// <summary>The layout this build writes, kept in <c>tree_layout</c>.</summary>
    /// <remarks>
    /// 1: a row per written subtree in <c>tree_nodes</c>; 2: the same rows with a cold flag, and the history locations in
    /// <c>tree_layout</c>; 3: index rows of the history locations in <c>tree_index</c> (an older build would commit
    /// without keeping them).
    /// </remarks>
    public const int FormatVersion = 3;

    /// <summary>The first key of the advisory lock every store takes; the second is the hash of its schema's name.</summary>
    private const string LockSpace = "vantelo tree";

    /// <summary>How long an open waits for the lock of a session that is going away.</summary>
    private const int LockWaitMilliseconds = 3000;

    private const string LayoutSchema = "CREATE TABLE IF NOT EXISTS tree_layout (version integer NOT NULL)";
    private const string NodesSchema = "CREATE TABLE IF NOT EXISTS tree_nodes (path text COLLATE \"C\" PRIMARY KEY, value bytea NOT NULL)";

    /// <summary>What layout 2 adds to layout 1 (and to a new store): cold flags, the warm rows' index, the history locations.</summary>
    private const string Layout2 = "ALTER TABLE tree_nodes ADD COLUMN IF NOT EXISTS cold boolean NOT NULL DEFAULT false;"
        + "CREATE INDEX IF NOT EXISTS tree_nodes_warm ON tree_nodes (path) WHERE NOT cold;"
        + "ALTER TABLE tree_layout ADD COLUMN IF NOT EXISTS history text NOT NULL DEFAULT ''";

    private readonly NpgsqlConnection connection;
    private readonly TreeRowCutter cutter = new();

    /// <summary>The tree as stored; a commit without the trees before and after it applies its writes to this.</summary>
    private TreeValue? current;

    private bool loaded;

    /// <summary>Opens the store the connection string names, creating its tables in an empty schema.</summary>
    /// <exception cref="TreeDatabaseException">The server cannot be reached, another process holds the store, or its layout is newer.</exception>
    public PostgresTreeStorage(string connectionString, PostgresDurability durability = PostgresDurability.Process)
    {
        ArgumentException.ThrowIfNullOrEmpty(connectionString);
        NpgsqlConnectionStringBuilder builder;
        try
        {
            builder = new NpgsqlConnectionStringBuilder(connectionString);
        }
        catch (ArgumentException ex)
        {
            // The message of a malformed string may quote it, password and all.
            throw new TreeDatabaseException("The PostgreSQL connection string is not valid.", new ArgumentException(ex.GetType().Name));
        }
        // The advisory lock belongs to the session: a pooled connection would keep it past Dispose.
        builder.Pooling = false;
        if (builder.MaxAutoPrepare == 0)
        {
            // Every commit sends the same few statements: parsed and planned once, they cost a bind and an execute.
            builder.MaxAutoPrepare = 32;
        }
        Description = Describe(builder);
        connection = new NpgsqlConnection(builder.ConnectionString);
        vacuumConnection = builder.ConnectionString;
        try
        {
            connection.Open();
            if (durability == PostgresDurability.Process)
            {
                // The commit is in the server's memory, which outlives this process; its disk follows within moments.
                Execute("SET synchronous_commit = off");
            }
            Lock();
            PrepareLayout();
        }
        catch (NpgsqlException ex)
        {
            connection.Dispose();
            throw new TreeDatabaseException("The tree store " + Description + " could not be opened: " + ex.Message, ex);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>Where the store is, for logs and messages: server, database, user and search path, never the password.</summary>
    public string Description { get; }

    /// <summary>Names the store without anything secret in the connection string.</summary>
    public static string Describe(NpgsqlConnectionStringBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        var text = "\"" + (builder.Host ?? "localhost") + ":" + builder.Port + "/" + (builder.Database ?? builder.Username ?? string.Empty) + "\"";
        if (!string.IsNullOrEmpty(builder.Username))
        {
            text += " as " + builder.Username;
        }
        if (!string.IsNullOrEmpty(builder.SearchPath))
        {
            text += " (schema " + builder.SearchPath + ")";
        }
        return text;
    }

    /// <summary>Takes the store's advisory lock for this session, or fails when another session holds it.</summary>
    /// <remarks>
    /// A session whose process was killed holds the lock until the server has noticed its socket close, which on a
    /// busy server can take a moment after the process is gone; an open waits for the lock a few seconds first.
    /// </remarks>
    private void Lock()
    {
        if (Scalar("SELECT current_schema()") is not string schema)
        {
            throw new TreeDatabaseException("The tree store " + Description + " has no schema to keep its tables in: the search path names none that exists.");
        }
        Execute("SET lock_timeout = " + LockWaitMilliseconds);
        try
        {
            using var command = new NpgsqlCommand("SELECT pg_advisory_lock(hashtext($1), hashtext($2))", connection);
            command.Parameters.AddWithValue(LockSpace);
            command.Parameters.AddWithValue(schema);
            command.ExecuteNonQuery();
        }
        catch (PostgresException ex) when (ex.SqlState == PostgresErrorCodes.LockNotAvailable)
        {
            throw new TreeDatabaseException("The tree store " + Description + " is in use by another process.");
        }
        Execute("RESET lock_timeout");
    }

    /// <summary>Creates the tables of a new store, or checks that the layout is one this build reads.</summary>
    private void PrepareLayout()
    {
        using var transaction = connection.BeginTransaction();
        Execute(LayoutSchema, transaction);
        var version = Scalar("SELECT max(version) FROM tree_layout", transaction);
        if (version is int stored && stored > FormatVersion)
        {
            throw new TreeDatabaseException("The tree store " + Description + " has layout " + stored
                + ", newer than the layout " + FormatVersion + " this build reads; nothing was changed.");
        }
        Execute(NodesSchema, transaction);
        Execute(Layout2, transaction);
        Execute(Layout3, transaction);
        if (version is not int)
        {
            using var insert = new NpgsqlCommand("INSERT INTO tree_layout (version) VALUES ($1)", connection, transaction);
            insert.Parameters.AddWithValue(FormatVersion);
            insert.ExecuteNonQuery();
        }
        else
        {
            Execute("UPDATE tree_layout SET version = " + FormatVersion, transaction);
        }
        coldPatterns = ParsePatterns(Scalar("SELECT history FROM tree_layout", transaction) as string);
        indexedMarker = Scalar("SELECT indexed FROM tree_layout", transaction) as string ?? string.Empty;
        transaction.Commit();
    }

    public TreeValue? Load()
    {
        rowMode = false;
        cutter.Clear();
        var rows = new TreeRowAssembler();
        try
        {
            DropIndexes();
            using var select = new NpgsqlCommand("SELECT path, value FROM tree_nodes ORDER BY path", connection);
            using var reader = select.ExecuteReader();
            while (reader.Read())
            {
                var path = reader.GetString(0);
                var row = TreeBinary.Decode(reader.GetFieldValue<byte[]>(1));
                cutter.Loaded(path, row);
                rows.Add(path, row);
            }
        }
        catch (NpgsqlException ex)
        {
            throw new TreeDatabaseException("The tree store " + Description + " could not be read: " + ex.Message, ex);
        }
        current = rows.Finish();
        loaded = true;
        return current;
    }

    /// <remarks>
    /// This store keeps the tree as committed in memory (the rows are cut against it), so a read is answered from there:
    /// it sees every returned commit and costs no round trip, though it bounds no memory yet.
    /// </remarks>
    public TreeValue? Read(TreePath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return rowMode ? ReadRows(path) : current?.Get(path);
    }

    /// <summary>An ordered read: from the index rows when an index over a history location serves it, else from <see cref="Read"/>.</summary>
    public IReadOnlyList<TreeChild> ReadChildren(TreePath parent, TreeQuery query)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(query);
        return IndexServing(parent, query) is { } definition ? ReadIndexed(definition, parent, query) : query.Evaluate(Read(parent));
    }

    private void Execute(string sql, NpgsqlTransaction? transaction = null)
    {
        using var command = new NpgsqlCommand(sql, connection, transaction);
        command.ExecuteNonQuery();
    }

    private object? Scalar(string sql, NpgsqlTransaction? transaction = null)
    {
        using var command = new NpgsqlCommand(sql, connection, transaction);
        var value = command.ExecuteScalar();
        return value is DBNull ? null : value;
    }

    public void Dispose()
    {
        // Closing the session releases its advisory lock, but only once the server has seen it close; released here,
        // the lock is free when this returns, for the next open in this or another process.
        StopBehind();
        StopVacuum();
        try
        {
            if (connection.State == System.Data.ConnectionState.Open)
            {
                Execute("SELECT pg_advisory_unlock_all()");
            }
        }
        catch (Exception ex) when (ex is NpgsqlException or InvalidOperationException)
        {
            // A broken connection holds nothing the server will not drop.
        }
        connection.Dispose();
    }
}
