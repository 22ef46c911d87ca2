using Vantelo.Backend.TreeDb;
using Vantelo.GameServer.Configuration;

namespace Vantelo.Benchmarks.Backend;

/// <summary>Creates and removes the databases the benchmarks use.</summary>
internal sealed class TreeDbBenchmarkDatabase : IDisposable
{
    private readonly string? directory;

    public TreeDbBenchmarkDatabase(TreeDbBenchmarkStore store)
    {
        if (store == TreeDbBenchmarkStore.Sqlite)
        {
            directory = Path.Combine(Path.GetTempPath(), "vantelo-bench-" + Guid.NewGuid().ToString("N"));
            Database = TreeDatabase.Open(directory, TimeProvider.System, GameTreeOptions.Default);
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
        if (directory is not null)
        {
            Directory.Delete(directory, recursive: true);
        }
    }
}
