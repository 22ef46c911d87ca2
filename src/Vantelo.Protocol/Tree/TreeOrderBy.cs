namespace Vantelo.Protocol.Tree;

/// <summary>What an ordered query sorts the children of a location by.</summary>
public enum TreeOrderBy
{
    /// <summary>By key, in <see cref="TreeKey"/> order.</summary>
    Key = 0,

    /// <summary>By the value of a named child of each child (absent values first), then by key.</summary>
    Child = 1,
}
