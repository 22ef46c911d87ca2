using Vantelo.Protocol.Tree;

namespace Vantelo.Backend.TreeDb.Storage;

/// <summary>Durable home of the tree: loads it once at start and commits each batch of writes atomically.</summary>
/// <remarks>
/// Implementations keep leaves (non-map values) by full path, so a write touches only the rows under its path.
/// <see cref="Commit"/> must return only once the batch survives a crash of the process, and apply all or none of it.
/// A PostgreSQL store fits the same shape: a table (path text primary key collate "C", value bytea), one transaction
/// per commit, and the same range delete for a subtree, since '0' is the character after '/'.
/// </remarks>
public interface ITreeStorage : IDisposable
{
    /// <summary>The whole stored tree, or null when empty.</summary>
    TreeValue? Load();

    /// <summary>Replaces the subtree at each write's path with its value, in order, as one atomic unit.</summary>
    void Commit(IReadOnlyList<TreeWrite> writes);
}
