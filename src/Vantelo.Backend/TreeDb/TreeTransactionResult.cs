using Vantelo.Protocol.Tree;

namespace Vantelo.Backend.TreeDb;

/// <summary>How a transaction ended: committed with the stored value, or aborted with the value last seen.</summary>
public readonly record struct TreeTransactionResult(bool Committed, TreeValue? Value, int Attempts);
