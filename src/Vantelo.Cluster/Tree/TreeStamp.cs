namespace Vantelo.Cluster.Tree;

/// <summary>Where the shared tree's commit stream stood: the owner's activation and the number of its last commit.</summary>
[GenerateSerializer]
[Immutable]
public sealed record TreeStamp([property: Id(0)] long Epoch, [property: Id(1)] long Seq);
