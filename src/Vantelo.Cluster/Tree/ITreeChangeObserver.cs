using Orleans.Concurrency;

namespace Vantelo.Cluster.Tree;

/// <summary>A node's end of the shared tree's change stream.</summary>
public interface ITreeChangeObserver : IGrainObserver
{
    /// <summary>One commit; batches may arrive out of order or twice, and the receiver puts them in order by number.</summary>
    [OneWay]
    void Changed(TreeChangeBatch batch);
}
