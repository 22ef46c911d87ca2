using Vantelo.Backend.TreeDb;
using Vantelo.Backend.TreeDb.Rules;
using Vantelo.Protocol.Tree;

namespace Vantelo.GameServer.Configuration;

/// <summary>The tree database as the game needs it: the game's access table, its indexes, its history and the seed of a new store.</summary>
/// <remarks>
/// Every host that opens the game's tree (the desktop's embedded backend, the network server, benchmarks and tests of the
/// game's data) opens it with these; the database itself knows nothing of the game.
/// <code>
/// using var tree = TreeDatabase.Open(dataDirectory, time, GameTreeOptions.Default with { Logger = logger });
/// </code>
/// </remarks>
public static class GameTreeOptions
{
    /// <summary>The operator's seed written into a new, empty database.</summary>
    public const string LatestVersionSeed = "13052020";

    /// <summary>The game's access rules for user sessions.</summary>
    public static TreeRules Rules { get; } = new(GameRules.Table);

    /// <summary>What a new, empty store starts with.</summary>
    public static IReadOnlyList<TreeWrite> Seed { get; } =
        [new(TreePath.Parse(TreePaths.LatestVersionAndroid), TreeValue.Of(LatestVersionSeed))];

    /// <summary>The game's rules, indexes, history and seed, nothing logged.</summary>
    public static TreeDatabaseOptions Default { get; } = new()
    {
        Rules = Rules,
        Indexes = GameIndexes.Table,
        HistoryLocations = GameHistory.Locations,
        Seed = Seed,
    };
}
