using Vantelo.Backend.TreeDb.Rules;
using Vantelo.Backend.TreeDb.Storage;
using Vantelo.Backend.TreeDb.Watching;
using Vantelo.Protocol.Tree;

namespace Vantelo.Backend.TreeDb;

/// <summary>The realtime tree database: one immutable tree, durable writes, sorted indexes, listeners and access rules.</summary>
/// <remarks>
/// Every caller works through a <see cref="TreeSession"/> (one per connection) that carries its identity; user sessions
/// are checked against <see cref="TreeRules"/>, the <see cref="Server"/> session is not. Writes are serialised, stored
/// before they are acknowledged, and then announced to listeners in commit order. Reads are lock-free snapshots.
/// Listener calls run synchronously on a writing thread: keep them short and hand work elsewhere.
/// <code>
/// using var db = TreeDatabase.CreateInMemory(timeProvider);          // or TreeDatabase.Open(dataDir, timeProvider)
/// var server = db.Server;
/// server.Set("LatestVersion/Android", TreeValue.Of("13052020"));
/// using var seen = server.ListenChildAdded("WaitingQ", null, child => Console.WriteLine(child.Key));
/// var key = server.Push("Tables/Tables6P/t1/GamePlay", TreeValue.Map(("type", TreeValue.Of("joining")), ("index", TreeValue.Of(1L))));
/// server.Update("", [new("ActivePlayers/Tables6P/u1/table", TreeValue.Of("t1")), new("WaitingQ/u1", null)]);
/// var result = server.RunTransaction("Timestamp", _ => TreeTransactionStep.Commit(TreeValue.ServerTime));
/// var top = server.Query("LeaderboardNew/Daily", TreeQuery.ByChild("score").LastN(100));
/// var user = db.OpenSession(TreeIdentity.User(uid));                 // rules apply; Dispose runs its on-disconnect removals
/// </code>
/// </remarks>
public sealed partial class TreeDatabase : IDisposable
{
    private readonly object writeLock = new();
    private readonly ITreeStorage storage;
    private readonly TreeDatabaseOptions options;
    private readonly WatchNode watchRoot = new(null, string.Empty, TreePath.Root);
    private readonly EventDispatcher events;
    private volatile TreeValue? root;
    private bool disposed;

    /// <summary>Opens a database over <paramref name="storage"/>, loading what it holds.</summary>
    public TreeDatabase(ITreeStorage storage, TimeProvider time, TreeDatabaseOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(storage);
        ArgumentNullException.ThrowIfNull(time);
        this.storage = storage;
        this.options = options ?? new TreeDatabaseOptions();
        Time = time;
        PushKeys = new PushKeyGenerator(time);
        events = new EventDispatcher(this.options.Logger);
        storage.DeclareIndexes(this.options.Indexes);
        root = HasHistory ? storage.Load(this.options.HistoryLocations) : storage.Load();
        lock (writeLock)
        {
            EnsureDeclaredIndexes([new TreeWrite(TreePath.Root, root)]);
        }
        Server = new TreeSession(this, TreeIdentity.Server);
    }

    /// <summary>A database that keeps nothing on disk.</summary>
    public static TreeDatabase CreateInMemory(TimeProvider time, TreeDatabaseOptions? options = null) =>
        new(new MemoryTreeStorage(), time, options);

    /// <summary>Opens (or creates) the SQLite store in <paramref name="dataDirectory"/>; a new store gets the options' seed.</summary>
    public static TreeDatabase Open(string dataDirectory, TimeProvider time, TreeDatabaseOptions? options = null,
        SqliteDurability durability = SqliteDurability.Process) =>
        Open(SqliteTreeStorage.OpenDirectory(dataDirectory, durability, options?.Logger), time, options);

    /// <summary>Opens a database over <paramref name="storage"/>, which it then owns; a new store gets the operator's seed.</summary>
    public static TreeDatabase Open(ITreeStorage storage, TimeProvider time, TreeDatabaseOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(storage);
        TreeDatabase db;
        try
        {
            db = new TreeDatabase(storage, time, options);
        }
        catch
        {
            // A store that cannot be read must not stay locked by this process.
            storage.Dispose();
            throw;
        }
        db.SeedIfEmpty();
        return db;
    }

    /// <summary>Writes the options' seed when the tree is empty.</summary>
    public void SeedIfEmpty()
    {
        lock (writeLock)
        {
            if (root is not null)
            {
                return;
            }
        }
        if (options.Seed.Count > 0)
        {
            Server.WriteAll(options.Seed);
        }
    }

    /// <summary>The clock that server-time placeholders and push keys read.</summary>
    public TimeProvider Time { get; }

    /// <summary>The privileged session of the server side: never checked, never disconnected.</summary>
    public TreeSession Server { get; }

    /// <summary>The generator of chronological keys shared by all sessions, so keys sort in creation order database-wide.</summary>
    public PushKeyGenerator PushKeys { get; }

    /// <summary>The access rules for user sessions.</summary>
    public TreeRules Rules => options.Rules;

    /// <summary>The whole tree as of now (a snapshot; never changes).</summary>
    /// <remarks>With history locations this reads the whole store: for tests and tools, not for serving.</remarks>
    public TreeValue? Snapshot
    {
        get
        {
            if (!HasHistory)
            {
                return root;
            }
            lock (writeLock)
            {
                return storage.Read(TreePath.Root);
            }
        }
    }

    /// <summary>Opens a connection for <paramref name="identity"/>; it starts online.</summary>
    public TreeSession OpenSession(TreeIdentity identity) => new(this, identity);

    /// <summary>The server's current time in milliseconds since the Unix epoch.</summary>
    public long ServerTimeMillis() => Time.GetUtcNow().ToUnixTimeMilliseconds();

    internal TreeValue? Read(TreeSession session, TreePath path)
    {
        var snapshot = root;
        CheckRead(session, path, snapshot);
        if (!MayBeIncomplete(path))
        {
            return View(session, path, snapshot, snapshot?.Get(path));
        }
        lock (writeLock)
        {
            var value = ReadExactLocked(path);
            TrimHistory();
            return View(session, path, snapshot, value);
        }
    }

    internal IReadOnlyList<TreeChild> Query(TreeSession session, TreePath path, TreeQuery query)
    {
        lock (writeLock)
        {
            var snapshot = root;
            CheckRead(session, path, snapshot);
            if (MayBeIncomplete(path))
            {
                return ViewRows(session, path, snapshot, QueryHistoryLocked(path, query));
            }
            var parent = snapshot?.Get(path);
            if (parent is not { IsMap: true })
            {
                return [];
            }
            if (query.IsDefault)
            {
                return ViewRows(session, path, snapshot, [.. parent.Children.Select(c => new TreeChild(c.Key, c.Value))]);
            }
            var index = IndexForRead(watchRoot.Descend(path), query, parent);
            return ViewRows(session, path, snapshot, Rows(parent, index.Window(query)));
        }
    }

    /// <summary>What the session's user is given of a value the rules let him read.</summary>
    private TreeValue? View(TreeSession session, TreePath path, TreeValue? snapshot, TreeValue? value) =>
        session.Identity.IsServer ? value : options.Rules.View(session.Identity, path, snapshot, value);

    /// <summary>The rows as the session's user is given them; a row he is given nothing of is left out.</summary>
    private IReadOnlyList<TreeChild> ViewRows(TreeSession session, TreePath path, TreeValue? snapshot, IReadOnlyList<TreeChild> rows)
    {
        if (session.Identity.IsServer)
        {
            return rows;
        }
        var seen = new List<TreeChild>(rows.Count);
        foreach (var row in rows)
        {
            var value = options.Rules.View(session.Identity, path.Child(row.Key), snapshot, row.Value);
            if (value is not null)
            {
                seen.Add(ReferenceEquals(value, row.Value) ? row : new TreeChild(row.Key, value));
            }
        }
        return seen;
    }

    /// <summary>A query at a location memory may hold only part of; the caller holds the write lock.</summary>
    private IReadOnlyList<TreeChild> QueryHistoryLocked(TreePath path, TreeQuery query)
    {
        IReadOnlyList<TreeChild> rows;
        if (HistoryChildDepth(path) == 0 && !IsWatchedExact(path))
        {
            // A history location or one above it: the store answers from its indexes, nothing is loaded.
            if (!query.IsDefault && !IsDeclared(path, query) && scannedOrderings.Add((path, ChildIndex.KeyOf(query))))
            {
                // The store has no index rows for this ordering and reads every child for it.
                IndexesBuiltOnRead++;
            }
            rows = storage.ReadChildren(path, query);
        }
        else
        {
            // Inside a history child, which is small, or where a listener holds everything: no index is kept for a read
            // alone, so nothing stays pinned by it.
            var parent = ReadExactLocked(path);
            rows = query.IsDefault
                ? (parent is { IsMap: true } ? [.. parent.Children.Select(c => new TreeChild(c.Key, c.Value))] : [])
                : query.Evaluate(parent);
        }
        TrimHistory();
        return rows;
    }

    /// <summary>History locations and orderings the store was asked for without an index of them.</summary>
    private readonly HashSet<(TreePath Path, string Ordering)> scannedOrderings = [];

    private bool IsDeclared(TreePath path, TreeQuery query)
    {
        var ordering = ChildIndex.KeyOf(query);
        foreach (var definition in options.Indexes)
        {
            if (definition.Segments.Count == path.Depth && definition.MatchesPrefix(path, path.Depth)
                && string.Equals(ChildIndex.KeyOf(definition.Query), ordering, StringComparison.Ordinal))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>How many times a query or listener found no index for its ordering and had to build one from the children.</summary>
    public int IndexesBuiltOnRead { get; private set; }

    private ChildIndex IndexForRead(WatchNode node, TreeQuery query, TreeValue? parent)
    {
        if (!node.Indexes.ContainsKey(ChildIndex.KeyOf(query)) && parent is { IsMap: true })
        {
            IndexesBuiltOnRead++;
        }
        return node.IndexFor(query, parent);
    }

    private static List<TreeChild> Rows(TreeValue? parent, List<string> keys)
    {
        var rows = new List<TreeChild>(keys.Count);
        foreach (var key in keys)
        {
            rows.Add(new TreeChild(key, parent!.Child(key)!));
        }
        return rows;
    }

    private void CheckRead(TreeSession session, TreePath path, TreeValue? snapshot)
    {
        session.ThrowIfOffline();
        if (!session.Identity.IsServer && !options.Rules.CanRead(session.Identity, path, snapshot))
        {
            throw new TreeAccessDeniedException("read", path.ToString());
        }
    }

    public void Dispose()
    {
        lock (writeLock)
        {
            if (disposed)
            {
                return;
            }
            disposed = true;
            storage.Dispose();
        }
    }
}
