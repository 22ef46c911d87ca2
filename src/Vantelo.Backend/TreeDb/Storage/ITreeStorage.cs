using Vantelo.Protocol.Tree;

namespace Vantelo.Backend.TreeDb.Storage;

/// <summary>Durable home of the tree: loads the part kept in memory at start, commits each batch of writes atomically, and reads the rest on demand.</summary>
/// <remarks>
/// <see cref="Commit(IReadOnlyList{TreeWrite})"/> must return only once the batch survives a crash of the process, and
/// apply all or none of it. Every read (<see cref="Read"/>, <see cref="ReadChildren"/>) sees every batch whose commit
/// has returned: the database reads the store for what it does not keep in memory, and a read older than an
/// acknowledged write would undo that write for its reader.
/// <para>
/// How rows are cut is the store's own choice; <see cref="SqliteTreeStorage"/> keeps each written subtree as one row
/// keyed by its path. A PostgreSQL store fits the same shape: a table (path text primary key collate "C", value bytea),
/// one transaction per commit, the same range delete for a subtree, since '0' is the character after '/', and index
/// rows (parent path, order value, key) for the declared orderings.
/// </para>
/// <para>
/// The defaults below are correct for any store that can <see cref="Load()"/> but read everything; a store that holds
/// history overrides them.
/// </para>
/// </remarks>
public interface ITreeStorage : IDisposable
{
    /// <summary>The whole stored tree, or null when empty.</summary>
    TreeValue? Load();

    /// <summary>The stored tree without the children of any location matching <paramref name="partial"/>, which are read on demand.</summary>
    /// <remarks>
    /// The time this takes must not grow with what those locations hold. A location matching a pattern that lies inside
    /// another's child is part of that child and is loaded with it (never, since the child is left out).
    /// </remarks>
    TreeValue? Load(IReadOnlyList<TreeLocationPattern> partial) => StorageDefaults.WithoutChildren(Load(), partial);

    /// <summary>The stored subtree at <paramref name="path"/>, or null when nothing is there.</summary>
    TreeValue? Read(TreePath path) => Load()?.Get(path);

    /// <summary>The children of <paramref name="parent"/> that <paramref name="query"/> returns, in its order.</summary>
    /// <remarks>
    /// Exactly what <see cref="TreeQuery.Evaluate"/> returns over <see cref="Read"/> of the parent. For an ordering
    /// declared through <see cref="DeclareIndexes"/> the store answers from its index rows in time that grows with the
    /// rows returned, not with the children the location holds.
    /// </remarks>
    IReadOnlyList<TreeChild> ReadChildren(TreePath parent, TreeQuery query) => query.Evaluate(Read(parent));

    /// <summary>The orderings to keep index rows for, before anything is loaded or committed.</summary>
    /// <remarks>
    /// A store keeps, for every location matching an index's pattern, one index row per child: (parent path, the
    /// child's value at the ordering's child path, the child's key), maintained with every commit. Called once,
    /// before <see cref="Load()"/>; a store may build the rows of existing data then.
    /// </remarks>
    void DeclareIndexes(IReadOnlyList<TreeIndexDefinition> indexes)
    {
    }

    /// <summary>Replaces the subtree at each write's path with its value, in order, as one atomic unit.</summary>
    void Commit(IReadOnlyList<TreeWrite> writes);

    /// <summary>Commits <paramref name="writes"/> knowing the whole tree before and after them.</summary>
    /// <remarks>
    /// <paramref name="after"/> is <paramref name="before"/> with every write applied in order. A database that keeps
    /// only part of the tree in memory cannot offer these and calls <see cref="Commit(IReadOnlyList{TreeWrite})"/>.
    /// </remarks>
    void Commit(IReadOnlyList<TreeWrite> writes, TreeValue? before, TreeValue? after) => Commit(writes);

    /// <summary>Commits <paramref name="writes"/> with what the database knew of each one's location just before it.</summary>
    /// <remarks>A store may then skip reading what a write replaces; the facts are known outside history only.</remarks>
    void Commit(IReadOnlyList<TreeWrite> writes, IReadOnlyList<TreeWriteFacts> facts) => Commit(writes);

    /// <summary>Like <see cref="Commit(IReadOnlyList{TreeWrite}, IReadOnlyList{TreeWriteFacts})"/>, but may return before the batch is durable.</summary>
    /// <remarks>
    /// Such batches are committed in their order, before every later commit and read returns, so what survives a crash
    /// is always a prefix of the commits; once one fails, every later commit is refused until the store is opened again,
    /// since the database in memory already holds it. A store whose commits are cheap simply commits.
    /// </remarks>
    void CommitBehind(IReadOnlyList<TreeWrite> writes, IReadOnlyList<TreeWriteFacts> facts) => Commit(writes, facts);

    /// <summary>Like <see cref="Commit(IReadOnlyList{TreeWrite}, TreeValue?, TreeValue?)"/>, but may return before the batch is durable, as <see cref="CommitBehind(IReadOnlyList{TreeWrite}, IReadOnlyList{TreeWriteFacts})"/>.</summary>
    void CommitBehind(IReadOnlyList<TreeWrite> writes, TreeValue? before, TreeValue? after) => Commit(writes, before, after);
}
