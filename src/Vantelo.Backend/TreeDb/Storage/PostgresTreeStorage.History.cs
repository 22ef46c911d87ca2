using System.Text;
using Npgsql;
using Vantelo.Protocol.Tree;

namespace Vantelo.Backend.TreeDb.Storage;

public sealed partial class PostgresTreeStorage
{
    private const string ReadAboveSql = "SELECT path, value FROM tree_nodes WHERE path = ANY($1)";
    private const string ReadSubtreeSql = "SELECT path, value FROM tree_nodes WHERE path = ANY($1) OR (path >= $2 AND path < $3) ORDER BY path";

    /// <summary>Whether the store keeps no tree and answers from its rows (opened with history locations).</summary>
    private bool rowMode;

    /// <summary>In row mode, the warm rows as committed: a commit finds the rows above its warm paths here, without a round trip.</summary>
    private readonly WarmRows warm = new();

    /// <summary>The history locations the rows' cold flags follow.</summary>
    private IReadOnlyList<TreeLocationPattern> coldPatterns = [];

    /// <remarks>
    /// When <paramref name="partial"/> differs from the locations the cold flags were last set for, every row's flag is
    /// set again first (one statement over the whole table: the one time an open takes as long as the history is big).
    /// </remarks>
    public TreeValue? Load(IReadOnlyList<TreeLocationPattern> partial)
    {
        ArgumentNullException.ThrowIfNull(partial);
        try
        {
            if (!string.Equals(FormatPatterns(partial), FormatPatterns(coldPatterns), StringComparison.Ordinal))
            {
                Reflag(partial);
            }
            PrepareIndexes(partial);
            var rows = new TreeRowAssembler();
            warm.Clear();
            using (var select = new NpgsqlCommand("SELECT path, value FROM tree_nodes WHERE NOT cold ORDER BY path", connection))
            using (var reader = select.ExecuteReader())
            {
                while (reader.Read())
                {
                    var path = reader.GetString(0);
                    var value = TreeBinary.Decode(reader.GetFieldValue<byte[]>(1));
                    rows.Add(path, value);
                    warm.Set(path, value);
                }
            }
            cutter.Clear();
            current = null;
            rowMode = true;
            loaded = true;
            // A warm row above a history location (a map written whole) still holds its children.
            return StorageDefaults.WithoutChildren(rows.Finish(), partial);
        }
        catch (NpgsqlException ex)
        {
            throw new TreeDatabaseException("The tree store " + Description + " could not be read: " + ex.Message, ex);
        }
    }

    /// <summary>Whether the row at <paramref name="path"/> lies inside a child of a history location.</summary>
    /// <remarks>Asked for every row a commit touches and every path above one, so it reads the path in place.</remarks>
    private bool IsCold(ReadOnlySpan<char> path)
    {
        if (coldPatterns.Count == 0 || path.Length == 0)
        {
            return false;
        }
        foreach (var pattern in coldPatterns)
        {
            if (SharesSegments(pattern, path, out var depth) && depth > pattern.Depth)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Whether no row lies at <paramref name="path"/>, as far as the rows kept in memory tell (in row mode, every row outside history children).</summary>
    private bool KnownAbsent(string path) => rowMode && !IsCold(path) && !warm.TryGet(path, out _);

    /// <summary>Whether no row lies inside <paramref name="path"/>: in row mode, none of the warm rows does and no history child can.</summary>
    private bool KnownEmptyBelow(string path) => rowMode && path.Length > 0 && !IsCold(path) && !MayHoldHistory(path) && !warm.AnyBelow(path);

    /// <summary>Whether a history location lies at or below <paramref name="path"/>, so that its children's rows would lie inside it.</summary>
    private bool MayHoldHistory(string path)
    {
        foreach (var pattern in coldPatterns)
        {
            if (SharesSegments(pattern, path, out var depth) && depth <= pattern.Depth)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Whether the segments <paramref name="path"/> and <paramref name="pattern"/> both have match; <paramref name="depth"/> is the path's.</summary>
    private static bool SharesSegments(TreeLocationPattern pattern, ReadOnlySpan<char> path, out int depth)
    {
        depth = 0;
        var match = true;
        var rest = path;
        while (true)
        {
            var slash = rest.IndexOf('/');
            var segment = slash < 0 ? rest : rest[..slash];
            if (match && depth < pattern.Depth)
            {
                var wanted = pattern.Segments[depth];
                match = wanted == "$" || segment.SequenceEqual(wanted);
            }
            depth++;
            if (slash < 0)
            {
                return match;
            }
            rest = rest[(slash + 1)..];
        }
    }

    /// <summary>Sets every row's cold flag for <paramref name="patterns"/> and keeps them, in one transaction.</summary>
    private void Reflag(IReadOnlyList<TreeLocationPattern> patterns)
    {
        using var transaction = connection.BeginTransaction();
        using (var update = new NpgsqlCommand(patterns.Count == 0
            ? "UPDATE tree_nodes SET cold = false WHERE cold"
            : "UPDATE tree_nodes SET cold = (path ~ $1) WHERE cold <> (path ~ $1)", connection, transaction))
        {
            if (patterns.Count > 0)
            {
                update.Parameters.AddWithValue(ColdExpression(patterns));
            }
            update.CommandTimeout = 0;
            update.ExecuteNonQuery();
        }
        using (var keep = new NpgsqlCommand("UPDATE tree_layout SET history = $1", connection, transaction))
        {
            keep.Parameters.AddWithValue(FormatPatterns(patterns));
            keep.ExecuteNonQuery();
        }
        transaction.Commit();
        coldPatterns = patterns;
    }

    /// <summary>A PostgreSQL regular expression matching the paths <see cref="IsCold"/> calls cold.</summary>
    private static string ColdExpression(IReadOnlyList<TreeLocationPattern> patterns)
    {
        var text = new StringBuilder("^(");
        for (var p = 0; p < patterns.Count; p++)
        {
            text.Append(p == 0 ? "(" : "|(");
            for (var i = 0; i < patterns[p].Depth; i++)
            {
                var segment = patterns[p].Segments[i];
                if (segment == "$")
                {
                    text.Append("[^/]+/");
                    continue;
                }
                foreach (var c in segment)
                {
                    // A backslash before any character that is not a letter or digit makes it literal.
                    if (!char.IsAsciiLetterOrDigit(c))
                    {
                        text.Append('\\');
                    }
                    text.Append(c);
                }
                text.Append('/');
            }
            text.Append(')');
        }
        // Segments end in '/', so a match has at least one segment more: a child of the location, or deeper.
        return text.Append(")[^/]").ToString();
    }

    private static string FormatPatterns(IReadOnlyList<TreeLocationPattern> patterns) =>
        string.Join('\n', patterns.Select(p => p.Pattern));

    private static IReadOnlyList<TreeLocationPattern> ParsePatterns(string? text) =>
        string.IsNullOrEmpty(text) ? [] : [.. text.Split('\n').Select(p => new TreeLocationPattern(p))];

    /// <summary>The stored subtree at <paramref name="path"/>, from the rows at, above and inside it.</summary>
    private TreeValue? ReadRows(TreePath path) => WithConnection(() => ReadRowsNow(path));

    private TreeValue? ReadRowsNow(TreePath path)
    {
        try
        {
            if (path.IsRoot)
            {
                var all = new TreeRowAssembler();
                using var select = new NpgsqlCommand("SELECT path, value FROM tree_nodes ORDER BY path", connection);
                using var reader = select.ExecuteReader();
                while (reader.Read())
                {
                    all.Add(reader.GetString(0), TreeBinary.Decode(reader.GetFieldValue<byte[]>(1)));
                }
                return all.Finish();
            }
            var text = path.ToString();
            using var command = new NpgsqlCommand(ReadSubtreeSql, connection);
            command.Parameters.AddWithValue(Prefixes(text, inclusive: true));
            command.Parameters.AddWithValue(text + "/");
            command.Parameters.AddWithValue(text + "0");
            using var rows = command.ExecuteReader();
            var below = new TreeRowAssembler();
            var any = false;
            while (rows.Read())
            {
                var at = rows.GetString(0);
                var value = TreeBinary.Decode(rows.GetFieldValue<byte[]>(1));
                if (at.Length <= text.Length)
                {
                    // The row at the path or above it holds the whole subtree: rows never lie inside one another.
                    return at.Length == text.Length ? value : value.Get(TreePath.Parse(text[(at.Length + 1)..]));
                }
                below.Add(at[(text.Length + 1)..], value);
                any = true;
            }
            return any ? below.Finish() : null;
        }
        catch (NpgsqlException ex)
        {
            throw new TreeDatabaseException("The tree store " + Description + " could not be read: " + ex.Message, ex);
        }
    }

    /// <summary>The paths above <paramref name="path"/> (and it too, when <paramref name="inclusive"/>), shortest first.</summary>
    private static string[] Prefixes(string path, bool inclusive)
    {
        var prefixes = new List<string>();
        for (var i = path.IndexOf('/', StringComparison.Ordinal); i >= 0; i = path.IndexOf('/', i + 1))
        {
            prefixes.Add(path[..i]);
        }
        if (inclusive)
        {
            prefixes.Add(path);
        }
        return [.. prefixes];
    }

    /// <summary>A commit without a tree in memory: the rows above the written paths are read first, then split as needed.</summary>
    /// <remarks>
    /// Rows never lie inside one another, so at most one row lies above a written path. A leaf there gives way to the
    /// write; a map there is split along the path, its other children becoming rows of their own; with none there, the
    /// rows at and inside the path go. What the batch itself writes or deletes is followed in <c>known</c>, so a later
    /// write sees the rows an earlier one left.
    /// </remarks>
    private void CommitRows(IReadOnlyList<TreeWrite> writes)
    {
        var (batch, rows) = PrepareRows(writes);
        using (batch)
        {
            lock (connectionGate)
            {
                RunLocked(batch);
            }
        }
        rows.Replay(warm);
    }

    /// <summary>A row-mode commit's statements, and its row changes for the warm rows to follow once it is committed.</summary>
    private (NpgsqlBatch Batch, BatchRows Rows) PrepareRows(IReadOnlyList<TreeWrite> writes)
    {
        // Every path asked about: its row's value, or null for no row. The warm rows are known here; only paths inside
        // history children are asked of the server. Most paths above a write hold no row, so none is copied out for them.
        var known = new Dictionary<string, TreeValue?>(StringComparer.Ordinal);
        var knownBySpan = known.GetAlternateLookup<ReadOnlySpan<char>>();
        var ask = new HashSet<string>(StringComparer.Ordinal);
        foreach (var write in writes)
        {
            if (write.Path.IsRoot)
            {
                continue;
            }
            var text = write.Path.ToString().AsSpan();
            for (var i = text.IndexOf('/'); i >= 0; i = NextSlash(text, i))
            {
                var prefix = text[..i];
                if (knownBySpan.ContainsKey(prefix))
                {
                    continue;
                }
                if (IsCold(prefix))
                {
                    ask.Add(prefix.ToString());
                }
                else if (warm.TryGet(prefix, out var row))
                {
                    knownBySpan[prefix] = row;
                }
            }
        }
        if (ask.Count > 0)
        {
            try
            {
                WithConnection(() =>
                {
                    using var read = new NpgsqlCommand(ReadAboveSql, connection);
                    read.Parameters.AddWithValue(ask.ToArray());
                    using var reader = read.ExecuteReader();
                    while (reader.Read())
                    {
                        known[reader.GetString(0)] = TreeBinary.Decode(reader.GetFieldValue<byte[]>(1));
                    }
                    return 0;
                });
            }
            catch (NpgsqlException ex)
            {
                throw new TreeDatabaseException("The tree store " + Description + " could not keep the write: " + ex.Message, ex);
            }
        }
        var index = indexed.Count == 0 ? null : IndexRows.Prepare(this, writes);
        var batch = new NpgsqlBatch();
        var rows = new BatchRows(batch, this, keepJournal: true);
        foreach (var (path, value) in writes)
        {
            index?.Apply(path, value);
            if (path.IsRoot)
            {
                rows.DeleteAll();
                foreach (var key in known.Keys.ToList())
                {
                    known[key] = null;
                }
                if (value is { IsMap: true })
                {
                    foreach (var (key, child) in value.Children)
                    {
                        rows.InsertRow(key, child);
                        known[key] = child;
                    }
                }
                else if (value is not null)
                {
                    rows.InsertRow(string.Empty, value);
                }
                continue;
            }
            WriteRows(path, value, known, rows);
        }
        rows.Flush();
        index?.AddTo(batch);
        return (batch, rows);
    }

    /// <summary>The index of the first '/' after <paramref name="at"/>, or -1.</summary>
    private static int NextSlash(ReadOnlySpan<char> text, int at)
    {
        var next = text[(at + 1)..].IndexOf('/');
        return next < 0 ? -1 : at + 1 + next;
    }

    private static void WriteRows(TreePath path, TreeValue? value, Dictionary<string, TreeValue?> known, BatchRows rows)
    {
        var text = path.ToString();
        var segments = path.Segments;
        var knownBySpan = known.GetAlternateLookup<ReadOnlySpan<char>>();
        string? cover = null;
        var coverDepth = 0;
        var end = -1;
        for (var depth = 1; depth < segments.Length; depth++)
        {
            end += segments[depth - 1].Length + 1;
            if (knownBySpan.TryGetValue(text.AsSpan(0, end), out var row) && row is not null)
            {
                cover = text[..end];
                coverDepth = depth;
                break;
            }
        }
        if (cover is not null)
        {
            var coverValue = known[cover]!;
            var inside = coverValue.IsMap ? coverValue.Get(segments, coverDepth) : null;
            if (value is null && inside is null)
            {
                // Removing what is not there, below a leaf or inside a row: nothing changes.
                return;
            }
            rows.DeleteRow(cover);
            known[cover] = null;
            var node = coverValue;
            var prefix = cover;
            for (var depth = coverDepth; depth < segments.Length && node is { IsMap: true }; depth++)
            {
                var onPath = segments[depth];
                foreach (var (key, child) in node.Children)
                {
                    if (!string.Equals(key, onPath, StringComparison.Ordinal))
                    {
                        var at = prefix + "/" + key;
                        rows.InsertRow(at, child);
                        known[at] = child;
                    }
                }
                node = node.Child(onPath);
                prefix = prefix + "/" + onPath;
            }
        }
        else
        {
            rows.DeleteSubtree(text);
            var inside = text + "/";
            List<string>? gone = null;
            foreach (var key in known.Keys)
            {
                if (string.Equals(key, text, StringComparison.Ordinal) || key.StartsWith(inside, StringComparison.Ordinal))
                {
                    (gone ??= []).Add(key);
                }
            }
            foreach (var key in gone ?? [])
            {
                known[key] = null;
            }
        }
        if (value is not null)
        {
            rows.InsertRow(text, value);
            known[text] = value;
        }
    }
}
