namespace Vantelo.Benchmarks.Backend;

/// <summary>Which storage a tree database benchmark runs on.</summary>
public enum TreeDbBenchmarkStore
{
    Memory,
    Sqlite,
}
