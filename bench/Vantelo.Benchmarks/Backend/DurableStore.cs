using Vantelo.Testing.Backend;

namespace Vantelo.Benchmarks.Backend;

/// <summary>Which durable store the benchmarks that persist use: SQLite, or PostgreSQL when one is named.</summary>
/// <remarks>
/// With <see cref="TestTreeStore.ConnectionVariable"/> set to a database they may create schemas in (for example a
/// cluster from <c>source .ci/postgres.sh &amp;&amp; pg_cluster_start durable</c>), every benchmark that persists keeps
/// its tree in a schema of its own there instead of in SQLite; run them once with it and once without to compare.
/// </remarks>
internal static class DurableStore
{
    public static TreeStoreKind Kind => TestTreeStore.PostgresConnection is null ? TreeStoreKind.Sqlite : TreeStoreKind.Postgres;

    /// <summary>The store's name for benchmark output.</summary>
    public static string Name => Kind == TreeStoreKind.Sqlite ? "SQLite" : "PostgreSQL";

    /// <summary>A fresh, empty store of that kind.</summary>
    public static TestTreeStore Create() => TestTreeStore.Create(Kind);
}
