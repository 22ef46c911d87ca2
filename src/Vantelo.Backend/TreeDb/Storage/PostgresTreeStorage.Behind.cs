using Npgsql;
using Vantelo.Protocol.Tree;

namespace Vantelo.Backend.TreeDb.Storage;

/// <remarks>
/// Commits behind: the batch's statements are built at once, in commit order, and queued; a thread of the store sends
/// everything queued as one transaction in one round trip, so while the server waits for one round trip the next
/// commits gather behind it. A commit that is waited for, and every read, first runs what is queued, on the calling
/// thread and in the same transaction as its own statements, so nothing it returns is older than a commit before it.
/// The connection runs one thing at a time, under <see cref="connectionGate"/>; the queue has a gate of its own, taken
/// inside that one, never around it.
/// </remarks>
public sealed partial class PostgresTreeStorage
{
    /// <summary>Commits that may wait behind before the next one waits for the store to catch up.</summary>
    private const int MostBehind = 512;

    private readonly object connectionGate = new();
    private readonly object queueGate = new();
    private List<NpgsqlBatch> behind = [];
    private Thread? committer;
    private bool closing;

    public void CommitBehind(IReadOnlyList<TreeWrite> writes, IReadOnlyList<TreeWriteFacts> facts)
    {
        ArgumentNullException.ThrowIfNull(writes);
        if (!rowMode)
        {
            CommitBehindTree(writes);
            return;
        }
        if (!Ready(writes))
        {
            return;
        }
        var (batch, rows) = PrepareRows(writes);
        // Later commits cut their rows against these, so they are taken as committed now.
        rows.Replay(warm);
        Enqueue(batch);
    }

    public void CommitBehind(IReadOnlyList<TreeWrite> writes, TreeValue? before, TreeValue? after)
    {
        ArgumentNullException.ThrowIfNull(writes);
        if (rowMode)
        {
            CommitBehind(writes, []);
            return;
        }
        if (!Ready(writes))
        {
            return;
        }
        Enqueue(PrepareTree(writes, before, after));
        current = after;
    }

    private void CommitBehindTree(IReadOnlyList<TreeWrite> writes)
    {
        var tree = current;
        foreach (var (path, value) in writes)
        {
            tree = TreeValue.SetAt(tree, path, value);
        }
        CommitBehind(writes, current, tree);
    }

    /// <summary>Checks that the store takes commits; false when the batch is empty.</summary>
    private bool Ready(IReadOnlyList<TreeWrite> writes)
    {
        if (!loaded)
        {
            throw new InvalidOperationException("Load the store before committing to it.");
        }
        ThrowIfFenced();
        return writes.Count > 0;
    }

    private void ThrowIfFenced()
    {
        if (fenced is not null)
        {
            throw new TreeDatabaseException("The tree store " + Description + " refuses writes until it is opened again: " + fenced);
        }
    }

    /// <summary>Queues a commit's statements for the committing thread, waiting while too many are queued already.</summary>
    private void Enqueue(NpgsqlBatch batch)
    {
        lock (queueGate)
        {
            while (behind.Count >= MostBehind && fenced is null)
            {
                Monitor.Wait(queueGate);
            }
            if (fenced is not null)
            {
                batch.Dispose();
                ThrowIfFenced();
            }
            behind.Add(batch);
            if (committer is null)
            {
                committer = new Thread(CommitLoop) { IsBackground = true, Name = "tree store commits" };
                committer.Start();
            }
            Monitor.PulseAll(queueGate);
        }
    }

    private void CommitLoop()
    {
        while (true)
        {
            lock (queueGate)
            {
                while (behind.Count == 0 && !closing)
                {
                    Monitor.Wait(queueGate);
                }
                if (behind.Count == 0)
                {
                    return;
                }
            }
            lock (connectionGate)
            {
                try
                {
                    RunLocked(null);
                }
                catch (Exception ex)
                {
                    // The store is fenced now; the next commit or read says why.
                    fenced ??= "a commit not waited for failed (" + ex.Message + ")";
                }
            }
        }
    }

    /// <summary>Runs what is queued behind, then <paramref name="own"/>, as one transaction; the caller holds <see cref="connectionGate"/>.</summary>
    /// <remarks>
    /// When queued commits fail with it, the database in memory already holds them, so the store is fenced; a waited
    /// commit that fails alone changes nothing and the store goes on.
    /// </remarks>
    private void RunLocked(NpgsqlBatch? own)
    {
        List<NpgsqlBatch> group;
        lock (queueGate)
        {
            group = behind;
            if (group.Count > 0)
            {
                behind = [];
                Monitor.PulseAll(queueGate);
            }
        }
        try
        {
            // Checked here too: a commit queued before this one may have failed while this one waited for the connection.
            ThrowIfFenced();
            var run = Join(group, own);
            if (run is null)
            {
                return;
            }
            run.Connection = connection;
            try
            {
                Execute(run);
            }
            catch (TreeDatabaseException ex) when (group.Count > 0)
            {
                fenced ??= "a commit not waited for failed (" + ex.InnerException?.Message + ")";
                throw;
            }
            finally
            {
                if (!ReferenceEquals(run, own))
                {
                    run.Dispose();
                }
            }
        }
        finally
        {
            foreach (var queued in group)
            {
                queued.Dispose();
            }
        }
    }

    /// <summary>The queued commits' statements and then <paramref name="own"/>'s, in one batch; null when there are none.</summary>
    private static NpgsqlBatch? Join(List<NpgsqlBatch> group, NpgsqlBatch? own)
    {
        if (group.Count == 0)
        {
            return own;
        }
        var joined = new NpgsqlBatch();
        foreach (var batch in own is null ? group : [.. group, own])
        {
            var commands = new NpgsqlBatchCommand[batch.BatchCommands.Count];
            batch.BatchCommands.CopyTo(commands, 0);
            batch.BatchCommands.Clear();
            foreach (var command in commands)
            {
                joined.BatchCommands.Add(command);
            }
        }
        return joined;
    }

    /// <summary>Runs <paramref name="use"/> on the connection once everything queued before it is committed.</summary>
    private T WithConnection<T>(Func<T> use)
    {
        lock (connectionGate)
        {
            RunLocked(null);
            return use();
        }
    }

    /// <summary>Commits what is queued and stops the committing thread, before the connection closes.</summary>
    private void StopBehind()
    {
        Thread? thread;
        lock (queueGate)
        {
            closing = true;
            thread = committer;
            Monitor.PulseAll(queueGate);
        }
        thread?.Join();
        lock (connectionGate)
        {
            try
            {
                RunLocked(null);
            }
            catch (TreeDatabaseException)
            {
                // Fenced: nothing more can be kept, and a new open reads what was.
            }
        }
    }
}
