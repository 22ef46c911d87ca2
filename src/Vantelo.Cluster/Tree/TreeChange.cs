namespace Vantelo.Cluster.Tree;

/// <summary>One write of a commit as it travels between nodes: the path and the value's binary encoding (null removes).</summary>
[GenerateSerializer]
[Immutable]
public sealed record TreeChange([property: Id(0)] string Path, [property: Id(1)] byte[]? Value);
