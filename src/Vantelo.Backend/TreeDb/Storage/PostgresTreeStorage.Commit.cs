using Npgsql;
using NpgsqlTypes;
using Vantelo.Protocol.Tree;

namespace Vantelo.Backend.TreeDb.Storage;

public sealed partial class PostgresTreeStorage
{
    private const string DeleteRowSql = "DELETE FROM tree_nodes WHERE path = $1";

    /// <summary>How many ranges one delete statement takes at most.</summary>
    private const int RangesPerStatement = 32;

    /// <summary>The delete of 1 to <see cref="RangesPerStatement"/> ranges, by count less one.</summary>
    /// <remarks>
    /// Ranges written out as parameters, not joined from an array: the planner cannot tell how few rows a join on two
    /// inequalities finds and scans the whole table, while each written range is an index range (a bitmap of them).
    /// </remarks>
    private static readonly string[] DeleteRangesSql = [.. Enumerable.Range(1, RangesPerStatement).Select(n =>
        "DELETE FROM tree_nodes WHERE " + string.Join(" OR ", Enumerable.Range(0, n).Select(i => "(path >= $" + ((2 * i) + 1) + " AND path < $" + ((2 * i) + 2) + ")")))];
    private const string DeleteAllSql = "DELETE FROM tree_nodes";
    private const string DeleteRowsSql = "DELETE FROM tree_nodes WHERE path = ANY($1)";
    private const string InsertRowSql = "INSERT INTO tree_nodes (path, value, cold) VALUES ($1, $2, $3) ON CONFLICT (path) DO UPDATE SET value = EXCLUDED.value, cold = EXCLUDED.cold";
    private const string InsertRowsSql = "INSERT INTO tree_nodes (path, value, cold) SELECT * FROM unnest($1::text[], $2::bytea[], $3::boolean[]) ON CONFLICT (path) DO UPDATE SET value = EXCLUDED.value, cold = EXCLUDED.cold";

    /// <summary>Set when a commit failed with its outcome unknown (the connection broke while it was on its way).</summary>
    private volatile string? fenced;

    public void Commit(IReadOnlyList<TreeWrite> writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        if (rowMode)
        {
            // No tree to apply the writes to: the rows above them are read instead.
            Commit(writes, null, null);
            return;
        }
        var tree = current;
        foreach (var (path, value) in writes)
        {
            tree = TreeValue.SetAt(tree, path, value);
        }
        Commit(writes, current, tree);
    }

    /// <remarks>
    /// The batch's row changes go to the server as one batch of statements, which PostgreSQL runs as one transaction:
    /// all of them or, on any error, none. When the connection breaks on the way the outcome is unknown, and the rows may
    /// no longer match the tree in memory, so every later commit is refused until the store is opened again (which reads
    /// the rows back); the server's log and the error say so.
    /// </remarks>
    public void Commit(IReadOnlyList<TreeWrite> writes, TreeValue? before, TreeValue? after)
    {
        ArgumentNullException.ThrowIfNull(writes);
        if (!Ready(writes))
        {
            return;
        }
        if (rowMode)
        {
            CommitRows(writes);
            return;
        }
        using var batch = PrepareTree(writes, before, after);
        lock (connectionGate)
        {
            try
            {
                RunLocked(batch);
            }
            catch
            {
                cutter.Undo();
                throw;
            }
        }
        current = after;
    }

    /// <summary>The statements that turn the rows of <paramref name="before"/> into those of <paramref name="after"/>, cut against the tree as committed.</summary>
    private NpgsqlBatch PrepareTree(IReadOnlyList<TreeWrite> writes, TreeValue? before, TreeValue? after)
    {
        var batch = new NpgsqlBatch();
        var rows = new BatchRows(batch, this);
        cutter.Begin();
        var tree = before;
        for (var i = 0; i < writes.Count; i++)
        {
            var (path, value) = writes[i];
            var next = i == writes.Count - 1 ? after : TreeValue.SetAt(tree, path, value);
            // Removing what is not there (below a leaf, say) changes no row; the cutter would take the leaf for a map.
            if (value is not null || tree?.Get(path) is not null)
            {
                cutter.Apply(writes[i], tree, next, rows);
            }
            tree = next;
        }
        rows.Flush();
        return batch;
    }

    /// <summary>Runs a commit's batch, fencing the store when the outcome is unknown.</summary>
    private void Execute(NpgsqlBatch batch)
    {
        if (batch.BatchCommands.Count == 0)
        {
            return;
        }
        try
        {
            Changed(batch.ExecuteNonQuery());
        }
        catch (Exception ex) when (ex is NpgsqlException or InvalidOperationException)
        {
            if (ex is not PostgresException && connection.FullState.HasFlag(System.Data.ConnectionState.Broken))
            {
                fenced = "the connection was lost during a commit (" + ex.Message + ")";
            }
            throw new TreeDatabaseException("The tree store " + Description + " could not keep the write: " + ex.Message, ex);
        }
    }

    /// <summary>A commit's row changes, folded into at most one statement per kind: deletes first, then inserts.</summary>
    /// <remarks>
    /// Every delete takes back the inserts it covers that came before it, so what is left of the inserts all came after
    /// every delete that covers them, and running all deletes first ends in the same rows. A batch of a hundred tables'
    /// actions is then four statements instead of hundreds.
    /// </remarks>
    private sealed class BatchRows : ITreeRowWriter
    {
        private readonly NpgsqlBatch batch;
        private readonly PostgresTreeStorage store;

        /// <summary>Inserts by path: an insert replaces any row there, so the last value wins.</summary>
        private readonly Dictionary<string, TreeValue> inserts = new(StringComparer.Ordinal);

        /// <summary>The paths of <see cref="inserts"/> in byte order, so those inside a path are one range, not a scan of them all.</summary>
        private readonly SortedSet<string> insertPaths = new(StringComparer.Ordinal);

        /// <summary>Rows deleted by path.</summary>
        private readonly HashSet<string> deletes = new(StringComparer.Ordinal);

        /// <summary>Paths whose inside (not the row at the path itself) is deleted.</summary>
        private readonly List<string> insides = [];

        /// <summary>The changes in the order they came, for the warm rows to follow once the batch is committed; null when nothing follows.</summary>
        private readonly List<(string Path, TreeValue? Value, bool Below)>? journal;

        private bool deleteAll;

        public BatchRows(NpgsqlBatch batch, PostgresTreeStorage store, bool keepJournal = false)
        {
            this.batch = batch;
            this.store = store;
            journal = keepJournal ? [] : null;
        }

        public void DeleteRow(string path)
        {
            journal?.Add((path, null, false));
            if (inserts.Remove(path))
            {
                insertPaths.Remove(path);
            }
            if (!store.KnownAbsent(path))
            {
                deletes.Add(path);
            }
        }

        public void DeleteBelow(string path)
        {
            journal?.Add((path, null, true));
            if (insertPaths.Count > 0)
            {
                // The range runs from "path/" to "path0" inclusive; "path0" itself is a sibling, not inside.
                var end = path + "0";
                List<string>? inside = null;
                foreach (var key in insertPaths.GetViewBetween(path + "/", end))
                {
                    if (!string.Equals(key, end, StringComparison.Ordinal))
                    {
                        (inside ??= []).Add(key);
                    }
                }
                foreach (var key in inside ?? [])
                {
                    inserts.Remove(key);
                    insertPaths.Remove(key);
                }
            }
            if (!store.KnownEmptyBelow(path))
            {
                insides.Add(path);
            }
        }

        /// <summary>Deletes the row at <paramref name="path"/> and every row inside it.</summary>
        public void DeleteSubtree(string path)
        {
            DeleteRow(path);
            DeleteBelow(path);
        }

        public void DeleteAll()
        {
            journal?.Clear();
            journal?.Add((string.Empty, null, true));
            inserts.Clear();
            insertPaths.Clear();
            deletes.Clear();
            insides.Clear();
            deleteAll = true;
        }

        public void InsertRow(string path, TreeValue value)
        {
            journal?.Add((path, value, false));
            inserts[path] = value;
            insertPaths.Add(path);
            // The insert replaces whatever row is there, and runs after every delete: deleting it first is a statement for nothing.
            deletes.Remove(path);
        }

        /// <summary>Applies the committed changes, in order, to <paramref name="warm"/> (the cold rows are not kept there).</summary>
        public void Replay(WarmRows warm)
        {
            foreach (var (path, value, below) in journal ?? [])
            {
                if (below)
                {
                    warm.RemoveBelow(path);
                }
                else if (value is null)
                {
                    warm.Remove(path);
                }
                else if (!store.IsCold(path))
                {
                    warm.Set(path, value);
                }
            }
        }

        /// <summary>Puts the folded changes into the batch.</summary>
        public void Flush()
        {
            if (deleteAll)
            {
                Add(DeleteAllSql);
            }
            foreach (var chunk in insides.Chunk(RangesPerStatement))
            {
                var command = Add(DeleteRangesSql[chunk.Length - 1]);
                foreach (var path in chunk)
                {
                    command.Parameters.Add(new NpgsqlParameter<string> { TypedValue = path + "/" });
                    command.Parameters.Add(new NpgsqlParameter<string> { TypedValue = path + "0" });
                }
            }
            if (deletes.Count == 1)
            {
                Add(DeleteRowSql).Parameters.Add(new NpgsqlParameter<string> { TypedValue = deletes.First() });
            }
            else if (deletes.Count > 1)
            {
                Add(DeleteRowsSql).Parameters.Add(new NpgsqlParameter<string[]> { TypedValue = [.. deletes], NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Text });
            }
            FlushInserts();
            deleteAll = false;
            deletes.Clear();
            insides.Clear();
        }

        private void FlushInserts()
        {
            if (inserts.Count == 1)
            {
                var (path, value) = inserts.First();
                var command = Add(InsertRowSql);
                command.Parameters.Add(new NpgsqlParameter<string> { TypedValue = path });
                command.Parameters.Add(new NpgsqlParameter<byte[]> { TypedValue = TreeBinary.Encode(value) });
                command.Parameters.Add(new NpgsqlParameter<bool> { TypedValue = store.IsCold(path) });
            }
            else if (inserts.Count > 1)
            {
                var paths = new string[inserts.Count];
                var values = new byte[inserts.Count][];
                var cold = new bool[inserts.Count];
                var i = 0;
                foreach (var (path, value) in inserts)
                {
                    paths[i] = path;
                    values[i] = TreeBinary.Encode(value);
                    cold[i] = store.IsCold(path);
                    i++;
                }
                var command = Add(InsertRowsSql);
                command.Parameters.Add(new NpgsqlParameter<string[]> { TypedValue = paths, NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Text });
                command.Parameters.Add(new NpgsqlParameter<byte[][]> { TypedValue = values, NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Bytea });
                command.Parameters.Add(new NpgsqlParameter<bool[]> { TypedValue = cold, NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Boolean });
            }
            inserts.Clear();
            insertPaths.Clear();
        }

        private NpgsqlBatchCommand Add(string sql)
        {
            var command = new NpgsqlBatchCommand(sql);
            batch.BatchCommands.Add(command);
            return command;
        }
    }
}
