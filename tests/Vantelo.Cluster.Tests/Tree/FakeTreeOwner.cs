using Vantelo.Cluster.Tree;

namespace Vantelo.Cluster.Tests.Tree;

/// <summary>An owner that answers from what the test gave it, for driving a mirror through orders the network rarely produces.</summary>
internal sealed class FakeTreeOwner : ITreeOwnerGrain
{
    private readonly List<TreeChangeBatch> kept = [];

    /// <summary>What a read of any location returns.</summary>
    public TreeRead NextRead { get; set; } = new(1, 0, null);

    /// <summary>Where a new subscription starts.</summary>
    public TreeStamp NextSubscription { get; set; } = new(1, 0);

    public int RepairRequests { get; private set; }

    public void Keep(params TreeChangeBatch[] batches) => kept.AddRange(batches);

    public Task<TreeStamp> Write(IReadOnlyList<TreeChange> writes) => throw new NotSupportedException();

    public Task<TreeRead> Read(string path) => Task.FromResult(NextRead);

    public Task<IReadOnlyList<TreeChange>> Query(string path, TreeQueryWire query) => throw new NotSupportedException();

    public Task<TreeSwap> CompareAndSet(string path, byte[]? expected, byte[]? next) => throw new NotSupportedException();

    public Task<IReadOnlyList<TreeChangeBatch>?> ChangesSince(long epoch, long seq)
    {
        RepairRequests++;
        return Task.FromResult<IReadOnlyList<TreeChangeBatch>?>([.. kept.Where(b => b.Epoch == epoch && b.Seq > seq)]);
    }

    public Task<TreeStamp> Subscribe(string node, ITreeChangeObserver observer) => Task.FromResult(NextSubscription);

    public Task Unsubscribe(string node) => Task.CompletedTask;

    public Task<string> Node() => Task.FromResult("test");
}
