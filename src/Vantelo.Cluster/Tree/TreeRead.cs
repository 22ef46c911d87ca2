namespace Vantelo.Cluster.Tree;

/// <summary>A location's value as of one commit of the shared tree: what a mirror starts from before applying later commits.</summary>
[GenerateSerializer]
[Immutable]
public sealed record TreeRead([property: Id(0)] long Epoch, [property: Id(1)] long Seq, [property: Id(2)] byte[]? Value);
