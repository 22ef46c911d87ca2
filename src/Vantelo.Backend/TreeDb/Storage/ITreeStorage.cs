using Vantelo.Protocol.Tree;

namespace Vantelo.Backend.TreeDb.Storage;

/// <summary>Durable home of the tree: loads it once at start and commits each batch of writes atomically.</summary>
/// <remarks>
/// <see cref="Commit(IReadOnlyList{TreeWrite})"/> must return only once the batch survives a crash of the process, and
/// apply all or none of it. How rows are cut is the store's own choice; <see cref="SqliteTreeStorage"/> keeps each written
/// subtree as one row keyed by its path. A PostgreSQL store fits the same shape: a table (path text primary key collate
/// "C", value bytea), one transaction per commit, and the same range delete for a subtree, since '0' is the character
/// after '/'.
/// </remarks>
public interface ITreeStorage : IDisposable
{
    /// <summary>The whole stored tree, or null when empty.</summary>
    TreeValue? Load();

    /// <summary>Replaces the subtree at each write's path with its value, in order, as one atomic unit.</summary>
    void Commit(IReadOnlyList<TreeWrite> writes);

    /// <summary>Commits <paramref name="writes"/> knowing the whole tree before and after them.</summary>
    /// <remarks>
    /// <paramref name="after"/> is <paramref name="before"/> with every write applied in order. The database computes both
    /// anyway; a store that cuts rows coarser than leaves reads them instead of rebuilding them.
    /// </remarks>
    void Commit(IReadOnlyList<TreeWrite> writes, TreeValue? before, TreeValue? after) => Commit(writes);
}
