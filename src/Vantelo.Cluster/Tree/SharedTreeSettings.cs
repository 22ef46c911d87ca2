using Vantelo.Backend.TreeDb;
using Vantelo.Backend.TreeDb.Storage;

namespace Vantelo.Cluster.Tree;

/// <summary>The store of the tree the cluster shares, opened by whichever node the owner is placed on.</summary>
public sealed record SharedTreeSettings
{
    /// <summary>The PostgreSQL connection string of the tree's store (the same store a single server opens with --postgres).</summary>
    public required string ConnectionString { get; init; }

    public PostgresDurability Durability { get; init; } = PostgresDurability.Process;

    /// <summary>The database's rules, indexes, history locations and seed.</summary>
    public TreeDatabaseOptions TreeOptions { get; init; } = new();

    public TimeProvider Time { get; init; } = TimeProvider.System;
}
