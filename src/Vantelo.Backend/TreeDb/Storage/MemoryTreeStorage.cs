using Vantelo.Protocol.Tree;

namespace Vantelo.Backend.TreeDb.Storage;

/// <summary>Storage in this process's memory only: for tests and benchmarks that need no durability.</summary>
/// <remarks>
/// It keeps the tree as committed, so a database over it that drops cold subtrees reads them back from here; the
/// subtrees are shared with the database's own tree, so keeping them twice costs nothing.
/// </remarks>
public sealed class MemoryTreeStorage : ITreeStorage
{
    private TreeValue? tree;

    public MemoryTreeStorage(TreeValue? initial = null) => tree = initial;

    public TreeValue? Load() => tree;

    public TreeValue? Load(IReadOnlyList<TreeLocationPattern> partial) => StorageDefaults.WithoutChildren(tree, partial);

    public TreeValue? Read(TreePath path) => tree?.Get(path);

    public IReadOnlyList<TreeChild> ReadChildren(TreePath parent, TreeQuery query) => query.Evaluate(tree?.Get(parent));

    public void Commit(IReadOnlyList<TreeWrite> writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        foreach (var (path, value) in writes)
        {
            tree = TreeValue.SetAt(tree, path, value);
        }
    }

    public void Commit(IReadOnlyList<TreeWrite> writes, TreeValue? before, TreeValue? after) => tree = after;

    public void Dispose()
    {
    }
}
