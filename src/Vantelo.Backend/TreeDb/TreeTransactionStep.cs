using Vantelo.Protocol.Tree;

namespace Vantelo.Backend.TreeDb;

/// <summary>What a transaction function decides for the value it was handed: commit a new value, or abort.</summary>
public readonly record struct TreeTransactionStep(bool IsAbort, TreeValue? Value)
{
    /// <summary>Write <paramref name="value"/> (null removes the location).</summary>
    public static TreeTransactionStep Commit(TreeValue? value) => new(false, value);

    /// <summary>Write nothing and end the transaction.</summary>
    public static TreeTransactionStep Abort() => new(true, null);
}
