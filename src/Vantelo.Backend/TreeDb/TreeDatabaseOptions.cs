using Microsoft.Extensions.Logging;
using Vantelo.Backend.TreeDb.Rules;

namespace Vantelo.Backend.TreeDb;

/// <summary>Settings of one database instance.</summary>
public sealed record TreeDatabaseOptions
{
    /// <summary>The access rules for user sessions; the game's table by default.</summary>
    public TreeRules Rules { get; init; } = TreeRules.Game;

    /// <summary>Indexes kept for every matching location from its first write; other orderings get an index at their first query.</summary>
    public IReadOnlyList<TreeIndexDefinition> Indexes { get; init; } = GameIndexes.Table;

    /// <summary>Where listener failures are reported; nothing is logged when null.</summary>
    public ILogger? Logger { get; init; }

    /// <summary>Optimistic attempts of a transaction before it runs under the write lock, so it always finishes.</summary>
    public int OptimisticTransactionAttempts { get; init; } = 8;
}
