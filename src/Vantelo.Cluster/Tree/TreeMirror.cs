using Vantelo.Backend.TreeDb;
using Vantelo.Protocol.Tree;

namespace Vantelo.Cluster.Tree;

/// <summary>A node's copy of the shared tree's locations it follows, kept in commit order, for the node's own listeners.</summary>
/// <remarks>
/// The node subscribes once to the owner; listeners on <see cref="Replica"/> then see each commit of a followed
/// location once, in the owner's order, whichever node wrote it. Batches are applied strictly by number: one that
/// arrives early waits for those before it (asked for again from the owner at once), one seen before is dropped, and
/// a wait that sees nothing arrive asks the owner after <see cref="RepairAfter"/>. A location is followed from a read
/// of it at a known commit: batches up to that commit are in the read, later ones apply on top. A batch or stamp of
/// another owner activation (the owner moved) makes the mirror subscribe again and read what it follows anew.
/// <code>
/// var mirror = await TreeMirror.StartAsync(grains.GetGrain&lt;ITreeOwnerGrain&gt;(TreeMirror.WholeTree), "node-2", grains);
/// await mirror.FollowAsync(TreePath.Parse("Tables/Tables6P/t1/GamePlay"));
/// using var seen = mirror.Replica.Server.ListenChildAdded("Tables/Tables6P/t1/GamePlay", null, c => ...);
/// </code>
/// </remarks>
public sealed class TreeMirror : ITreeChangeObserver, IDisposable
{
    /// <summary>The owner's key of the whole tree (the tree is one part for now).</summary>
    public const string WholeTree = "tree";

    /// <summary>How long a wait for a commit goes without news before the mirror asks the owner for what it missed.</summary>
    public static readonly TimeSpan RepairAfter = TimeSpan.FromSeconds(1);

    /// <summary>How often the mirror renews its subscription: how a node that only listens learns that the owner moved or that it missed a push.</summary>
    public static readonly TimeSpan RenewEvery = TimeSpan.FromSeconds(10);

    private readonly object gate = new();
    private readonly ITreeOwnerGrain owner;
    private readonly string node;
    private readonly TimeProvider time;
    private readonly SortedDictionary<long, TreeChangeBatch> early = [];
    private readonly List<TreePath> followed = [];
    private readonly List<TreePath> wanted = [];
    private readonly List<(TreePath Path, TreeRead Read, TaskCompletionSource Done)> reads = [];
    private readonly List<(TreeStamp Stamp, TaskCompletionSource Done)> waiters = [];
    private ITreeChangeObserver? reference;
    private ITimer? repairTimer;
    private ITimer? renewTimer;
    private long epoch;
    private long applied;
    private bool repairing;
    private Task? resync;
    private bool disposed;

    private TreeMirror(ITreeOwnerGrain owner, string node, TimeProvider time)
    {
        this.owner = owner;
        this.node = node;
        this.time = time;
        Replica = TreeDatabase.CreateInMemory(time);
    }

    /// <summary>The followed locations as of <see cref="Applied"/>; listen on its server session. Only the mirror writes it.</summary>
    public TreeDatabase Replica { get; }

    /// <summary>The owner activation and the number of the last commit applied.</summary>
    public TreeStamp Applied
    {
        get
        {
            lock (gate)
            {
                return new TreeStamp(epoch, applied);
            }
        }
    }

    /// <summary>Subscribes <paramref name="node"/> to <paramref name="owner"/>'s commits; <paramref name="observers"/> makes the reference the owner calls back.</summary>
    public static async Task<TreeMirror> StartAsync(ITreeOwnerGrain owner, string node, IGrainFactory observers, TimeProvider? time = null)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(observers);
        var mirror = new TreeMirror(owner, node, time ?? TimeProvider.System);
        mirror.reference = observers.CreateObjectReference<ITreeChangeObserver>(mirror);
        mirror.Started(await owner.Subscribe(node, mirror.reference).ConfigureAwait(false));
        return mirror;
    }

    /// <summary>A mirror fed by hand (tests): no subscription, batches arrive through <see cref="Changed"/>.</summary>
    internal static TreeMirror Unsubscribed(ITreeOwnerGrain owner, TreeStamp start, TimeProvider time)
    {
        var mirror = new TreeMirror(owner, "test", time);
        mirror.Started(start);
        return mirror;
    }

    private void Started(TreeStamp start)
    {
        lock (gate)
        {
            // Batches pushed while the subscription was on its way are numbered above where the stream stood.
            epoch = start.Epoch;
            applied = start.Seq;
            early.Clear();
            renewTimer = time.CreateTimer(_ => _ = RenewAsync(), null, RenewEvery, RenewEvery);
        }
    }

    private async Task RenewAsync()
    {
        TreeStamp now;
        try
        {
            now = await owner.Subscribe(node, reference!).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is OrleansException or TimeoutException)
        {
            // The owner is moving; the next renewal finds it.
            return;
        }
        lock (gate)
        {
            if (now.Epoch != epoch)
            {
                _ = Resync();
            }
            else if (now.Seq > applied)
            {
                Repair();
            }
        }
    }

    /// <summary>Starts following <paramref name="path"/> (and everything below it); returns once the replica holds it.</summary>
    public Task FollowAsync(TreePath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        lock (gate)
        {
            if (!wanted.Contains(path))
            {
                wanted.Add(path);
            }
        }
        return FollowAsync(path, mayResync: true);
    }

    private async Task FollowAsync(TreePath path, bool mayResync)
    {
        while (true)
        {
            lock (gate)
            {
                if (followed.Any(path.StartsWith))
                {
                    return;
                }
            }
            var read = await owner.Read(path.ToString()).ConfigureAwait(false);
            var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            Task? resyncing = null;
            lock (gate)
            {
                if (read.Epoch != epoch)
                {
                    if (!mayResync)
                    {
                        // The owner moved again while this node was catching up: the next resync follows it.
                        return;
                    }
                    resyncing = Resync();
                }
            }
            if (resyncing is not null)
            {
                await resyncing.ConfigureAwait(false);
                continue;
            }
            lock (gate)
            {
                if (read.Seq < applied)
                {
                    // Commits after the read were applied without this location: read it again.
                    continue;
                }
                reads.Add((path, read, done));
                ApplyReadsAt(applied);
                AskIfStuck();
            }
            await done.Task.ConfigureAwait(false);
            return;
        }
    }

    /// <summary>Completes once the commit <paramref name="stamp"/> names is applied here (a writer's own write is then visible to its node).</summary>
    public Task WaitForAsync(TreeStamp stamp)
    {
        ArgumentNullException.ThrowIfNull(stamp);
        lock (gate)
        {
            if (stamp.Epoch == epoch && stamp.Seq <= applied)
            {
                return Task.CompletedTask;
            }
            var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            waiters.Add((stamp, done));
            if (stamp.Epoch != epoch)
            {
                _ = Resync();
            }
            else
            {
                AskIfStuck();
            }
            return done.Task;
        }
    }

    /// <summary>One commit from the owner, in whatever order the network delivered it.</summary>
    public void Changed(TreeChangeBatch batch)
    {
        ArgumentNullException.ThrowIfNull(batch);
        lock (gate)
        {
            if (disposed || (batch.Epoch == epoch && batch.Seq <= applied))
            {
                return;
            }
            if (batch.Epoch != epoch)
            {
                _ = Resync();
                return;
            }
            early[batch.Seq] = batch;
            Drain();
            if (early.Count > 0)
            {
                Repair();
            }
        }
    }

    private void Drain()
    {
        while (early.Remove(applied + 1, out var next))
        {
            Apply(next);
            applied = next.Seq;
            ApplyReadsAt(applied);
        }
        for (var i = waiters.Count - 1; i >= 0; i--)
        {
            if (waiters[i].Stamp.Epoch == epoch && waiters[i].Stamp.Seq <= applied)
            {
                waiters[i].Done.TrySetResult();
                waiters.RemoveAt(i);
            }
        }
    }

    private void Apply(TreeChangeBatch batch)
    {
        var writes = new List<TreeWrite>();
        foreach (var change in batch.Writes)
        {
            var path = TreePath.Parse(change.Path);
            foreach (var location in followed)
            {
                if (path.StartsWith(location))
                {
                    writes.Add(new TreeWrite(path, Encoded.Value(change.Value)));
                }
                else if (location.StartsWith(path))
                {
                    // A write above a followed location replaces it with its part of the written value.
                    writes.Add(new TreeWrite(location, Encoded.Value(change.Value)?.Get(Relative(location, path))));
                }
            }
        }
        if (writes.Count > 0)
        {
            Replica.Server.WriteAll(writes);
        }
    }

    private void ApplyReadsAt(long seq)
    {
        for (var i = 0; i < reads.Count; i++)
        {
            var (path, read, done) = reads[i];
            if (read.Seq != seq)
            {
                continue;
            }
            reads.RemoveAt(i--);
            if (!followed.Any(path.StartsWith))
            {
                // Locations below it that were followed already are covered by it from now on.
                followed.RemoveAll(f => f.StartsWith(path));
                followed.Add(path);
                Replica.Server.Set(path, Encoded.Value(read.Value));
            }
            done.TrySetResult();
        }
    }

    /// <summary>Arms the safety net for a push that never came: someone waits, so ask the owner if nothing moves for a while.</summary>
    private void AskIfStuck()
    {
        if (repairTimer is not null || disposed)
        {
            return;
        }
        var seen = applied;
        repairTimer = time.CreateTimer(_ =>
        {
            lock (gate)
            {
                repairTimer?.Dispose();
                repairTimer = null;
                if (waiters.Count > 0 || reads.Count > 0)
                {
                    if (applied == seen)
                    {
                        Repair();
                    }
                    AskIfStuck();
                }
            }
        }, null, RepairAfter, Timeout.InfiniteTimeSpan);
    }

    /// <summary>Asks the owner for the commits after the last one applied.</summary>
    private void Repair()
    {
        if (repairing || resync is not null || disposed)
        {
            return;
        }
        repairing = true;
        var after = new TreeStamp(epoch, applied);
        _ = Task.Run(async () =>
        {
            IReadOnlyList<TreeChangeBatch>? missing = [];
            try
            {
                missing = await owner.ChangesSince(after.Epoch, after.Seq).ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is OrleansException or TimeoutException)
            {
                // The next wait or gap asks again.
            }
            lock (gate)
            {
                repairing = false;
                if (missing is null)
                {
                    _ = Resync();
                    return;
                }
                foreach (var batch in missing)
                {
                    if (batch.Epoch == epoch && batch.Seq > applied)
                    {
                        early[batch.Seq] = batch;
                    }
                }
                Drain();
            }
        });
    }

    /// <summary>Subscribes again and reads every followed location anew: the owner moved, or no longer keeps what this node missed.</summary>
    /// <remarks>The caller holds the gate; the task it returns ends once the replica holds every followed location again.</remarks>
    private Task Resync()
    {
        if (resync is not null || disposed)
        {
            return resync ?? Task.CompletedTask;
        }
        var again = wanted.ToList();
        resync = Task.Run(async () =>
        {
            var start = await owner.Subscribe(node, reference!).ConfigureAwait(false);
            lock (gate)
            {
                epoch = start.Epoch;
                applied = start.Seq;
                early.Clear();
                followed.Clear();
            }
            foreach (var path in again)
            {
                await FollowAsync(path, mayResync: false).ConfigureAwait(false);
            }
            lock (gate)
            {
                resync = null;
                // A waiter of an owner before this one waited for a commit that the reads above include.
                foreach (var (stamp, done) in waiters.Where(w => w.Stamp.Epoch != epoch))
                {
                    done.TrySetResult();
                }
                waiters.RemoveAll(w => w.Stamp.Epoch != epoch);
                Drain();
            }
        });
        return resync;
    }

    private static TreePath Relative(TreePath location, TreePath above) =>
        TreePath.Parse(string.Join('/', location.Segments.Skip(above.Depth)));

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed)
            {
                return;
            }
            disposed = true;
            repairTimer?.Dispose();
            renewTimer?.Dispose();
        }
        _ = owner.Unsubscribe(node);
        Replica.Dispose();
    }
}
