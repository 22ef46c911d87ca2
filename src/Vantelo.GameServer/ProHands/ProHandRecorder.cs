using System.Collections.Immutable;
using Microsoft.Extensions.Logging;
using Vantelo.GameServer.Challenges;
using Vantelo.GameServer.Hosting;
using Vantelo.Protocol.Challenges;
using Vantelo.Protocol.Tree;

namespace Vantelo.GameServer.ProHands;

/// <summary>Stores each play of a pro hand and what follows from it, exactly once even across restarts.</summary>
/// <remarks>
/// The record, a job and the player's finished-deal note are written in one update with the table's last writes; then
/// every step is safe to repeat: the index entry and "BecomeProCount" change together in one transaction that does
/// nothing when the entry is there; the pro flag is set at the hundredth practice hand; a pro's own fresh hand joins
/// the pool; a challenge hand is marked played by a transaction that does nothing when it is marked already, and the
/// statuses and the prize follow from the stored challenge. The job is removed last; jobs a restart left are run at start.
/// </remarks>
public sealed class ProHandRecorder
{
    public const string StoredLog = "Stored pro hand ";
    public const string RecordFailedLog = "Recording pro hand failed: ";
    public const string BecameProLog = "Became a pro: ";

    private readonly IGameTree tree;
    private readonly ProHandBook book;
    private readonly TimeProvider time;
    private readonly ILogger logger;
    private readonly Lock gate = new();
    private Task tail = Task.CompletedTask;

    public ProHandRecorder(IGameTree tree, ProHandBook book, TimeProvider time, ILogger logger)
    {
        this.tree = tree;
        this.book = book;
        this.time = time;
        this.logger = logger;
    }

    /// <summary>Plays recorded since start.</summary>
    public long Recorded { get; private set; }

    /// <summary>Writes the record and its job now, with the caller's other writes.</summary>
    public void Journal(ProHandRecord record) => tree.UpdateAsync(string.Empty, record.ToRecordWrites()).Forget(logger, record.HandId);

    /// <summary>Queues what follows from a journaled record; true when all of it was written.</summary>
    public async Task<bool> CompleteAsync(ProHandRecord record)
    {
        var done = false;
        await Enqueue(async () => done = await WriteAsync(record).ConfigureAwait(false)).ConfigureAwait(false);
        return done;
    }

    /// <summary>Finishes the jobs a previous run left.</summary>
    public Task ResumeAsync() => Enqueue(async () =>
    {
        var pending = await tree.GetAsync(ProHandPaths.Pending).ConfigureAwait(false);
        foreach (var (_, job) in pending?.Children ?? ImmutableSortedDictionary<string, TreeValue>.Empty)
        {
            if (ProHandRecord.FromJob(job) is { } record)
            {
                await WriteAsync(record).ConfigureAwait(false);
            }
        }
    });

    /// <summary>A task that ends when everything queued so far is written.</summary>
    public Task IdleAsync()
    {
        lock (gate)
        {
            return tail;
        }
    }

    private Task Enqueue(Func<Task> work)
    {
        lock (gate)
        {
            tail = tail.ContinueWith(_ => work(), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default).Unwrap();
            return tail;
        }
    }

    private async Task<bool> WriteAsync(ProHandRecord record)
    {
        try
        {
            var count = await IndexAsync(record).ConfigureAwait(false);
            var visit = record.Visit;
            if (visit.ChallengeId is null)
            {
                if (count >= ChallengePaths.ProAfterHands
                    && await tree.GetAsync(ChallengePaths.ProFlag(record.Uid)).ConfigureAwait(false) is not { Kind: TreeKind.Bool, Bool: true })
                {
                    await tree.SetAsync(ChallengePaths.ProFlag(record.Uid), TreeValue.True).ConfigureAwait(false);
                    logger.LogInformation("{Log}{Uid}", BecameProLog, record.Uid);
                }

                if (visit.Hand.Pro == record.Uid && !book.IsPooled(record.HandId))
                {
                    var (path, value) = ProHandBook.PoolWrite(visit.Hand, record.Score);
                    await tree.SetAsync(path, value).ConfigureAwait(false);
                    book.Admitted(visit.Hand, record.Score);
                }
            }
            else
            {
                await ChallengeResults.RecordHandAsync(tree, visit.ChallengeId, record.HandId, record.Uid, record.Score, record.Hole, time.GetUtcNow().ToUnixTimeMilliseconds()).ConfigureAwait(false);
            }

            await tree.RemoveAsync(ProHandPaths.PendingOf(record.HandId, record.Uid)).ConfigureAwait(false);
            Recorded++;
            logger.LogInformation("{Log}{HandId} of {Uid}", StoredLog, record.HandId, record.Uid);
            return true;
        }
        catch (Exception ex)
        {
            logger.LogError(ex, "{Log}{HandId} of {Uid}", RecordFailedLog, record.HandId, record.Uid);
            return false;
        }
    }

    /// <summary>Adds the index entry, and for practice counts the hand; returns the player's practice count afterwards.</summary>
    private async Task<long> IndexAsync(ProHandRecord record)
    {
        var entryPath = TreePath.Parse($"{ChallengePaths.ProHands}/{record.HandId}");
        var countPath = TreePath.Parse(ChallengePaths.BecomeProCount);
        var practice = record.Visit.ChallengeId is null;
        var committed = await tree.TransactAsync($"{ChallengePaths.PlayersData}/{record.Uid}", data =>
        {
            if (TreeValue.Get(data, entryPath) is not null)
            {
                return TransactionOutcome.Aborted;
            }

            var next = TreeValue.SetAt(data, entryPath, record.IndexEntry().ToTree());
            if (practice)
            {
                var count = TreeValue.Get(data, countPath) is { Kind: TreeKind.Long } c ? c.Long : 0;
                next = TreeValue.SetAt(next, countPath, TreeValue.Of(count + 1));
            }

            return TransactionOutcome.Commit(next);
        }).ConfigureAwait(false);

        // Aborted: counted before a restart; what follows reads the stored count.
        committed ??= await tree.GetAsync($"{ChallengePaths.PlayersData}/{record.Uid}").ConfigureAwait(false);
        return TreeValue.Get(committed, countPath) is { Kind: TreeKind.Long } stored ? stored.Long : 0;
    }
}
