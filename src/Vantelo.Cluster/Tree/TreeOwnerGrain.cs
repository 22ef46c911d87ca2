using Microsoft.Extensions.DependencyInjection;
using Vantelo.Backend.TreeDb;
using Vantelo.Backend.TreeDb.Storage;
using Vantelo.Protocol.Tree;

namespace Vantelo.Cluster.Tree;

/// <summary>Holds the shared tree's store on whichever node Orleans placed it, commits every node's writes and pushes each commit to the subscribers.</summary>
/// <remarks>
/// A turn of this grain runs alone, and every write to the database goes through one, so the commit numbers the
/// store hands out are the order every subscriber applies. The last <see cref="KeptBatches"/> commits are kept for a
/// subscriber that missed one.
/// </remarks>
internal sealed class TreeOwnerGrain(IServiceProvider services) : Grain, ITreeOwnerGrain
{
    public const int KeptBatches = 4096;

    public const string NotConfiguredMessage = "This node hosts no shared tree: its cluster settings name no tree store.";

    private readonly Dictionary<string, (ITreeChangeObserver Observer, DateTimeOffset Renewed)> subscribers = new(StringComparer.Ordinal);
    private readonly Queue<TreeChangeBatch> kept = new();
    private SharedTreeSettings settings = null!;
    private SequencedTreeStorage storage = null!;
    private TreeDatabase database = null!;
    private long epoch;

    public override Task OnActivateAsync(CancellationToken cancellationToken)
    {
        settings = services.GetService<SharedTreeSettings>() ?? throw new InvalidOperationException(NotConfiguredMessage);
        // Numbers the activation: a later one (after a move or a node's death) is always larger, on any node's clock.
        epoch = settings.Time.GetUtcNow().UtcTicks;
        storage = new SequencedTreeStorage(new PostgresTreeStorage(settings.ConnectionString, settings.Durability));
        database = TreeDatabase.Open(storage, settings.Time, settings.TreeOptions);
        storage.Committed = Announce;
        // The tree stays in memory for as long as the node lives; an idle owner is no reason to read it all again.
        DelayDeactivation(TimeSpan.FromDays(3650));
        return Task.CompletedTask;
    }

    public override Task OnDeactivateAsync(DeactivationReason reason, CancellationToken cancellationToken)
    {
        database?.Dispose();
        return Task.CompletedTask;
    }

    public Task<TreeStamp> Write(IReadOnlyList<TreeChange> writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        database.Server.WriteAll([.. writes.Select(w => new TreeWrite(TreePath.Parse(w.Path), Encoded.Value(w.Value)))]);
        return Task.FromResult(new TreeStamp(epoch, storage.Sequence));
    }

    public Task<TreeRead> Read(string path) =>
        Task.FromResult(new TreeRead(epoch, storage.Sequence, Encoded.Of(database.Server.Get(TreePath.Parse(path)))));

    public Task<IReadOnlyList<TreeChange>> Query(string path, TreeQueryWire query)
    {
        ArgumentNullException.ThrowIfNull(query);
        var rows = database.Server.Query(TreePath.Parse(path), query.ToQuery());
        return Task.FromResult<IReadOnlyList<TreeChange>>([.. rows.Select(r => new TreeChange(r.Key, Encoded.Of(r.Value)))]);
    }

    public Task<TreeSwap> CompareAndSet(string path, byte[]? expected, byte[]? next)
    {
        var value = Encoded.Value(next);
        var result = database.Server.RunTransaction(TreePath.Parse(path),
            current => Encoded.Same(Encoded.Of(current), expected) ? TreeTransactionStep.Commit(value) : TreeTransactionStep.Abort());
        return Task.FromResult(new TreeSwap(result.Committed, epoch, storage.Sequence, Encoded.Of(result.Value)));
    }

    public Task<IReadOnlyList<TreeChangeBatch>?> ChangesSince(long epoch, long seq)
    {
        if (epoch != this.epoch || (seq < storage.Sequence && (kept.Count == 0 || kept.Peek().Seq > seq + 1)))
        {
            return Task.FromResult<IReadOnlyList<TreeChangeBatch>?>(null);
        }
        return Task.FromResult<IReadOnlyList<TreeChangeBatch>?>([.. kept.Where(b => b.Seq > seq)]);
    }

    public Task<TreeStamp> Subscribe(string node, ITreeChangeObserver observer)
    {
        var now = settings.Time.GetUtcNow();
        subscribers[node] = (observer, now);
        // A node that stopped renewing is gone (or will resubscribe when it comes back).
        foreach (var (stale, _) in subscribers.Where(s => now - s.Value.Renewed > 3 * TreeMirror.RenewEvery).ToList())
        {
            subscribers.Remove(stale);
        }
        return Task.FromResult(new TreeStamp(epoch, storage.Sequence));
    }

    public Task Unsubscribe(string node)
    {
        subscribers.Remove(node);
        return Task.CompletedTask;
    }

    public Task<string> Node() => Task.FromResult(services.GetRequiredService<ILocalSiloDetails>().SiloAddress.ToParsableString());

    private void Announce(long seq, IReadOnlyList<TreeWrite> writes)
    {
        var batch = new TreeChangeBatch(epoch, seq, [.. writes.Select(w => new TreeChange(w.Path.ToString(), Encoded.Of(w.Value)))]);
        kept.Enqueue(batch);
        if (kept.Count > KeptBatches)
        {
            kept.Dequeue();
        }
        foreach (var (subscriber, _) in subscribers.Values)
        {
            subscriber.Changed(batch);
        }
    }
}
