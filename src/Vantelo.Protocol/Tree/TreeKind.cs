namespace Vantelo.Protocol.Tree;

/// <summary>The kinds of value a tree location can hold, in the order values sort.</summary>
/// <remarks>
/// Absence (no value) sorts before every kind. Booleans sort false before true, the two number kinds
/// sort together by numeric value, text sorts by ordinal comparison, and all maps sort equal.
/// <see cref="ServerTime"/> exists only inside writes: the database replaces it before storing.
/// </remarks>
public enum TreeKind
{
    Bool = 1,
    Long = 2,
    Double = 3,
    Text = 4,
    Map = 5,
    ServerTime = 6,
}
