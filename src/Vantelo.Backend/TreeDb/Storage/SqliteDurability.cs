namespace Vantelo.Backend.TreeDb.Storage;

/// <summary>What an acknowledged write of <see cref="SqliteTreeStorage"/> survives.</summary>
public enum SqliteDurability
{
    /// <summary>The process being killed (the write is in the log file); not a power cut.</summary>
    Process = 0,

    /// <summary>The machine losing power too (the log file is synced on every commit).</summary>
    Machine = 1,
}
