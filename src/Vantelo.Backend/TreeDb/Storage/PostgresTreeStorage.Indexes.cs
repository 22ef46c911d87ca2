using System.Text;
using Npgsql;
using NpgsqlTypes;
using Vantelo.Protocol.Tree;

namespace Vantelo.Backend.TreeDb.Storage;

/// <remarks>
/// Index rows: for each declared index over a history location, <c>tree_index</c> holds one row per child of every
/// location it matches (ordering, parent path, key, the child's order value and key as <see cref="IndexSortKey"/>
/// bytes, and the child's encoded value), kept in the same transaction as the rows. An ordered read of such a location
/// is one range of that table's order index, as long as the rows it returns, whatever the location holds. The index
/// rows follow the set of indexes they were built for (<c>tree_layout.indexed</c>); a store opened without history
/// keeps none, and one opened with a new set builds them again from the rows first.
/// </remarks>
public sealed partial class PostgresTreeStorage
{
    /// <summary>What layout 3 adds to layout 2: the index rows and the set of indexes they are kept for.</summary>
    private const string Layout3 = "CREATE TABLE IF NOT EXISTS tree_index (ordering text COLLATE \"C\" NOT NULL, parent text COLLATE \"C\" NOT NULL,"
        + " key text COLLATE \"C\" NOT NULL, ord bytea NOT NULL, ksort bytea NOT NULL, value bytea NOT NULL, PRIMARY KEY (ordering, parent, key));"
        + "CREATE INDEX IF NOT EXISTS tree_index_order ON tree_index (ordering, parent, ord, ksort);"
        + "ALTER TABLE tree_layout ADD COLUMN IF NOT EXISTS indexed text NOT NULL DEFAULT ''";

    private const string ReadIndexValuesSql = "SELECT i.ordering, i.parent, i.key, i.value FROM tree_index i"
        + " JOIN unnest($1::text[], $2::text[], $3::text[]) AS w(ordering, parent, key) ON i.ordering = w.ordering AND i.parent = w.parent AND i.key = w.key";

    private const string DeleteIndexRangeSql = "DELETE FROM tree_index WHERE ordering = $1 AND (parent = $2 OR (parent >= $3 AND parent < $4))";
    private const string DeleteIndexOrderingSql = "DELETE FROM tree_index WHERE ordering = $1";
    private const string DeleteIndexRowsSql = "DELETE FROM tree_index i USING unnest($1::text[], $2::text[], $3::text[]) AS w(ordering, parent, key)"
        + " WHERE i.ordering = w.ordering AND i.parent = w.parent AND i.key = w.key";

    private const string InsertIndexRowsSql = "INSERT INTO tree_index (ordering, parent, key, ord, ksort, value)"
        + " SELECT * FROM unnest($1::text[], $2::text[], $3::text[], $4::bytea[], $5::bytea[], $6::bytea[])";

    /// <summary>How many index rows one statement of a rebuild inserts, and how many rows it reads at a time.</summary>
    private const int RebuildChunk = 5000;

    /// <summary>The indexes the database declared.</summary>
    private IReadOnlyList<TreeIndexDefinition> declared = [];

    /// <summary>The declared indexes whose pattern is a history location: those with index rows, in row mode.</summary>
    private IReadOnlyList<TreeIndexDefinition> indexed = [];

    /// <summary>The set of indexes the stored index rows were built for, as kept in <c>tree_layout</c>.</summary>
    private string indexedMarker = string.Empty;

    public void DeclareIndexes(IReadOnlyList<TreeIndexDefinition> indexes)
    {
        ArgumentNullException.ThrowIfNull(indexes);
        declared = indexes;
    }

    private static string FormatIndexes(IReadOnlyList<TreeIndexDefinition> indexes) =>
        string.Join('\n', indexes.Select(d => d.Pattern + "|" + d.OrderByChild));

    /// <summary>Makes the index rows those of the declared indexes over <paramref name="partial"/>'s locations.</summary>
    private void PrepareIndexes(IReadOnlyList<TreeLocationPattern> partial)
    {
        var wanted = declared.Where(d => partial.Any(p => string.Equals(p.Pattern, d.Pattern, StringComparison.Ordinal))).ToList();
        if (!string.Equals(FormatIndexes(wanted), indexedMarker, StringComparison.Ordinal))
        {
            RebuildIndexes(wanted);
        }
        indexed = wanted;
    }

    /// <summary>Drops the index rows: a store opened without history keeps none (its commits would not keep them right).</summary>
    private void DropIndexes()
    {
        indexed = [];
        if (indexedMarker.Length == 0)
        {
            return;
        }
        using var transaction = connection.BeginTransaction();
        Execute("DELETE FROM tree_index", transaction);
        Execute("UPDATE tree_layout SET indexed = ''", transaction);
        transaction.Commit();
        indexedMarker = string.Empty;
    }

    /// <summary>Builds the index rows of <paramref name="wanted"/> from the rows, in one transaction.</summary>
    /// <remarks>
    /// The rows at, above and inside each pattern's locations are read in path order through a cursor, a chunk at a
    /// time, so memory holds one child at a time however large the history is.
    /// </remarks>
    private void RebuildIndexes(IReadOnlyList<TreeIndexDefinition> wanted)
    {
        using var transaction = connection.BeginTransaction();
        Execute("DELETE FROM tree_index", transaction);
        var pending = new IndexRowList();
        foreach (var group in wanted.GroupBy(d => d.Pattern, StringComparer.Ordinal))
        {
            var definitions = group.ToList();
            var depth = definitions[0].Segments.Count;
            using (var declare = new NpgsqlCommand("DECLARE rebuild NO SCROLL CURSOR FOR SELECT path, value FROM tree_nodes WHERE path ~ $1 ORDER BY path", connection, transaction))
            {
                declare.Parameters.AddWithValue(CoverExpression(definitions[0].Segments));
                declare.ExecuteNonQuery();
            }
            string? child = null;
            TreeValue? childValue = null;
            TreeRowAssembler? inside = null;
            void FinishChild()
            {
                var value = inside is null ? childValue : inside.Finish();
                if (child is not null && value is not null)
                {
                    var path = TreePath.Parse(child);
                    foreach (var definition in definitions)
                    {
                        pending.Add(definition, path, value);
                    }
                }
                child = null;
                childValue = null;
                inside = null;
            }
            while (true)
            {
                var rows = new List<(string Path, byte[] Value)>(RebuildChunk);
                using (var fetch = new NpgsqlCommand("FETCH " + RebuildChunk + " FROM rebuild", connection, transaction))
                using (var reader = fetch.ExecuteReader())
                {
                    while (reader.Read())
                    {
                        rows.Add((reader.GetString(0), reader.GetFieldValue<byte[]>(1)));
                    }
                }
                foreach (var (path, bytes) in rows)
                {
                    var at = TreePath.Parse(path);
                    var value = TreeBinary.Decode(bytes);
                    if (at.Depth <= depth)
                    {
                        // A row at or above the locations holds them whole: rows never lie inside one another.
                        FinishChild();
                        foreach (var definition in definitions)
                        {
                            IndexRows.Walk(definition, at, value, (c, v) => pending.Add(definition, c, v));
                        }
                        continue;
                    }
                    var key = string.Join('/', at.Segments.Take(depth + 1));
                    if (!string.Equals(key, child, StringComparison.Ordinal))
                    {
                        FinishChild();
                        child = key;
                    }
                    if (at.Depth == depth + 1)
                    {
                        childValue = value;
                    }
                    else
                    {
                        inside ??= new TreeRowAssembler();
                        inside.Add(string.Join('/', at.Segments.Skip(depth + 1)), value);
                    }
                }
                if (pending.Count >= RebuildChunk || rows.Count < RebuildChunk)
                {
                    if (rows.Count < RebuildChunk)
                    {
                        FinishChild();
                    }
                    pending.Insert(connection, transaction, onConflictDoNothing: true);
                }
                if (rows.Count < RebuildChunk)
                {
                    break;
                }
            }
            Execute("CLOSE rebuild", transaction);
        }
        var marker = FormatIndexes(wanted);
        using (var keep = new NpgsqlCommand("UPDATE tree_layout SET indexed = $1", connection, transaction))
        {
            keep.Parameters.AddWithValue(marker);
            keep.ExecuteNonQuery();
        }
        transaction.Commit();
        indexedMarker = marker;
    }

    /// <summary>A regular expression matching the paths at, above or inside the locations of a pattern.</summary>
    private static string CoverExpression(IReadOnlyList<string> segments)
    {
        static string Segment(string segment)
        {
            if (segment == "$")
            {
                return "[^/]+";
            }
            var text = new StringBuilder();
            foreach (var c in segment)
            {
                if (!char.IsAsciiLetterOrDigit(c))
                {
                    text.Append('\\');
                }
                text.Append(c);
            }
            return text.ToString();
        }
        var expression = "(/.+)?";
        for (var i = segments.Count - 1; i >= 1; i--)
        {
            expression = "(/" + Segment(segments[i]) + expression + ")?";
        }
        return "^" + Segment(segments[0]) + expression + "$";
    }

    /// <summary>The index with rows that serves <paramref name="query"/> at <paramref name="parent"/>, if any.</summary>
    private TreeIndexDefinition? IndexServing(TreePath parent, TreeQuery query)
    {
        if (!rowMode || query.OrderBy != TreeOrderBy.Child)
        {
            return null;
        }
        foreach (var definition in indexed)
        {
            if (parent.Depth == definition.Segments.Count && definition.MatchesPrefix(parent, parent.Depth)
                && definition.Query.ChildPath!.Equals(query.ChildPath))
            {
                return definition;
            }
        }
        return null;
    }

    /// <summary>The children an ordered read returns, from the index rows in its range and from the end its limit keeps.</summary>
    /// <remarks>
    /// Numbers equal as doubles sort as equal in the index; the rows found are sorted once more by the query itself, so
    /// only integers beyond 2^53 at the very edge of a limit could differ, and no order value of the game is one.
    /// </remarks>
    private IReadOnlyList<TreeChild> ReadIndexed(TreeIndexDefinition definition, TreePath parent, TreeQuery query)
    {
        var sql = new StringBuilder("SELECT key, value FROM tree_index WHERE ordering = $1 AND parent = $2");
        var parameters = new List<NpgsqlParameter>
        {
            new NpgsqlParameter<string> { TypedValue = definition.OrderByChild },
            new NpgsqlParameter<string> { TypedValue = parent.ToString() },
        };
        string Next(byte[] value)
        {
            parameters.Add(new NpgsqlParameter<byte[]> { TypedValue = value });
            return "$" + parameters.Count;
        }
        if (query.HasStart)
        {
            var start = Next(IndexSortKey.OfValue(query.StartValue));
            sql.Append(query.StartKey is null
                ? " AND ord >= " + start
                : " AND (ord > " + start + " OR (ord = " + start + " AND ksort >= " + Next(IndexSortKey.OfKey(query.StartKey)) + "))");
        }
        if (query.HasEnd)
        {
            var end = Next(IndexSortKey.OfValue(query.EndValue));
            sql.Append(query.EndKey is null
                ? " AND ord <= " + end
                : " AND (ord < " + end + " OR (ord = " + end + " AND ksort <= " + Next(IndexSortKey.OfKey(query.EndKey)) + "))");
        }
        sql.Append(query.LimitFromEnd ? " ORDER BY ord DESC, ksort DESC" : " ORDER BY ord, ksort");
        if (query.Limit is { } limit)
        {
            sql.Append(" LIMIT ").Append(limit);
        }
        var children = new List<KeyValuePair<string, TreeValue?>>();
        try
        {
            WithConnection(() =>
            {
                using var command = new NpgsqlCommand(sql.ToString(), connection);
                command.Parameters.AddRange(parameters.ToArray());
                using var reader = command.ExecuteReader();
                while (reader.Read())
                {
                    children.Add(new(reader.GetString(0), TreeBinary.Decode(reader.GetFieldValue<byte[]>(1))));
                }
                return 0;
            });
        }
        catch (NpgsqlException ex)
        {
            throw new TreeDatabaseException("The tree store " + Description + " could not be read: " + ex.Message, ex);
        }
        return query.Evaluate(TreeValue.Map(children));
    }

    /// <summary>Index rows to insert, gathered into one statement.</summary>
    private sealed class IndexRowList
    {
        private readonly List<string> orderings = [];
        private readonly List<string> parents = [];
        private readonly List<string> keys = [];
        private readonly List<byte[]> orders = [];
        private readonly List<byte[]> keySorts = [];
        private readonly List<byte[]> values = [];

        public int Count => orderings.Count;

        public void Add(TreeIndexDefinition definition, TreePath child, TreeValue value, byte[]? encoded = null)
        {
            orderings.Add(definition.OrderByChild);
            parents.Add(child.Parent.ToString());
            keys.Add(child.Key);
            orders.Add(IndexSortKey.OfValue(value.Get(definition.Query.ChildPath!)));
            keySorts.Add(IndexSortKey.OfKey(child.Key));
            values.Add(encoded ?? TreeBinary.Encode(value));
        }

        /// <summary>Adds the insert to <paramref name="batch"/>, replacing the rows there; a commit has one per ordering and child.</summary>
        public void AddTo(NpgsqlBatch batch)
        {
            if (Count == 0)
            {
                return;
            }
            var command = new NpgsqlBatchCommand(InsertIndexRowsSql + " ON CONFLICT (ordering, parent, key) DO UPDATE SET ord = EXCLUDED.ord, ksort = EXCLUDED.ksort, value = EXCLUDED.value");
            AddParameters(command.Parameters);
            batch.BatchCommands.Add(command);
        }

        /// <summary>Inserts the rows now, leaving out any already there (two patterns may index the same child), and empties the list.</summary>
        public void Insert(NpgsqlConnection connection, NpgsqlTransaction transaction, bool onConflictDoNothing)
        {
            if (Count > 0)
            {
                using var command = new NpgsqlCommand(InsertIndexRowsSql + (onConflictDoNothing ? " ON CONFLICT DO NOTHING" : string.Empty), connection, transaction);
                AddParameters(command.Parameters);
                command.ExecuteNonQuery();
            }
            orderings.Clear();
            parents.Clear();
            keys.Clear();
            orders.Clear();
            keySorts.Clear();
            values.Clear();
        }

        private void AddParameters(NpgsqlParameterCollection parameters)
        {
            parameters.Add(Texts(orderings));
            parameters.Add(Texts(parents));
            parameters.Add(Texts(keys));
            parameters.Add(Bytes(orders));
            parameters.Add(Bytes(keySorts));
            parameters.Add(Bytes(values));
        }

        private static NpgsqlParameter Texts(List<string> items) =>
            new NpgsqlParameter<string[]> { TypedValue = [.. items], NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Text };

        private static NpgsqlParameter Bytes(List<byte[]> items) =>
            new NpgsqlParameter<byte[][]> { TypedValue = [.. items], NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Bytea };
    }

    /// <summary>A commit's index changes, folded like its rows: whole locations cleared first, then each child's last value.</summary>
    private sealed class IndexRows
    {
        private readonly IReadOnlyList<TreeIndexDefinition> definitions;

        /// <summary>The children's values as the commit leaves them so far, by path (null: no child there).</summary>
        private readonly Dictionary<string, TreeValue?> values = new(StringComparer.Ordinal);

        /// <summary>The children's values before the commit, for writes inside a child, by path.</summary>
        private readonly Dictionary<string, TreeValue> before = new(StringComparer.Ordinal);

        /// <summary>Paths written whole at or above index locations: a child under one and not in <see cref="values"/> is gone.</summary>
        private readonly List<string> replaced = [];

        /// <summary>Per ordering, the paths at or above its locations whose index rows go.</summary>
        private readonly List<(TreeIndexDefinition Definition, TreePath At)> cleared = [];

        /// <summary>The children whose index rows the commit sets, per ordering.</summary>
        private readonly Dictionary<(string Ordering, string Child), TreeIndexDefinition> touched = [];

        private IndexRows(IReadOnlyList<TreeIndexDefinition> definitions) => this.definitions = definitions;

        /// <summary>The index changes of <paramref name="writes"/>, reading first the children that writes go inside of.</summary>
        public static IndexRows Prepare(PostgresTreeStorage store, IReadOnlyList<TreeWrite> writes)
        {
            var rows = new IndexRows(store.indexed);
            var wanted = new Dictionary<string, TreeIndexDefinition>(StringComparer.Ordinal);
            foreach (var (path, _) in writes)
            {
                foreach (var definition in store.indexed)
                {
                    var depth = definition.Segments.Count;
                    if (path.Depth > depth + 1 && definition.MatchesPrefix(path, depth))
                    {
                        wanted.TryAdd(Prefix(path, depth + 1), definition);
                    }
                }
            }
            if (wanted.Count == 0)
            {
                return rows;
            }
            try
            {
                store.WithConnection(() =>
                {
                    using var read = new NpgsqlCommand(ReadIndexValuesSql, store.connection);
                    var children = wanted.Select(w => (Path: TreePath.Parse(w.Key), w.Value)).ToList();
                    read.Parameters.AddWithValue(children.Select(c => c.Value.OrderByChild).ToArray());
                    read.Parameters.AddWithValue(children.Select(c => c.Path.Parent.ToString()).ToArray());
                    read.Parameters.AddWithValue(children.Select(c => c.Path.Key).ToArray());
                    using var reader = read.ExecuteReader();
                    while (reader.Read())
                    {
                        var parent = reader.GetString(1);
                        rows.before[(parent.Length == 0 ? string.Empty : parent + "/") + reader.GetString(2)] = TreeBinary.Decode(reader.GetFieldValue<byte[]>(3));
                    }
                    return 0;
                });
            }
            catch (NpgsqlException ex)
            {
                throw new TreeDatabaseException("The tree store " + store.Description + " could not keep the write: " + ex.Message, ex);
            }
            return rows;
        }

        /// <summary>Follows one write of the commit, in order.</summary>
        public void Apply(TreePath path, TreeValue? value)
        {
            HashSet<string>? updated = null;
            foreach (var definition in definitions)
            {
                var depth = definition.Segments.Count;
                if (path.Depth > depth)
                {
                    if (!definition.MatchesPrefix(path, depth))
                    {
                        continue;
                    }
                    var child = Prefix(path, depth + 1);
                    // Several orderings over one location share the child: its value changes once per write.
                    updated ??= new HashSet<string>(StringComparer.Ordinal);
                    if (updated.Add(child))
                    {
                        values[child] = path.Depth == depth + 1
                            ? value
                            : TreeValue.SetAt(Current(child), TreePath.Parse(string.Join('/', path.Segments.Skip(depth + 1))), value);
                    }
                    touched[(definition.OrderByChild, child)] = definition;
                    continue;
                }
                if (!definition.MatchesPrefix(path, path.Depth))
                {
                    continue;
                }
                // The write holds this index's locations under it whole: their rows go, and the value's come.
                var text = path.ToString();
                var inside = text + "/";
                foreach (var key in touched.Keys.Where(k => k.Ordering == definition.OrderByChild && (path.IsRoot || k.Child.StartsWith(inside, StringComparison.Ordinal))).ToList())
                {
                    touched.Remove(key);
                }
                if (updated is null || !updated.Contains(text))
                {
                    foreach (var key in values.Keys.Where(k => path.IsRoot || k.StartsWith(inside, StringComparison.Ordinal)).ToList())
                    {
                        values.Remove(key);
                    }
                    replaced.Add(text);
                    updated ??= new HashSet<string>(StringComparer.Ordinal);
                    updated.Add(text);
                }
                cleared.Add((definition, path));
                Walk(definition, path, value, (child, v) =>
                {
                    values[child.ToString()] = v;
                    touched[(definition.OrderByChild, child.ToString())] = definition;
                });
            }
        }

        /// <summary>Puts the folded changes into <paramref name="batch"/>.</summary>
        public void AddTo(NpgsqlBatch batch)
        {
            foreach (var (definition, at) in cleared)
            {
                if (at.IsRoot)
                {
                    Add(batch, DeleteIndexOrderingSql).Parameters.Add(new NpgsqlParameter<string> { TypedValue = definition.OrderByChild });
                    continue;
                }
                var text = at.ToString();
                var command = Add(batch, DeleteIndexRangeSql);
                command.Parameters.Add(new NpgsqlParameter<string> { TypedValue = definition.OrderByChild });
                command.Parameters.Add(new NpgsqlParameter<string> { TypedValue = text });
                command.Parameters.Add(new NpgsqlParameter<string> { TypedValue = text + "/" });
                command.Parameters.Add(new NpgsqlParameter<string> { TypedValue = text + "0" });
            }
            var gone = (Orderings: new List<string>(), Parents: new List<string>(), Keys: new List<string>());
            var inserts = new IndexRowList();
            var encoded = new Dictionary<string, byte[]>(StringComparer.Ordinal);
            foreach (var ((ordering, child), definition) in touched)
            {
                var path = TreePath.Parse(child);
                if (values[child] is not { } value)
                {
                    gone.Orderings.Add(ordering);
                    gone.Parents.Add(path.Parent.ToString());
                    gone.Keys.Add(path.Key);
                    continue;
                }
                if (!encoded.TryGetValue(child, out var bytes))
                {
                    bytes = TreeBinary.Encode(value);
                    encoded[child] = bytes;
                }
                inserts.Add(definition, path, value, bytes);
            }
            if (gone.Orderings.Count > 0)
            {
                var command = Add(batch, DeleteIndexRowsSql);
                command.Parameters.Add(new NpgsqlParameter<string[]> { TypedValue = [.. gone.Orderings], NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Text });
                command.Parameters.Add(new NpgsqlParameter<string[]> { TypedValue = [.. gone.Parents], NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Text });
                command.Parameters.Add(new NpgsqlParameter<string[]> { TypedValue = [.. gone.Keys], NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Text });
            }
            inserts.AddTo(batch);
        }

        /// <summary>Calls <paramref name="found"/> for every child of the index's locations inside <paramref name="value"/>, written at <paramref name="at"/>.</summary>
        public static void Walk(TreeIndexDefinition definition, TreePath at, TreeValue? value, Action<TreePath, TreeValue> found)
        {
            if (value is not { IsMap: true })
            {
                return;
            }
            if (at.Depth == definition.Segments.Count)
            {
                foreach (var (key, child) in value.Children)
                {
                    found(at.Child(key), child);
                }
                return;
            }
            var segment = definition.Segments[at.Depth];
            if (segment == "$")
            {
                foreach (var (key, child) in value.Children)
                {
                    Walk(definition, at.Child(key), child, found);
                }
            }
            else if (value.Child(segment) is { } only)
            {
                Walk(definition, at.Child(segment), only, found);
            }
        }

        private TreeValue? Current(string child)
        {
            if (values.TryGetValue(child, out var value))
            {
                return value;
            }
            foreach (var at in replaced)
            {
                if (at.Length == 0 || child.StartsWith(at + "/", StringComparison.Ordinal))
                {
                    return null;
                }
            }
            return before.GetValueOrDefault(child);
        }

        private static string Prefix(TreePath path, int depth) => string.Join('/', path.Segments.Take(depth));

        private static NpgsqlBatchCommand Add(NpgsqlBatch batch, string sql)
        {
            var command = new NpgsqlBatchCommand(sql);
            batch.BatchCommands.Add(command);
            return command;
        }
    }
}
