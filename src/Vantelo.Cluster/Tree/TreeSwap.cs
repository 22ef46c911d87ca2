namespace Vantelo.Cluster.Tree;

/// <summary>How a compare-and-set ended: committed at <see cref="Seq"/>, or refused with the value found instead.</summary>
[GenerateSerializer]
[Immutable]
public sealed record TreeSwap([property: Id(0)] bool Committed, [property: Id(1)] long Epoch, [property: Id(2)] long Seq, [property: Id(3)] byte[]? Current);
