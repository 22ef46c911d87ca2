using Vantelo.Protocol.Tree;

namespace Vantelo.Backend.TreeDb.Storage;

/// <summary>Storage that keeps nothing: for tests and benchmarks that need no durability.</summary>
public sealed class MemoryTreeStorage : ITreeStorage
{
    private readonly TreeValue? initial;

    public MemoryTreeStorage(TreeValue? initial = null) => this.initial = initial;

    public TreeValue? Load() => initial;

    public void Commit(IReadOnlyList<TreeWrite> writes)
    {
    }

    public void Dispose()
    {
    }
}
