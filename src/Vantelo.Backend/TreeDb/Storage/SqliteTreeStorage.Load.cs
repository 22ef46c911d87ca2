using System.Globalization;
using Microsoft.Extensions.Logging;
using Vantelo.Protocol.Tree;

namespace Vantelo.Backend.TreeDb.Storage;

public sealed partial class SqliteTreeStorage
{
    /// <summary>Rows between two progress lines of a conversion.</summary>
    public int ProgressRows { get; init; } = 200_000;

    public TreeValue? Load() => Load([]);

    /// <remarks>
    /// Reads the rows outside history (skipping each history location's rows with one seek) and the logs, whose
    /// batches stay in memory until folded. A file of an earlier layout, or one last loaded with other history
    /// locations or indexes, is first brought over in one transaction: the logs are folded in, rows above history are
    /// split and the index rows are built, reporting progress to <see cref="Logger"/>.
    /// </remarks>
    public TreeValue? Load(IReadOnlyList<TreeLocationPattern> partial)
    {
        ArgumentNullException.ThrowIfNull(partial);
        FinishFold();
        history = partial;
        indexed = [.. declared.Where(d => partial.Any(p => string.Equals(p.Pattern, d.Pattern, StringComparison.Ordinal)))];
        unfolded = [];
        unfoldedFacts = [];
        pending = new PendingWrites();
        foldingWrites = null;
        foldingFacts = null;
        loggedBatches = 0;
        loggedBytes = 0;
        var first = ReplayLogs();
        if (openedVersion < FormatVersion || !string.Equals(ReadMeta(), Meta(), StringComparison.Ordinal))
        {
            if (openedVersion == FormatVersion && Command("SELECT count(*) FROM (SELECT 1 FROM nodes LIMIT 1)").ExecuteScalar() is 0L)
            {
                // Nothing stored yet: the rows have any shape wanted.
                WriteMeta();
            }
            else
            {
                ConvertLayout();
            }
        }
        TreeValue? tree;
        lock (connectionLock)
        {
            tree = LoadOutsideHistory();
        }
        // Every logged write is applied, those inside history too: one below a leaf at or above a history location
        // replaces that leaf. What they leave inside history is stripped below; the log is bounded, so this is too.
        foreach (var write in unfolded)
        {
            tree = TreeValue.SetAt(tree, write.Path, write.Value);
        }
        loaded = true;
        ChooseActiveLog(first);
        return StorageDefaults.WithoutChildren(tree, partial);
    }

    public TreeValue? Read(TreePath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        EnsureLoaded();
        TreeValue? value;
        EnterConnection();
        try
        {
            value = RowsRead(path);
        }
        finally
        {
            Monitor.Exit(connectionLock);
        }
        foreach (var write in pending.Touching(path))
        {
            if (path.StartsWith(write.Path))
            {
                value = write.Value?.Get(path.Segments, write.Path.Depth);
            }
            else if (write.Path.StartsWith(path))
            {
                value = Applied(value, path, write);
            }
        }
        return value;
    }

    private void EnsureLoaded()
    {
        if (!loaded)
        {
            throw new InvalidOperationException("Load the store before reading it.");
        }
    }

    /// <summary>The rows that lie in no history location, as a tree.</summary>
    private TreeValue? LoadOutsideHistory()
    {
        var builder = new RowTreeBuilder(0);
        var from = string.Empty;
        while (true)
        {
            var select = Command("SELECT path, value FROM nodes WHERE path >= $lo ORDER BY path");
            select.Parameters["$lo"].Value = from;
            string? skipTo = null;
            using (var reader = select.ExecuteReader())
            {
                while (reader.Read())
                {
                    var path = TreePath.Parse(reader.GetString(0));
                    var depth = HistoryLocationAbove(path);
                    if (depth > 0)
                    {
                        // Everything below a location lies from "location/" to "location0": one seek skips it all.
                        skipTo = Prefix(path, depth) + "0";
                        break;
                    }
                    builder.Add(path.Segments, TreeBinary.Decode((byte[])reader.GetValue(1)));
                }
            }
            if (skipTo is null)
            {
                return builder.Finish();
            }
            from = skipTo;
        }
    }

    /// <summary>Reads both logs' batches, older generation first, into <see cref="unfolded"/>; returns the older log's slot.</summary>
    private int ReplayLogs()
    {
        var batches = new[] { logs[0].ReadAll(), logs[1].ReadAll() };
        var first = logs[0].Generation <= logs[1].Generation || logs[1].Generation == 0 ? 0 : 1;
        if (logs[first].Generation == 0)
        {
            first = 1 - first;
        }
        foreach (var slot in new[] { first, 1 - first })
        {
            foreach (var bytes in batches[slot])
            {
                Logged(CommitLogCodec.Decode(bytes), bytes.Length);
            }
        }
        return first;
    }

    /// <summary>Leaves one log taking new batches once the logged ones are in memory.</summary>
    private void ChooseActiveLog(int first)
    {
        var generation = Math.Max(logs[0].Generation, logs[1].Generation);
        if (logs[0].HasRecords && logs[1].HasRecords)
        {
            // Stopped while folding: fold both now, so the next fold again has a free log to move to.
            active = 1 - first;
            FoldNow();
            return;
        }
        active = logs[1].HasRecords ? 1 : 0;
        if (!logs[active].HasRecords)
        {
            logs[active].Start(generation + 1);
        }
        // The other log holds no record: at most a header of a switch a crash cut short.
        logs[1 - active].Clear();
    }

    /// <summary>What the rows were last shaped for: the history locations and the indexes kept over them.</summary>
    private string Meta() =>
        string.Join('\n', history.Select(p => p.Pattern)) + "\n--\n" + string.Join('\n', indexed.Select(d => d.Pattern + "|" + d.OrderByChild));

    private string? ReadMeta()
    {
        var select = Command("SELECT value FROM meta WHERE name = 'shape'");
        return select.ExecuteScalar() as string;
    }

    private void WriteMeta()
    {
        var meta = Command("INSERT OR REPLACE INTO meta (name, value) VALUES ('shape', $v)");
        meta.Parameters["$v"].Value = Meta();
        meta.ExecuteNonQuery();
    }

    /// <summary>Brings the file to this layout and to the current history locations and indexes, in one transaction.</summary>
    private void ConvertLayout()
    {
        var file = FilePath ?? "tree store";
        Logger?.LogInformation("{Log}{Version} ({File}, layout {From}): folding {Batches} logged batches",
            ConvertingLog, FormatVersion, file, openedVersion, loggedBatches);
        long rows = 0;
        long indexRows = 0;
        lock (connectionLock)
        {
            using var transaction = connection.BeginTransaction();
            openTransaction = transaction;
            try
            {
                FoldUnits(unfolded, unfoldedFacts);
                SplitRowsAboveHistory(ref rows);
                indexRows = RebuildIndexRows();
                WriteMeta();
                Command("PRAGMA user_version = " + FormatVersion.ToString(CultureInfo.InvariantCulture)).ExecuteNonQuery();
                transaction.Commit();
            }
            finally
            {
                openTransaction = null;
            }
        }
        // The rows hold every logged batch now.
        logs[0].Clear();
        logs[1].Clear();
        unfolded = [];
        unfoldedFacts = [];
        pending = new PendingWrites();
        loggedBatches = 0;
        loggedBytes = 0;
        openedVersion = FormatVersion;
        Logger?.LogInformation("{Log}{Version} ({File}): {Rows} rows, {IndexRows} index rows", ConvertedLog, FormatVersion, file, rows, indexRows);
    }

    /// <summary>Rewrites every row that holds a history location as rows of its children, so none lies above history.</summary>
    private void SplitRowsAboveHistory(ref long rows)
    {
        var split = new List<string>();
        using (var reader = Command("SELECT path FROM nodes ORDER BY path").ExecuteReader())
        {
            while (reader.Read())
            {
                var text = reader.GetString(0);
                if (HoldsHistory(TreePath.Parse(text)))
                {
                    split.Add(text);
                }
                if (++rows % ProgressRows == 0)
                {
                    Logger?.LogInformation("{Log}{Version}: {Rows} rows looked at", ConvertingLog, FormatVersion, rows);
                }
            }
        }
        foreach (var text in split)
        {
            var path = TreePath.Parse(text);
            var row = RowsRead(path);
            DeleteRow(text);
            InsertRows(path, row);
        }
    }

    /// <summary>Builds the index rows of every indexed location from the rows; returns how many.</summary>
    private long RebuildIndexRows()
    {
        Command("DELETE FROM idx").ExecuteNonQuery();
        if (indexed.Count == 0)
        {
            return 0;
        }
        long count = 0;
        long seen = 0;
        var pieced = new HashSet<(TreeIndexDefinition Definition, TreePath Child)>();
        using (var reader = Command("SELECT path, value FROM nodes ORDER BY path").ExecuteReader())
        {
            while (reader.Read())
            {
                var path = TreePath.Parse(reader.GetString(0));
                foreach (var definition in indexed)
                {
                    var depth = definition.Segments.Count;
                    if (path.Depth <= depth || !definition.MatchesPrefix(path, depth))
                    {
                        continue;
                    }
                    if (path.Depth == depth + 1)
                    {
                        InsertIndexRow(definition, path.Parent.ToString(), path.Key, TreeBinary.Decode((byte[])reader.GetValue(1)));
                        count++;
                    }
                    else
                    {
                        // A child held in several rows: read whole once the scan is done.
                        pieced.Add((definition, Prefix(path, depth + 1)));
                    }
                }
                if (++seen % ProgressRows == 0)
                {
                    Logger?.LogInformation("{Log}{Version}: {Rows} rows indexed", ConvertingLog, FormatVersion, seen);
                }
            }
        }
        foreach (var (definition, child) in pieced)
        {
            SetIndexRow(definition, child, RowsRead(child));
            count++;
        }
        return count;
    }
}
