using Vantelo.Backend.TreeDb;
using Vantelo.Protocol.Tree;

namespace Vantelo.GameServer.Hosting;

/// <summary>The game server's tree operations over the database's privileged server session.</summary>
/// <remarks>
/// The embedded database acknowledges each write before returning, so every task here is already complete. Given the
/// server's loop, the writes made while it runs are gathered and committed together when it goes idle: one action's
/// messages then reach the clients as one atomic change and cost one commit. A read or transaction first commits the
/// gathered writes that touch its location, so the server always reads its own writes.
/// </remarks>
public sealed class TreeDbGameTree : IGameTree
{
    private readonly TreeSession session;
    private readonly List<TreeWrite> batch = [];
    private SerialLoop? loop;
    private TimeProvider? time;
    private TimeSpan interval;
    private DateTimeOffset lastFlush = DateTimeOffset.MinValue;
    private ITimer? flushTimer;

    public TreeDbGameTree(TreeSession session)
    {
        if (!session.Identity.IsServer)
        {
            throw new ArgumentException("The game server needs the privileged server session", nameof(session));
        }

        this.session = session;
    }

    /// <summary>Gathers the writes made on <paramref name="serverLoop"/> and commits them when it goes idle, at most once per <paramref name="flushInterval"/>.</summary>
    /// <remarks>
    /// With many tables busy, one commit then carries the messages of many actions; a write waits at most the interval.
    /// A zero interval commits at the end of every run of the loop.
    /// </remarks>
    public void BatchOn(SerialLoop serverLoop, TimeProvider clock, TimeSpan flushInterval)
    {
        loop = serverLoop;
        time = clock;
        interval = flushInterval;
        serverLoop.Idle += OnIdle;
    }

    private void OnIdle()
    {
        lock (batch)
        {
            if (batch.Count == 0)
            {
                return;
            }
        }

        var now = time!.GetUtcNow();
        var due = lastFlush + interval - now;
        if (due <= TimeSpan.Zero)
        {
            Flush();
        }
        else if (flushTimer is null)
        {
            flushTimer = time.CreateTimer(_ => loop!.Post(FlushFromTimer), null, due, Timeout.InfiniteTimeSpan);
        }
    }

    private void FlushFromTimer()
    {
        flushTimer?.Dispose();
        flushTimer = null;
        Flush();
    }

    public Task<TreeValue?> GetAsync(string path)
    {
        try
        {
            FlushTouching(path);
            return Task.FromResult(session.Get(path));
        }
        catch (Exception ex)
        {
            return Task.FromException<TreeValue?>(ex);
        }
    }

    public Task SetAsync(string path, TreeValue? value) => Write([new TreeWrite(TreePath.Parse(path), value)]);

    public Task UpdateAsync(string path, IReadOnlyDictionary<string, TreeValue?> children)
    {
        var parent = TreePath.Parse(path);
        return Write([.. children.Select(c => new TreeWrite(parent.IsRoot ? TreePath.Parse(c.Key) : parent.Child(c.Key), c.Value))]);
    }

    public Task RemoveAsync(string path) => Write([new TreeWrite(TreePath.Parse(path), null)]);

    public Task<IReadOnlyList<TreeChild>> QueryAsync(string path, TreeQuery query)
    {
        try
        {
            FlushTouching(path);
            return Task.FromResult(session.Query(path, query));
        }
        catch (Exception ex)
        {
            return Task.FromException<IReadOnlyList<TreeChild>>(ex);
        }
    }

    public Task<TreeValue?> TransactAsync(string path, Func<TreeValue?, TransactionOutcome> update)
    {
        try
        {
            FlushTouching(path);
            var result = session.RunTransaction(path, current =>
            {
                var outcome = update(current);
                return outcome.Abort ? TreeTransactionStep.Abort() : TreeTransactionStep.Commit(outcome.Value);
            });
            return Task.FromResult(result.Committed ? result.Value : null);
        }
        catch (Exception ex)
        {
            return Task.FromException<TreeValue?>(ex);
        }
    }

    public IDisposable ListenChildren(string path, Action<string, TreeValue> added) =>
        session.ListenChildAdded(path, null, child => added(child.Key, child.Value));

    public IDisposable ListenValue(string path, Action<TreeValue?> changed) => session.ListenValue(path, changed);

    /// <summary>Commits the gathered writes if one of them lies at, above or below <paramref name="path"/>.</summary>
    /// <remarks>
    /// A read or transaction there then sees the server's own writes, and one elsewhere does not cut the loop's batch
    /// short: forcing a commit for it would split one action's messages over two commits and cost a commit besides.
    /// </remarks>
    private void FlushTouching(string path)
    {
        var at = TreePath.Parse(path);
        lock (batch)
        {
            var touched = false;
            foreach (var write in batch)
            {
                if (write.Path.StartsWith(at) || at.StartsWith(write.Path))
                {
                    touched = true;
                    break;
                }
            }

            if (!touched)
            {
                return;
            }
        }

        Flush();
    }

    /// <summary>Commits the gathered writes, without waiting for the store: the next commit or read that waits comes after them.</summary>
    public void Flush()
    {
        TreeWrite[] writes;
        lock (batch)
        {
            if (batch.Count == 0)
            {
                return;
            }

            writes = [.. batch];
            batch.Clear();
        }

        if (time is not null)
        {
            lastFlush = time.GetUtcNow();
        }

        session.WriteBehind(writes);
    }

    private Task Write(TreeWrite[] writes)
    {
        try
        {
            if (loop is { IsRunningHere: true })
            {
                lock (batch)
                {
                    batch.AddRange(writes);
                }

                return Task.CompletedTask;
            }

            Flush();
            session.WriteAll(writes);
            return Task.CompletedTask;
        }
        catch (Exception ex)
        {
            return Task.FromException(ex);
        }
    }
}
