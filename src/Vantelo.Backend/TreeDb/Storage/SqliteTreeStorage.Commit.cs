using Vantelo.Protocol.Tree;

namespace Vantelo.Backend.TreeDb.Storage;

public sealed partial class SqliteTreeStorage
{
    private readonly CommitLogCodec codec = new();

    /// <summary>Paths written since the rows were last brought up to date; their batches are in the log.</summary>
    private readonly HashSet<TreePath> unfolded = [];

    /// <summary>The tree as the rows hold it, without the logged batches.</summary>
    private TreeValue? folded;

    /// <summary>The tree as stored, rows and log together.</summary>
    private TreeValue? current;

    private int loggedBatches;
    private long loggedBytes;

    /// <summary>Batches kept in the log before the next commit folds them into the rows.</summary>
    public int FoldAfterBatches { get; init; } = 2000;

    /// <summary>Bytes of logged batches after which the next commit folds them into the rows.</summary>
    public long FoldAfterBytes { get; init; } = 32L << 20;

    public void Commit(IReadOnlyList<TreeWrite> writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        var tree = current;
        foreach (var (path, value) in writes)
        {
            tree = TreeValue.SetAt(tree, path, value);
        }
        Commit(writes, current, tree);
    }

    /// <remarks>
    /// The batch becomes one record at the end of the log file: one write call, whatever it touches, so a commit costs no
    /// database transaction. Every so often a commit first folds the logged batches into the rows, writing each location
    /// touched since as it is now, once (a message pushed and removed in between costs nothing there), and then empties
    /// the log. A crash between the two leaves batches in the log that the rows already hold; replaying them on load
    /// changes nothing, since each write sets its location whole and they replay in their order.
    /// </remarks>
    public void Commit(IReadOnlyList<TreeWrite> writes, TreeValue? before, TreeValue? after)
    {
        ArgumentNullException.ThrowIfNull(writes);
        if (writes.Count == 0)
        {
            return;
        }
        var record = codec.EncodeRecord(writes);
        var fold = loggedBatches > 0 && (loggedBatches >= FoldAfterBatches || loggedBytes >= FoldAfterBytes);
        if (fold)
        {
            FoldLogged(before);
            log.Clear();
        }
        log.Append(record);
        Logged(writes, record.Length);
        current = after;
    }

    /// <summary>Brings the rows up to <paramref name="target"/>, the tree of every logged batch, in one transaction.</summary>
    private void FoldLogged(TreeValue? target)
    {
        rowChanges.Clear();
        try
        {
            using var transaction = connection.BeginTransaction();
            deleteExact.Transaction = transaction;
            deleteBelow.Transaction = transaction;
            deleteAll.Transaction = transaction;
            insert.Transaction = transaction;
            Fold(target);
            transaction.Commit();
        }
        catch
        {
            // Rolled back on disk, so the map rows go back to what the disk holds.
            for (var i = rowChanges.Count - 1; i >= 0; i--)
            {
                var (path, added) = rowChanges[i];
                if (added)
                {
                    mapRows.Remove(path);
                }
                else
                {
                    mapRows.Add(path);
                }
            }
            throw;
        }
        folded = target;
        unfolded.Clear();
        loggedBatches = 0;
        loggedBytes = 0;
    }

    private void Logged(IReadOnlyList<TreeWrite> writes, long bytes)
    {
        foreach (var write in writes)
        {
            unfolded.Add(write.Path);
        }
        loggedBatches++;
        loggedBytes += bytes;
    }

    /// <summary>Brings the rows from <see cref="folded"/> to <paramref name="target"/>.</summary>
    private void Fold(TreeValue? target)
    {
        var paths = new List<TreePath>(unfolded.Count);
        foreach (var path in unfolded)
        {
            if (LeafAbove(folded, path) is { } leaf)
            {
                // Writes below a leaf replace it, and removing them again removes it: only the leaf's location says which.
                paths.Add(leaf);
            }
            else if (folded?.Get(path) is not null || target?.Get(path) is not null)
            {
                // Most paths are messages pushed and removed again since the last fold: nothing to write for them.
                paths.Add(path);
            }
        }
        paths.Sort(TreeDatabase.ComparePaths);
        var tree = folded;
        TreePath? covered = null;
        foreach (var path in paths)
        {
            // Sorted segment by segment, a path inside one already written follows it directly.
            if (covered is not null && path.StartsWith(covered))
            {
                continue;
            }
            covered = path;
            var value = target?.Get(path);
            var next = TreeValue.SetAt(tree, path, value);
            Apply(new TreeWrite(path, value), tree, next);
            tree = next;
        }
    }

    /// <summary>The location of a leaf of <paramref name="tree"/> above <paramref name="path"/>, if there is one.</summary>
    private static TreePath? LeafAbove(TreeValue? tree, TreePath path)
    {
        var node = tree;
        var segments = path.Segments;
        for (var depth = 0; depth < segments.Length - 1 && node is { IsMap: true }; depth++)
        {
            node = node.Child(segments[depth]);
            if (node is { IsMap: false })
            {
                return TreePath.Parse(string.Join('/', segments.Take(depth + 1)));
            }
        }
        return null;
    }
}
