using Microsoft.Extensions.Logging;
using Vantelo.Backend.TreeDb.Rules;

namespace Vantelo.Backend.TreeDb;

/// <summary>Settings of one database instance.</summary>
public sealed record TreeDatabaseOptions
{
    /// <summary>The access rules for user sessions, given by the host; a user session may do nothing by default.</summary>
    public TreeRules Rules { get; init; } = TreeRules.DenyAll;

    /// <summary>Indexes kept for every matching location from its first write; other orderings get an index at their first query.</summary>
    public IReadOnlyList<TreeIndexDefinition> Indexes { get; init; } = [];

    /// <summary>The writes a new, empty store opened from a data directory starts with; none by default.</summary>
    public IReadOnlyList<TreeWrite> Seed { get; init; } = [];

    /// <summary>Where listener failures are reported; nothing is logged when null.</summary>
    public ILogger? Logger { get; init; }

    /// <summary>Optimistic attempts of a transaction before it runs under the write lock, so it always finishes.</summary>
    public int OptimisticTransactionAttempts { get; init; } = 8;
}
