namespace Vantelo.Testing.Protocol;

/// <summary>What a key of a table message must hold.</summary>
public enum ValueKind
{
    Text,
    Integer,

    /// <summary>An integer or a floating point number.</summary>
    Number,
    Bool,
    Map,

    /// <summary>A seat id of the table ("s1" up to the table size).</summary>
    Seat,

    /// <summary>One of the 52 card codes.</summary>
    Card,
}
