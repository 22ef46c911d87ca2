namespace Vantelo.Backend.TreeDb.Storage;

/// <summary>What the database knew about a write's location just before the write, which a store need not read again.</summary>
[Flags]
public enum TreeWriteFacts
{
    /// <summary>Nothing known.</summary>
    None = 0,

    /// <summary>No leaf lay at a location above the write's.</summary>
    NoLeafAbove = 1,

    /// <summary>The location held nothing (and no leaf lay above it).</summary>
    WasAbsent = 2 | NoLeafAbove,
}
