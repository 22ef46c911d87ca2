using Vantelo.GameServer.Hosting;
using Vantelo.GameServer.Tables;
using Vantelo.Protocol.Table;

namespace Vantelo.GameServer.Seating;

/// <summary>Removes a finished practice or challenge table from the tree once its person is done with it.</summary>
/// <remarks>
/// Such a table deals one hand, so without this its game and seat streams would stay for good: one table per hand
/// ever practised, all held in memory and loaded again at every start. The person may still be looking at the hand
/// when the table closes, and a client that subscribes late reads the stream from its start, so the table goes only
/// once his seat record no longer names it: he left, timed out, or was seated for his next hand. Used on the loop.
/// </remarks>
internal sealed class VisitLeftovers : IDisposable
{
    private readonly TableContext context;

    // Table path → the watch on its person's seat record.
    private readonly Dictionary<string, IDisposable> waiting = new(StringComparer.Ordinal);

    public VisitLeftovers(TableContext context) => this.context = context;

    /// <summary>Removes table <paramref name="tableId"/> of <paramref name="branch"/> as soon as the seat record of <paramref name="uid"/> there names another table or none.</summary>
    public void RemoveWhenLeft(string branch, string tableId, string uid)
    {
        var table = TablePaths.Table(branch, tableId);
        if (waiting.ContainsKey(table))
        {
            return;
        }

        // The listener reports the record as it stands at once; the removal runs after this item of the loop, when
        // the watch is registered.
        waiting[table] = context.Tree.ListenValue(TablePaths.ActivePlayer(branch, uid), record =>
        {
            if (SeatAssignment.FromTree(record)?.Table != tableId)
            {
                context.Loop.Post(() => Remove(table));
            }
        });
    }

    private void Remove(string table)
    {
        if (waiting.Remove(table, out var watch))
        {
            watch.Dispose();
            context.Tree.RemoveAsync(table).Forget(context.Logger, table);
        }
    }

    public void Dispose()
    {
        foreach (var watch in waiting.Values)
        {
            watch.Dispose();
        }

        waiting.Clear();
    }
}
