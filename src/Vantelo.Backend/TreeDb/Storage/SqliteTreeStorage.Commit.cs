
namespace Vantelo.Backend.TreeDb.Storage;

public sealed partial class SqliteTreeStorage
{
    private readonly CommitLogCodec codec = new();

    /// <summary>The two log files: one takes new batches while the other's batches are being folded, or is empty.</summary>
    private readonly CommitLogFile[] logs = new CommitLogFile[2];

    /// <summary>Which of <see cref="logs"/> takes new batches.</summary>
    private int active;

    /// <summary>The writes of the batches in the active log, in commit order, and what the database knew of each.</summary>
    private List<TreeWrite> unfolded = [];
    private List<TreeWriteFacts> unfoldedFacts = [];

    /// <summary>Every write not yet known to be in the rows (the fold's under way and the active log's), found by location.</summary>
    private PendingWrites pending = new();

    /// <summary>The fold under way in the background, if any, and the writes it brings into the rows.</summary>
    private Task? folding;
    private List<TreeWrite>? foldingWrites;
    private List<TreeWriteFacts>? foldingFacts;

    /// <summary>The fold thread's id while it runs in the idle scheduling class, and whether a commit waits for it.</summary>
    private int foldThread;
    private int foldAwaited;

    private bool loaded;
    private int loggedBatches;
    private long loggedBytes;

    /// <summary>Batches kept in the log before the next commit starts folding them into the rows.</summary>
    public int FoldAfterBatches { get; init; } = 2000;

    /// <summary>Bytes of logged batches after which the next commit starts folding them into the rows.</summary>
    public long FoldAfterBytes { get; init; } = 32L << 20;

    /// <summary>The path of one of the two commit log files that belong to the database file <paramref name="filePath"/>.</summary>
    public static string LogPath(string filePath, int slot) => filePath + LogSuffix + (slot == 0 ? "0" : "1");

    /// <remarks>
    /// The batch becomes one record at the end of the active log file: one write call, whatever it touches, so a commit
    /// costs no database transaction. Every so often a commit switches to the other log file and folds the batches of
    /// the one it leaves into the rows on a background thread, writing each location touched since the last fold as it
    /// is now, once (a message pushed and removed in between costs nothing there); the folded log is emptied afterwards.
    /// A crash in between leaves batches in that log that the rows may already hold; replaying them on load changes
    /// nothing, since each write sets its location whole and they replay in their order.
    /// </remarks>
    public void Commit(IReadOnlyList<TreeWrite> writes) => Commit(writes, null);

    /// <remarks>
    /// With <paramref name="facts"/> the fold reads nothing for a location written whole or known to lie below no leaf,
    /// and does nothing for one created and removed again since the last fold (a message pushed and taken back).
    /// </remarks>
    public void Commit(IReadOnlyList<TreeWrite> writes, IReadOnlyList<TreeWriteFacts>? facts)
    {
        ArgumentNullException.ThrowIfNull(writes);
        if (!loaded)
        {
            throw new InvalidOperationException("Load the store before committing to it.");
        }
        if (writes.Count == 0)
        {
            return;
        }
        var record = codec.EncodeRecord(writes);
        if (loggedBatches > 0 && (loggedBatches >= FoldAfterBatches || loggedBytes >= FoldAfterBytes))
        {
            StartFold();
        }
        else if (folding is { IsCompletedSuccessfully: true })
        {
            // The rows hold the folded batches now: reads need not apply them any more.
            FinishFold();
        }
        logs[active].Append(record);
        Logged(writes, record.Length, facts);
    }

    /// <summary>Moves new batches to the other log and folds the active one's into the rows in the background.</summary>
    private void StartFold()
    {
        if (!FinishFold())
        {
            // The last fold failed and left the rows where they were: fold both logs here, and fail this commit if that fails too.
            FoldNow();
            return;
        }
        var leaving = logs[active];
        var next = 1 - active;
        logs[next].Start(leaving.Generation + 1);
        active = next;
        var writes = unfolded;
        var facts = unfoldedFacts;
        unfolded = [];
        unfoldedFacts = [];
        loggedBatches = 0;
        loggedBytes = 0;
        foldingWrites = writes;
        foldingFacts = facts;
        foldThread = 0;
        foldAwaited = 0;
        // A thread of its own, run only where a core is free: a fold keeps its thread busy for tens of milliseconds,
        // and sharing a core with it made one socket read in a hundred of a busy server wait 2 to 4 ms longer.
        folding = Task.Factory.StartNew(() =>
        {
            var id = IdleScheduling.EnterForThisThread();
            Interlocked.Exchange(ref foldThread, id);
            if (Volatile.Read(ref foldAwaited) != 0)
            {
                IdleScheduling.Restore(id);
            }
            FoldWrites(writes, facts);
            leaving.Clear();
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    /// <summary>Puts the fold under way back to normal scheduling: somebody waits for it.</summary>
    /// <remarks>Whichever of the waiter and the fold's thread comes second sees the other's mark.</remarks>
    private void HurryFold()
    {
        Interlocked.Exchange(ref foldAwaited, 1);
        IdleScheduling.Restore(Volatile.Read(ref foldThread));
    }

    /// <summary>Takes <see cref="connectionLock"/> for a read; the caller leaves it with <see cref="Monitor.Exit"/>.</summary>
    /// <remarks>
    /// A fold holds the lock for all its rows, tens of milliseconds, on a thread that runs only where a core is idle:
    /// on a busy machine a read of cold history on the server's loop waited for it at the idle class's pace.
    /// </remarks>
    private void EnterConnection()
    {
        if (Monitor.TryEnter(connectionLock))
        {
            return;
        }
        HurryFold();
        Monitor.Enter(connectionLock);
    }

    /// <summary>Waits for the fold under way; false when it failed.</summary>
    private bool FinishFold()
    {
        if (folding is not { } running)
        {
            return foldingWrites is null;
        }
        folding = null;
        if (!running.IsCompleted)
        {
            // The commit waits for the fold, so the fold must not wait for free cores.
            HurryFold();
        }
        try
        {
            running.GetAwaiter().GetResult();
            foldingWrites = null;
            foldingFacts = null;
            pending = new PendingWrites();
            pending.AddRange(unfolded);
            return true;
        }
        catch (Exception)
        {
            // The rows and both logs are as they were before the fold; the caller folds again and reports what fails then.
            return false;
        }
    }

    /// <summary>Folds every logged batch, both logs, into the rows on this thread, then empties both logs.</summary>
    private void FoldNow()
    {
        var writes = new List<TreeWrite>();
        var facts = new List<TreeWriteFacts>();
        if (foldingWrites is not null)
        {
            writes.AddRange(foldingWrites);
            facts.AddRange(foldingFacts!);
        }
        writes.AddRange(unfolded);
        facts.AddRange(unfoldedFacts);
        FoldWrites(writes, facts);
        var generation = Math.Max(logs[0].Generation, logs[1].Generation) + 1;
        logs[1 - active].Clear();
        logs[active].Start(generation);
        foldingWrites = null;
        foldingFacts = null;
        unfolded = [];
        unfoldedFacts = [];
        pending = new PendingWrites();
        loggedBatches = 0;
        loggedBytes = 0;
    }

    private void Logged(IReadOnlyList<TreeWrite> writes, long bytes, IReadOnlyList<TreeWriteFacts>? facts = null)
    {
        unfolded.AddRange(writes);
        for (var i = 0; i < writes.Count; i++)
        {
            unfoldedFacts.Add(facts is null ? TreeWriteFacts.None : facts[i]);
        }
        pending.AddRange(writes);
        loggedBatches++;
        loggedBytes += bytes;
    }
}
