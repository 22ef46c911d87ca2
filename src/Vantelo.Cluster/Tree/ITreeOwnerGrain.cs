namespace Vantelo.Cluster.Tree;

/// <summary>The one activation in the cluster that holds the shared tree's store: every node's writes go through it, in one order.</summary>
/// <remarks>
/// The store is single-writer (it keeps the tree in memory and locks its schema), so the cluster writes it through one
/// owner rather than from every node. Orleans keeps one activation and moves it when its node goes away; each commit
/// is pushed to the subscribed nodes numbered, and kept for a while so a node that missed one asks again.
/// </remarks>
public interface ITreeOwnerGrain : IGrainWithStringKey
{
    /// <summary>Commits <paramref name="writes"/> as one batch; returns the commit that holds them (or the last one, when nothing changed).</summary>
    Task<TreeStamp> Write(IReadOnlyList<TreeChange> writes);

    /// <summary>The value at <paramref name="path"/> and the number of the last commit it includes.</summary>
    Task<TreeRead> Read(string path);

    /// <summary>The children of <paramref name="path"/> that <paramref name="query"/> returns, in its order, from the store's indexes where it keeps them.</summary>
    Task<IReadOnlyList<TreeChange>> Query(string path, TreeQueryWire query);

    /// <summary>Writes <paramref name="next"/> at <paramref name="path"/> only if the value there is still <paramref name="expected"/> (both encoded; null is nothing).</summary>
    Task<TreeSwap> CompareAndSet(string path, byte[]? expected, byte[]? next);

    /// <summary>The kept batches after <paramref name="seq"/> of <paramref name="epoch"/>, or null when they are no longer kept (the caller reads again).</summary>
    Task<IReadOnlyList<TreeChangeBatch>?> ChangesSince(long epoch, long seq);

    /// <summary>Sends every later commit to <paramref name="observer"/>; returns where the stream stands now.</summary>
    Task<TreeStamp> Subscribe(string node, ITreeChangeObserver observer);

    Task Unsubscribe(string node);

    /// <summary>The silo the owner runs on, as Orleans writes its address: for operators and tests.</summary>
    Task<string> Node();
}
