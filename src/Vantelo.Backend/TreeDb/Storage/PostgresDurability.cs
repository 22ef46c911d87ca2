namespace Vantelo.Backend.TreeDb.Storage;

/// <summary>What an acknowledged write of <see cref="PostgresTreeStorage"/> survives.</summary>
public enum PostgresDurability
{
    /// <summary>
    /// This process being killed: the commit has reached PostgreSQL, which writes it to disk within a fraction of a
    /// second (<c>synchronous_commit</c> off for the store's session). A crash of PostgreSQL's own machine in that moment
    /// loses it. The same promise as <see cref="SqliteDurability.Process"/>.
    /// </summary>
    Process = 0,

    /// <summary>PostgreSQL's machine losing power too: each commit waits for its disk (the server's <c>synchronous_commit</c>).</summary>
    Machine = 1,
}
