using Vantelo.Backend.TreeDb;
using Vantelo.Backend.TreeDb.Storage;
using Vantelo.Protocol.Tree;

namespace Vantelo.Cluster.Monitoring;

/// <summary>A store that times its commits and reads and counts the hands written, for <see cref="NodeMetrics"/>.</summary>
/// <remarks>Every member goes to the store it wraps, so the database sees the same store with or without the meter.</remarks>
public sealed class MeteredTreeStorage(ITreeStorage inner, NodeMetrics metrics, TimeProvider time, string handsLocation) : ITreeStorage
{
    public TreeValue? Load() => inner.Load();

    public TreeValue? Load(IReadOnlyList<TreeLocationPattern> partial) => inner.Load(partial);

    public TreeValue? Read(TreePath path)
    {
        var start = time.GetTimestamp();
        var value = inner.Read(path);
        metrics.Read(time.GetElapsedTime(start));
        return value;
    }

    public IReadOnlyList<TreeChild> ReadChildren(TreePath parent, TreeQuery query)
    {
        var start = time.GetTimestamp();
        var rows = inner.ReadChildren(parent, query);
        metrics.Read(time.GetElapsedTime(start));
        return rows;
    }

    public void DeclareIndexes(IReadOnlyList<TreeIndexDefinition> indexes) => inner.DeclareIndexes(indexes);

    public void Commit(IReadOnlyList<TreeWrite> writes)
    {
        var start = time.GetTimestamp();
        inner.Commit(writes);
        Committed(writes, start);
    }

    public void Commit(IReadOnlyList<TreeWrite> writes, TreeValue? before, TreeValue? after)
    {
        var start = time.GetTimestamp();
        inner.Commit(writes, before, after);
        Committed(writes, start);
    }

    public void Commit(IReadOnlyList<TreeWrite> writes, IReadOnlyList<TreeWriteFacts> facts)
    {
        var start = time.GetTimestamp();
        inner.Commit(writes, facts);
        Committed(writes, start);
    }

    /// <remarks>The time taken is the store's to take the batch, which may commit it after returning.</remarks>
    public void CommitBehind(IReadOnlyList<TreeWrite> writes, IReadOnlyList<TreeWriteFacts> facts)
    {
        var start = time.GetTimestamp();
        inner.CommitBehind(writes, facts);
        Committed(writes, start);
    }

    /// <remarks>As <see cref="CommitBehind(IReadOnlyList{TreeWrite}, IReadOnlyList{TreeWriteFacts})"/>.</remarks>
    public void CommitBehind(IReadOnlyList<TreeWrite> writes, TreeValue? before, TreeValue? after)
    {
        var start = time.GetTimestamp();
        inner.CommitBehind(writes, before, after);
        Committed(writes, start);
    }

    private void Committed(IReadOnlyList<TreeWrite> writes, long start)
    {
        metrics.Committed(time.GetElapsedTime(start));
        long recorded = 0;
        for (var i = 0; i < writes.Count; i++)
        {
            // A hand is stored once, as one child of the hands location.
            var path = writes[i].Path;
            if (path.Depth == 2 && writes[i].Value is not null && string.Equals(path.Segments[0], handsLocation, StringComparison.Ordinal))
            {
                recorded++;
            }
        }
        if (recorded > 0)
        {
            metrics.HandRecorded(recorded);
        }
    }

    public void Dispose() => inner.Dispose();
}
