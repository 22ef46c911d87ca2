using Vantelo.Backend.TreeDb;
using Vantelo.Backend.TreeDb.Storage;
using Vantelo.Protocol.Tree;

namespace Vantelo.Cluster.Tree;

/// <summary>A store that numbers its commits and reports each one, in commit order, once it is durable.</summary>
/// <remarks>
/// The database commits under its write lock, so <see cref="Committed"/> runs in commit order and before any later
/// commit starts; it must not write to the database. Every other member goes to the store it wraps unchanged.
/// </remarks>
public sealed class SequencedTreeStorage(ITreeStorage inner) : ITreeStorage
{
    private long sequence;

    /// <summary>The number of the last commit (0 before the first).</summary>
    public long Sequence => Interlocked.Read(ref sequence);

    /// <summary>Called after each commit with its number and writes.</summary>
    public Action<long, IReadOnlyList<TreeWrite>>? Committed { get; set; }

    public TreeValue? Load() => inner.Load();

    public TreeValue? Load(IReadOnlyList<TreeLocationPattern> partial) => inner.Load(partial);

    public TreeValue? Read(TreePath path) => inner.Read(path);

    public IReadOnlyList<TreeChild> ReadChildren(TreePath parent, TreeQuery query) => inner.ReadChildren(parent, query);

    public void DeclareIndexes(IReadOnlyList<TreeIndexDefinition> indexes) => inner.DeclareIndexes(indexes);

    public void Commit(IReadOnlyList<TreeWrite> writes)
    {
        inner.Commit(writes);
        Announce(writes);
    }

    public void Commit(IReadOnlyList<TreeWrite> writes, TreeValue? before, TreeValue? after)
    {
        inner.Commit(writes, before, after);
        Announce(writes);
    }

    public void Commit(IReadOnlyList<TreeWrite> writes, IReadOnlyList<TreeWriteFacts> facts)
    {
        inner.Commit(writes, facts);
        Announce(writes);
    }

    /// <remarks>Announced as the database announces it to its own listeners: when the store has taken it, durable or not.</remarks>
    public void CommitBehind(IReadOnlyList<TreeWrite> writes, IReadOnlyList<TreeWriteFacts> facts)
    {
        inner.CommitBehind(writes, facts);
        Announce(writes);
    }

    /// <remarks>As <see cref="CommitBehind(IReadOnlyList{TreeWrite}, IReadOnlyList{TreeWriteFacts})"/>.</remarks>
    public void CommitBehind(IReadOnlyList<TreeWrite> writes, TreeValue? before, TreeValue? after)
    {
        inner.CommitBehind(writes, before, after);
        Announce(writes);
    }

    private void Announce(IReadOnlyList<TreeWrite> writes) => Committed?.Invoke(Interlocked.Increment(ref sequence), writes);

    public void Dispose() => inner.Dispose();
}
