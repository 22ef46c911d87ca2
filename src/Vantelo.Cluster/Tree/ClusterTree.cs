using Vantelo.Backend.TreeDb;
using Vantelo.Protocol.Tree;

namespace Vantelo.Cluster.Tree;

/// <summary>A node's way into the shared tree: writes and transactions go to the owner, listeners and reads of followed locations to the node's mirror.</summary>
/// <remarks>
/// A write returns once it is committed to the store and applied to this node's mirror, so the writer's own listeners
/// have seen it by then. A transaction is optimistic across nodes: the update runs here on the value last read, and
/// the owner commits it only if the location still holds that value (else the update runs again on what it holds).
/// <code>
/// await using var tree = await ClusterTree.StartAsync(grains, "node-1");
/// await tree.Mirror.FollowAsync(TreePath.Parse("Tables/Tables6P/t1"));
/// await tree.SetAsync(TreePath.Parse("Tables/Tables6P/t1/state"), TreeValue.Of("dealing"));
/// var counted = await tree.RunTransactionAsync(TreePath.Parse("Counter"), v => TreeTransactionStep.Commit(TreeValue.Of((v?.Long ?? 0) + 1)));
/// </code>
/// </remarks>
public sealed class ClusterTree : IDisposable
{
    /// <summary>How many times a transaction runs its update before it reports that it could not commit.</summary>
    public const int MaxTransactionAttempts = 100;

    private readonly ITreeOwnerGrain owner;

    private ClusterTree(ITreeOwnerGrain owner, TreeMirror mirror)
    {
        this.owner = owner;
        Mirror = mirror;
    }

    public TreeMirror Mirror { get; }

    /// <summary>Joins the shared tree as <paramref name="node"/> (a name unique in the cluster, e.g. the silo's address).</summary>
    public static async Task<ClusterTree> StartAsync(IGrainFactory grains, string node, TimeProvider? time = null)
    {
        ArgumentNullException.ThrowIfNull(grains);
        var owner = grains.GetGrain<ITreeOwnerGrain>(TreeMirror.WholeTree);
        return new ClusterTree(owner, await TreeMirror.StartAsync(owner, node, grains, time).ConfigureAwait(false));
    }

    /// <summary>The silo the owner runs on now (activating it when nobody has yet).</summary>
    public Task<string> OwnerNodeAsync() => owner.Node();

    public Task SetAsync(TreePath path, TreeValue? value) => WriteAsync([new TreeWrite(path, value)]);

    /// <summary>Commits <paramref name="writes"/> as one batch, in order.</summary>
    public async Task WriteAsync(IReadOnlyList<TreeWrite> writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        var stamp = await owner.Write([.. writes.Select(w => new TreeChange(w.Path.ToString(), Encoded.Of(w.Value)))]).ConfigureAwait(false);
        await Mirror.WaitForAsync(stamp).ConfigureAwait(false);
    }

    /// <summary>The value at <paramref name="path"/> as the owner holds it now.</summary>
    public async Task<TreeValue?> GetAsync(TreePath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return Encoded.Value((await owner.Read(path.ToString()).ConfigureAwait(false)).Value);
    }

    /// <summary>The children of <paramref name="path"/> that <paramref name="query"/> returns, read by the owner (from the store's indexes for history).</summary>
    public async Task<IReadOnlyList<TreeChild>> QueryAsync(TreePath path, TreeQuery query)
    {
        ArgumentNullException.ThrowIfNull(path);
        var rows = await owner.Query(path.ToString(), TreeQueryWire.From(query)).ConfigureAwait(false);
        return [.. rows.Select(r => new TreeChild(r.Path, Encoded.Value(r.Value)!))];
    }

    /// <summary>Runs <paramref name="update"/> until the value it was given is still the stored one when its result is committed.</summary>
    /// <returns>Not committed when the update aborted, or when other writers won <see cref="MaxTransactionAttempts"/> times in a row.</returns>
    public async Task<TreeTransactionResult> RunTransactionAsync(TreePath path, Func<TreeValue?, TreeTransactionStep> update)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(update);
        var key = path.ToString();
        var current = (await owner.Read(key).ConfigureAwait(false)).Value;
        for (var attempt = 1; attempt <= MaxTransactionAttempts; attempt++)
        {
            var step = update(Encoded.Value(current));
            if (step.IsAbort)
            {
                return new TreeTransactionResult(false, Encoded.Value(current), attempt);
            }
            var swap = await owner.CompareAndSet(key, current, Encoded.Of(step.Value)).ConfigureAwait(false);
            if (swap.Committed)
            {
                await Mirror.WaitForAsync(new TreeStamp(swap.Epoch, swap.Seq)).ConfigureAwait(false);
                return new TreeTransactionResult(true, Encoded.Value(swap.Current), attempt);
            }
            current = swap.Current;
        }
        return new TreeTransactionResult(false, Encoded.Value(current), MaxTransactionAttempts);
    }

    public void Dispose() => Mirror.Dispose();
}
