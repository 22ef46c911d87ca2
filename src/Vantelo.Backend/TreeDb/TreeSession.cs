using Vantelo.Backend.TreeDb.Watching;
using Vantelo.Protocol.Tree;

namespace Vantelo.Backend.TreeDb;

/// <summary>One connection to the database, acting for one identity; every operation returns once it is durable.</summary>
/// <remarks>
/// Operations throw <see cref="TreeAccessDeniedException"/> when the rules refuse them, <see cref="TreeValidationException"/>
/// for a malformed path or value, and <see cref="TreeOfflineException"/> while the session is offline; nothing is
/// written in those cases. Going offline (or disposing) runs the session's on-disconnect removals; listeners stay
/// registered while offline and catch up when the session goes online again.
/// </remarks>
public sealed class TreeSession : IDisposable
{
    private readonly TreeDatabase database;
    private readonly HashSet<Listener> listeners = [];
    private readonly List<TreePath> onDisconnect = [];
    private volatile TreeIdentity identity;
    private volatile bool online = true;
    private volatile bool closed;

    internal TreeSession(TreeDatabase database, TreeIdentity identity)
    {
        this.database = database;
        this.identity = identity;
    }

    /// <summary>Who the session acts for; changes when its user signs in or out.</summary>
    public TreeIdentity Identity
    {
        get => identity;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(this, database.Server) && !value.IsServer)
            {
                throw new InvalidOperationException("The server session keeps its identity.");
            }
            identity = value;
        }
    }

    /// <summary>The database this session talks to.</summary>
    public TreeDatabase Database => database;

    /// <summary>Whether operations reach the database.</summary>
    public bool IsOnline => online && !closed;

    /// <summary>The value at <paramref name="path"/>, or null when nothing is stored there.</summary>
    public TreeValue? Get(string path) => Get(TreePath.Parse(path));

    /// <inheritdoc cref="Get(string)"/>
    public TreeValue? Get(TreePath path) => database.Read(this, path);

    /// <summary>The children of <paramref name="path"/> selected and ordered by <paramref name="query"/>, answered from an index.</summary>
    public IReadOnlyList<TreeChild> Query(string path, TreeQuery query) => Query(TreePath.Parse(path), query);

    /// <inheritdoc cref="Query(string, TreeQuery)"/>
    public IReadOnlyList<TreeChild> Query(TreePath path, TreeQuery query) => database.Query(this, path, query);

    /// <summary>Replaces the value at <paramref name="path"/>; null removes it.</summary>
    public void Set(string path, TreeValue? value) => Set(TreePath.Parse(path), value);

    /// <inheritdoc cref="Set(string, TreeValue?)"/>
    public void Set(TreePath path, TreeValue? value) => database.Write(this, [new TreeWrite(path, value)]);

    /// <summary>Writes each child (a key of one or more segments) below <paramref name="path"/>, all or none; other children stay.</summary>
    public void Update(string path, IEnumerable<KeyValuePair<string, TreeValue?>> children) => Update(TreePath.Parse(path), children);

    /// <inheritdoc cref="Update(string, IEnumerable{KeyValuePair{string, TreeValue}})"/>
    public void Update(TreePath path, IEnumerable<KeyValuePair<string, TreeValue?>> children) =>
        database.Write(this, TreeDatabase.UpdateWrites(path, children));

    /// <summary>Writes several locations anywhere in the tree as one atomic commit, in order.</summary>
    public void WriteAll(IReadOnlyList<TreeWrite> writes) => database.Write(this, writes);

    /// <summary>Writes as <see cref="WriteAll"/> but returns before the store has the batch: for the server's own stream of writes.</summary>
    /// <remarks>
    /// Readers and listeners see the writes at once; the store commits them in order, behind, before any later write
    /// is acknowledged, so a crash keeps a prefix of the writes and anything acknowledged after them keeps them too. When
    /// the store fails to keep one, every later write fails. A store whose commits are cheap commits before returning.
    /// </remarks>
    /// <exception cref="InvalidOperationException">This is not the server session: clients' writes are acknowledged.</exception>
    public void WriteBehind(IReadOnlyList<TreeWrite> writes)
    {
        if (!Identity.IsServer)
        {
            throw new InvalidOperationException("Only the server session writes without waiting for the store.");
        }
        database.Write(this, writes, behind: true);
    }

    /// <summary>Adds <paramref name="value"/> under a new chronological key below <paramref name="path"/>; returns the key.</summary>
    public string Push(string path, TreeValue value) => Push(TreePath.Parse(path), value);

    /// <inheritdoc cref="Push(string, TreeValue)"/>
    public string Push(TreePath path, TreeValue value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var key = NewPushKey();
        Set(path.Child(key), value);
        return key;
    }

    /// <summary>A new chronological key, later than every key made before it in this database.</summary>
    public string NewPushKey() => database.PushKeys.Next();

    /// <summary>Removes the value at <paramref name="path"/>.</summary>
    public void Remove(string path) => Set(path, null);

    /// <inheritdoc cref="Remove(string)"/>
    public void Remove(TreePath path) => Set(path, null);

    /// <summary>Runs <paramref name="update"/> on the current value until it commits without a conflicting write, or aborts.</summary>
    /// <remarks>The function may run several times and must read nothing but its argument and values fixed beforehand.</remarks>
    public TreeTransactionResult RunTransaction(string path, Func<TreeValue?, TreeTransactionStep> update) =>
        RunTransaction(TreePath.Parse(path), update);

    /// <inheritdoc cref="RunTransaction(string, Func{TreeValue, TreeTransactionStep})"/>
    public TreeTransactionResult RunTransaction(TreePath path, Func<TreeValue?, TreeTransactionStep> update) =>
        database.RunTransaction(this, path, update);

    /// <summary>Calls <paramref name="handler"/> with the value now and after every change, until the subscription is disposed.</summary>
    public TreeSubscription ListenValue(string path, Action<TreeValue?> handler) => ListenValue(TreePath.Parse(path), handler);

    /// <inheritdoc cref="ListenValue(string, Action{TreeValue})"/>
    public TreeSubscription ListenValue(TreePath path, Action<TreeValue?> handler) => database.ListenValue(this, path, handler);

    /// <summary>Calls <paramref name="handler"/> with the query's ordered result now and whenever it changes.</summary>
    public TreeSubscription ListenQuery(string path, TreeQuery query, Action<IReadOnlyList<TreeChild>> handler) =>
        database.ListenQuery(this, TreePath.Parse(path), query, handler);

    /// <inheritdoc cref="ListenQuery(string, TreeQuery, Action{IReadOnlyList{TreeChild}})"/>
    public TreeSubscription ListenQuery(TreePath path, TreeQuery query, Action<IReadOnlyList<TreeChild>> handler) =>
        database.ListenQuery(this, path, query, handler);

    /// <summary>Calls <paramref name="handler"/> for every child in the query's result now (in its order), then for each child entering it.</summary>
    /// <param name="query">Null for all children by key.</param>
    public TreeSubscription ListenChildAdded(string path, TreeQuery? query, Action<TreeChild> handler) =>
        database.ListenChildAdded(this, TreePath.Parse(path), query, handler);

    /// <inheritdoc cref="ListenChildAdded(string, TreeQuery?, Action{TreeChild})"/>
    public TreeSubscription ListenChildAdded(TreePath path, TreeQuery? query, Action<TreeChild> handler) =>
        database.ListenChildAdded(this, path, query, handler);

    /// <summary>Has the database remove <paramref name="path"/> when this session goes offline or closes.</summary>
    public void OnDisconnectRemove(string path) => OnDisconnectRemove(TreePath.Parse(path));

    /// <inheritdoc cref="OnDisconnectRemove(string)"/>
    public void OnDisconnectRemove(TreePath path)
    {
        database.CheckOnDisconnect(this, path);
        lock (onDisconnect)
        {
            if (!onDisconnect.Contains(path))
            {
                onDisconnect.Add(path);
            }
        }
    }

    /// <summary>Forgets the on-disconnect removal of <paramref name="path"/>.</summary>
    public void CancelOnDisconnect(string path)
    {
        var parsed = TreePath.Parse(path);
        lock (onDisconnect)
        {
            onDisconnect.Remove(parsed);
        }
    }

    /// <summary>Ends the connection: the on-disconnect removals run and later operations fail until <see cref="GoOnline"/>.</summary>
    public void GoOffline()
    {
        if (!online || closed)
        {
            return;
        }
        online = false;
        RunDisconnectRemovals();
    }

    /// <summary>Reconnects; listeners receive what changed while offline.</summary>
    public void GoOnline()
    {
        if (online || closed)
        {
            return;
        }
        online = true;
        database.Resync(this);
    }

    /// <summary>Closes the connection for good: on-disconnect removals run and every listener is removed.</summary>
    public void Dispose()
    {
        if (closed)
        {
            return;
        }
        if (online)
        {
            online = false;
            RunDisconnectRemovals();
        }
        closed = true;
        foreach (var listener in Listeners)
        {
            database.Unlisten(listener);
        }
    }

    /// <summary>Number of listeners this session has registered and not removed.</summary>
    public int ListenerCount
    {
        get
        {
            lock (listeners)
            {
                return listeners.Count;
            }
        }
    }

    internal IReadOnlyList<Listener> Listeners
    {
        get
        {
            lock (listeners)
            {
                return [.. listeners];
            }
        }
    }

    internal void Track(Listener listener)
    {
        lock (listeners)
        {
            listeners.Add(listener);
        }
    }

    internal void Untrack(Listener listener)
    {
        lock (listeners)
        {
            listeners.Remove(listener);
        }
    }

    internal void ThrowIfOffline()
    {
        if (!online || closed)
        {
            throw new TreeOfflineException();
        }
    }

    internal void ThrowIfClosed() => ObjectDisposedException.ThrowIf(closed, this);

    private void RunDisconnectRemovals()
    {
        TreePath[] removals;
        lock (onDisconnect)
        {
            removals = [.. onDisconnect];
            onDisconnect.Clear();
        }
        database.RunOnDisconnect(this, removals);
    }
}
