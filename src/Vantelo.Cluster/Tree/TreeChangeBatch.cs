namespace Vantelo.Cluster.Tree;

/// <summary>The writes of one commit of the shared tree, numbered in commit order within the owner's activation.</summary>
/// <remarks>
/// <see cref="Epoch"/> names the activation that committed it: a new owner (after a move or a node's death) numbers
/// from its own start, and a mirror that sees another epoch reads what it follows again instead of mixing the two.
/// </remarks>
[GenerateSerializer]
[Immutable]
public sealed record TreeChangeBatch([property: Id(0)] long Epoch, [property: Id(1)] long Seq, [property: Id(2)] IReadOnlyList<TreeChange> Writes);
