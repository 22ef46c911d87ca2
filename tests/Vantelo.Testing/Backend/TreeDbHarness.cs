using Microsoft.Extensions.Time.Testing;
using Vantelo.Backend.TreeDb;
using Vantelo.Backend.TreeDb.Rules;
using Vantelo.Backend.TreeDb.Storage;
using Vantelo.GameServer.Configuration;

namespace Vantelo.Testing.Backend;

/// <summary>An embedded tree database on a fake clock, with user sessions that close with it.</summary>
/// <remarks>
/// Dispose closes every session opened here and then fails if any listener is still registered, so a test that
/// forgets to remove its listeners fails even when its assertions passed.
/// </remarks>
public sealed class TreeDbHarness : IDisposable
{
    /// <summary>Where the fake clock starts: 2026-01-01 00:00 UTC.</summary>
    public static readonly DateTimeOffset Start = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private readonly List<TreeSession> sessions = [];
    private readonly TempDirectory? directory;

    private TreeDbHarness(TreeDatabase database, FakeTimeProvider time, TempDirectory? directory)
    {
        Database = database;
        Time = time;
        this.directory = directory;
    }

    public FakeTimeProvider Time { get; }

    public TreeDatabase Database { get; }

    public TreeSession Server => Database.Server;

    /// <summary>The data directory of an on-disk harness.</summary>
    public string? DataDirectory => directory?.Path;

    /// <summary>Every location the game writes except "Players", whose data access rules read from elsewhere.</summary>
    /// <remarks>As history with a budget of one byte, nearly everything is read from the store all the time.</remarks>
    public static readonly IReadOnlyList<TreeLocationPattern> EvictingEverything =
    [
        .. new[]
        {
            "LatestVersion", "PlayersData", "LastActivePlayer", "WaitingQ", "ChallengeQ", "BecomeProQ", "ActivePlayers", "Tables",
            "Timestamp", "NLHHands", "ChalProHands", "Challenges", "NLHHandScoreCounts", "BestNLHPlayers", "LeaderboardNew",
            "Leaderboard", "Tables/$/$/Chat", "PlayersData/$/NLHHands",
        }.Select(p => new TreeLocationPattern(p)),
    ];

    /// <summary>A database in memory with the game's rules (or <paramref name="rules"/>).</summary>
    /// <param name="rules">The access rules; the game's by default.</param>
    /// <param name="history">
    /// History locations kept under a budget of one byte, so their children are dropped after every operation and read
    /// back from the store: the same tests then show that cold data reads exactly like data in memory.
    /// </param>
    /// <param name="indexes">The declared indexes; the game's by default.</param>
    public static TreeDbHarness InMemory(TreeRules? rules = null, IReadOnlyList<TreeLocationPattern>? history = null,
        IReadOnlyList<TreeIndexDefinition>? indexes = null)
    {
        var time = new FakeTimeProvider(Start);
        var options = WithHistory(GameTreeOptions.Default with { Rules = rules ?? GameTreeOptions.Rules }, history, indexes);
        return new TreeDbHarness(TreeDatabase.CreateInMemory(time, options), time, null);
    }

    /// <summary><paramref name="options"/> with <paramref name="history"/> as history under a one-byte budget, or unchanged when null.</summary>
    public static TreeDatabaseOptions WithHistory(TreeDatabaseOptions options, IReadOnlyList<TreeLocationPattern>? history,
        IReadOnlyList<TreeIndexDefinition>? indexes = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (indexes is not null)
        {
            options = options with { Indexes = indexes };
        }
        return history is null ? options : options with { HistoryLocations = history, HistoryBudgetBytes = 1 };
    }

    /// <summary>A database on SQLite in a fresh temporary directory, folding its log into the rows every few commits.</summary>
    /// <remarks>The history and indexes are as for <see cref="InMemory"/>.</remarks>
    public static TreeDbHarness OnDiskFoldingOften(TreeRules? rules, IReadOnlyList<TreeLocationPattern>? history, IReadOnlyList<TreeIndexDefinition>? indexes)
    {
        var time = new FakeTimeProvider(Start);
        var options = WithHistory(GameTreeOptions.Default with { Rules = rules ?? GameTreeOptions.Rules }, history, indexes);
        var directory = new TempDirectory("vantelo-treedb");
        var storage = new SqliteTreeStorage(System.IO.Path.Combine(directory.Path, SqliteTreeStorage.FileName)) { FoldAfterBatches = 3 };
        return new TreeDbHarness(new TreeDatabase(storage, time, options), time, directory);
    }

    /// <summary>A database over <paramref name="store"/>, with <paramref name="history"/> as under <see cref="InMemory"/>.</summary>
    public static TreeDbHarness On(TestTreeStore store, TreeRules? rules = null, IReadOnlyList<TreeLocationPattern>? history = null,
        IReadOnlyList<TreeIndexDefinition>? indexes = null)
    {
        ArgumentNullException.ThrowIfNull(store);
        var time = new FakeTimeProvider(Start);
        var options = WithHistory(GameTreeOptions.Default with { Rules = rules ?? GameTreeOptions.Rules, Seed = [] }, history, indexes);
        return new TreeDbHarness(new TreeDatabase(store.OpenStorage(), time, options), time, null);
    }

    /// <summary>A database on SQLite in a fresh temporary directory.</summary>
    public static TreeDbHarness OnDisk(TreeRules? rules = null)
    {
        var time = new FakeTimeProvider(Start);
        var options = GameTreeOptions.Default with { Rules = rules ?? GameTreeOptions.Rules };
        var directory = new TempDirectory("vantelo-treedb");
        return new TreeDbHarness(TreeDatabase.Open(directory.Path, time, options), time, directory);
    }

    /// <summary>A session of the signed-in user <paramref name="uid"/>.</summary>
    public TreeSession User(string uid, string? socialId = null) => Open(TreeIdentity.User(uid, socialId));

    /// <summary>A session nobody has signed in to.</summary>
    public TreeSession Anonymous() => Open(TreeIdentity.Anonymous);

    private TreeSession Open(TreeIdentity identity)
    {
        var session = Database.OpenSession(identity);
        sessions.Add(session);
        return session;
    }

    public void Dispose()
    {
        foreach (var session in sessions)
        {
            session.Dispose();
        }
        var leaked = Database.ListenerCount;
        Database.Dispose();
        directory?.Dispose();
        if (leaked != 0)
        {
            throw new InvalidOperationException(leaked + " database listener(s) were left registered.");
        }
    }
}
