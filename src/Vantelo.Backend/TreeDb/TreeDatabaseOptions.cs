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

    /// <summary>Locations whose children are history: written once, read rarely, kept in memory only while in use.</summary>
    /// <remarks>
    /// Their children are read from the store when asked for, stay while listened to or recently used, and are dropped
    /// again once they cost more than <see cref="HistoryBudgetBytes"/>; ordered reads of such a location are answered by
    /// the store's indexes. Access rules should not read history outside the location they guard: they see only what
    /// memory holds there. None by default: the host names its history.
    /// </remarks>
    public IReadOnlyList<TreeLocationPattern> HistoryLocations { get; init; } = [];

    /// <summary>Estimated memory the history children kept in memory may take before the least recently used are dropped.</summary>
    public long HistoryBudgetBytes { get; init; } = 64L << 20;

    /// <summary>Optimistic attempts of a transaction before it runs under the write lock, so it always finishes.</summary>
    public int OptimisticTransactionAttempts { get; init; } = 8;
}
