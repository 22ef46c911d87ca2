using Npgsql;

namespace Vantelo.Backend.TreeDb.Storage;

/// <remarks>
/// A table's stream is pushed and cleared with every hand, so the rows table takes tens of thousands of deletes and
/// updates a second, and each leaves a dead row behind. PostgreSQL's own vacuum looks at a table about once a minute;
/// until it does, every commit wades through the dead rows of the last minute and a busy server slows down to a
/// fraction of its speed, then jumps back. So the store vacuums its own tables once it has changed enough rows, from a
/// connection of its own: a vacuum blocks no commit, and commits go on while it runs.
/// </remarks>
public sealed partial class PostgresTreeStorage
{
    /// <summary>Rows changed by commits after which the store vacuums its tables.</summary>
    public int VacuumAfterChangedRows { get; init; } = 50_000;

    private readonly string vacuumConnection;
    private long changedSinceVacuum;
    private Task? vacuuming;

    /// <summary>Vacuums done by the store since it was opened.</summary>
    public int Vacuums { get; private set; }

    /// <summary>Counts the rows a commit changed, and starts a vacuum past the threshold unless one is running.</summary>
    private void Changed(int rows)
    {
        changedSinceVacuum += Math.Max(rows, 0);
        if (changedSinceVacuum < VacuumAfterChangedRows || vacuuming is { IsCompleted: false })
        {
            return;
        }
        changedSinceVacuum = 0;
        Vacuums++;
        vacuuming = Task.Run(Vacuum);
    }

    private void Vacuum()
    {
        try
        {
            using var vacuum = new NpgsqlConnection(vacuumConnection);
            vacuum.Open();
            using var command = new NpgsqlCommand("VACUUM (SKIP_LOCKED) tree_nodes, tree_index", vacuum) { CommandTimeout = 0 };
            command.ExecuteNonQuery();
        }
        catch (Exception ex) when (ex is NpgsqlException or InvalidOperationException)
        {
            // PostgreSQL's own vacuum comes by later; the rows are right either way, only slower to reach.
        }
    }

    private void StopVacuum()
    {
        try
        {
            vacuuming?.Wait();
        }
        catch (AggregateException)
        {
            // Reported nowhere: a vacuum that failed changed nothing.
        }
    }
}
