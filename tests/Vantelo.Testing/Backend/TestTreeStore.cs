using Npgsql;
using Vantelo.Backend.TreeDb;
using Vantelo.Backend.TreeDb.Storage;
using Vantelo.GameServer.Configuration;
using Xunit;

namespace Vantelo.Testing.Backend;

/// <summary>The durable stores the tree database runs on; suites that must hold for each take one as a parameter.</summary>
public enum TreeStoreKind
{
    Sqlite,
    Postgres,
}

/// <summary>A fresh, empty store of one kind for one test: a temporary directory, or a PostgreSQL schema of its own.</summary>
/// <remarks>
/// PostgreSQL comes from the connection string in <see cref="ConnectionVariable"/> (<c>.ci/run</c> starts a throw-away
/// cluster and sets it); without it, <see cref="Create"/> skips the test and says why.
/// </remarks>
public sealed class TestTreeStore : IDisposable
{
    /// <summary>The environment variable holding the connection string of a database the tests may create schemas in.</summary>
    public const string ConnectionVariable = "VANTELO_POSTGRES";

    private readonly TempDirectory directory = new("vantelo-store");
    private readonly string? schema;
    private readonly string? adminConnection;

    // The test cluster shares the machine with every other build and suite: a statement that waits its turn for the
    // disk or a processor must not fail the test where the driver's default of 30 s (15 s to connect) runs out.
    private const int PatientCommandSeconds = 180;
    private const int PatientConnectSeconds = 60;

    private TestTreeStore(TreeStoreKind kind, string? adminConnection)
    {
        Kind = kind;
        this.adminConnection = adminConnection is null ? null : Patient(new NpgsqlConnectionStringBuilder(adminConnection)).ConnectionString;
        if (this.adminConnection is not null)
        {
            schema = "t_" + Guid.NewGuid().ToString("N");
            Admin("CREATE SCHEMA " + schema);
            ConnectionString = Patient(new NpgsqlConnectionStringBuilder(this.adminConnection) { SearchPath = schema }).ConnectionString;
        }
    }

    private static NpgsqlConnectionStringBuilder Patient(NpgsqlConnectionStringBuilder builder)
    {
        builder.CommandTimeout = Math.Max(builder.CommandTimeout, PatientCommandSeconds);
        builder.Timeout = Math.Max(builder.Timeout, PatientConnectSeconds);
        return builder;
    }

    public TreeStoreKind Kind { get; }

    /// <summary>A data directory of the test's own (the SQLite store's, and room for whatever else a test keeps on disk).</summary>
    public string DataDirectory => directory.Path;

    /// <summary>The connection string of the test's own schema, for a PostgreSQL store.</summary>
    public string? ConnectionString { get; }

    /// <summary>The database to create schemas in, or null (with the reason) when none is configured.</summary>
    public static string? PostgresConnection => Environment.GetEnvironmentVariable(ConnectionVariable) is { Length: > 0 } text ? text : null;

    /// <summary>A fresh store of <paramref name="kind"/>; skips the test when it needs PostgreSQL and none is configured.</summary>
    public static TestTreeStore Create(TreeStoreKind kind)
    {
        SkipUnlessConfigured(kind);
        return new TestTreeStore(kind, kind == TreeStoreKind.Sqlite ? null : PostgresConnection);
    }

    /// <summary>
    /// Skips the test when <paramref name="kind"/> needs PostgreSQL and none is configured. A property calls it before
    /// sampling: a skip thrown inside the property would be reported as the property failing.
    /// </summary>
    public static void SkipUnlessConfigured(TreeStoreKind kind)
    {
        if (kind == TreeStoreKind.Postgres && PostgresConnection is null)
        {
            Assert.Skip("PostgreSQL is not configured: set " + ConnectionVariable + " to a connection string (bash .ci/run starts a throw-away cluster and sets it)");
        }
    }

    /// <summary>Opens the store again (a new process would do the same).</summary>
    /// <param name="foldAfterBatches">For SQLite, how many logged batches the next commit folds into the rows.</param>
    public ITreeStorage OpenStorage(int? foldAfterBatches = null) => Kind == TreeStoreKind.Sqlite
        ? foldAfterBatches is { } batches
            ? new SqliteTreeStorage(Path.Combine(directory.Path, SqliteTreeStorage.FileName)) { FoldAfterBatches = batches }
            : SqliteTreeStorage.OpenDirectory(directory.Path)
        : new PostgresTreeStorage(ConnectionString!);

    /// <summary>A database over the store with the game's rules, indexes and seed (unless <paramref name="options"/> say otherwise), as the server opens it.</summary>
    public TreeDatabase Open(TimeProvider time, TreeDatabaseOptions? options = null) =>
        TreeDatabase.Open(OpenStorage(), time, options ?? GameTreeOptions.Default);

    /// <summary>The paths of the stored rows, in order, read past a closed store.</summary>
    /// <param name="cold">For PostgreSQL, only the rows whose cold flag (left out of a partial load) is this.</param>
    public List<string> RowPaths(bool? cold = null)
    {
        if (Kind == TreeStoreKind.Sqlite)
        {
            return StoreRows.Read(Path.Combine(directory.Path, SqliteTreeStorage.FileName));
        }
        using var connection = new NpgsqlConnection(ConnectionString);
        connection.Open();
        using var command = new NpgsqlCommand(cold switch
        {
            null => "SELECT path FROM tree_nodes ORDER BY path",
            true => "SELECT path FROM tree_nodes WHERE cold ORDER BY path",
            false => "SELECT path FROM tree_nodes WHERE NOT cold ORDER BY path",
        }, connection);
        using var reader = command.ExecuteReader();
        var rows = new List<string>();
        while (reader.Read())
        {
            rows.Add(reader.GetString(0));
        }
        return rows;
    }

    /// <summary>Runs <paramref name="sql"/> in the test's own schema, outside any store (to arrange what a store then finds).</summary>
    public void Execute(string sql)
    {
        using var connection = new NpgsqlConnection(ConnectionString);
        connection.Open();
        using var command = new NpgsqlCommand(sql, connection);
        command.ExecuteNonQuery();
    }

    private void Admin(string sql)
    {
        using var connection = new NpgsqlConnection(adminConnection);
        connection.Open();
        using var command = new NpgsqlCommand(sql, connection);
        command.ExecuteNonQuery();
    }

    public void Dispose()
    {
        directory.Dispose();
        if (schema is not null)
        {
            Admin("DROP SCHEMA IF EXISTS " + schema + " CASCADE");
        }
    }
}
