using Vantelo.Backend.TreeDb;
using Vantelo.GameServer.Configuration;
using Vantelo.Testing.Backend;

namespace Vantelo.Benchmarks.Backend;

/// <summary>Creates and removes the databases the benchmarks use.</summary>
internal sealed class TreeDbBenchmarkDatabase : IDisposable
{
    private readonly TestTreeStore? store;

    /// <param name="kind">Memory, or a durable store: SQLite, or PostgreSQL when <see cref="DurableStore"/> names one.</param>
    public TreeDbBenchmarkDatabase(TreeDbBenchmarkStore kind)
    {
        if (kind == TreeDbBenchmarkStore.Sqlite)
        {
            store = DurableStore.Create();
            Database = store.Open(TimeProvider.System);
        }
        else
        {
            Database = TreeDatabase.CreateInMemory(TimeProvider.System, GameTreeOptions.Default);
        }
    }

    public TreeDatabase Database { get; }

    public void Dispose()
    {
        Database.Dispose();
        store?.Dispose();
    }
}
