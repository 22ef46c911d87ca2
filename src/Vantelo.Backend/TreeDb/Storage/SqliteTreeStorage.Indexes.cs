/*
 * Keeps a sorted table, idx, beside the stored rows and answers queries ordered by a child value
 * from it, so that a limited query need not read the whole parent. DeclareIndexes records the
 * wanted indexes, and Load selects those in force. A fold calls UpdateIndexRows after writing a
 * unit's rows, inside the same transaction, which keeps both tables in step. ReadChildren takes
 * candidate keys from idx, lays the writes still pending over them, and leaves the final range,
 * order and limit to query.Evaluate.
 */
using Vantelo.Protocol.Tree;

namespace Vantelo.Backend.TreeDb.Storage;

public sealed partial class SqliteTreeStorage
{
    /// <summary>The declared indexes; only those over a history location get index rows.</summary>
    private IReadOnlyList<TreeIndexDefinition> declared = [];

    /// <summary>The declared indexes whose pattern is a history location.</summary>
    private List<TreeIndexDefinition> indexed = [];

    /// <summary>
    /// Takes effect at the next Load, which filters this list into indexed and rebuilds the index
    /// rows when the stored shape differs.
    /// </summary>
    public void DeclareIndexes(IReadOnlyList<TreeIndexDefinition> indexes)
    {
        ArgumentNullException.ThrowIfNull(indexes);
        declared = indexes;
    }

    /// <summary>Brings the index rows in line with the rows at <paramref name="unit"/>, just written with <paramref name="value"/>.</summary>
    private void UpdateIndexRows(TreePath unit, TreeValue? value)
    {
        foreach (var definition in indexed)
        {
            var depth = definition.Segments.Count;
            // The unit lies inside one indexed child. With an index over a/$/b (depth 3), a unit
            // a/x/b/k/c affects the single index row of child a/x/b/k.
            if (unit.Depth > depth)
            {
                if (!definition.MatchesPrefix(unit, depth))
                {
                    continue;
                }
                var child = Prefix(unit, depth + 1);
                // A write deeper in the child may change the value it is ordered by, so the whole
                // child is read back; this relies on WriteRows having run first.
                SetIndexRow(definition, child, unit.Depth == depth + 1 ? value : RowsRead(child));
                continue;
            }
            // The unit is at or above the index location, so its own segments are all there is to
            // compare with the pattern.
            if (!definition.MatchesPrefix(unit, unit.Depth))
            {
                continue;
            }
            // The unit holds index locations whole: their rows go, and the value's come.
            var text = unit.ToString();
            var delete = Command("DELETE FROM idx WHERE ordering = $o AND (parent = $p OR (parent >= $lo AND parent < $hi))");
            delete.Parameters["$o"].Value = definition.OrderByChild;
            delete.Parameters["$p"].Value = text;
            // "0" directly follows "/" in character order, so for a/b the range from a/b/ up to
            // a/b0 takes in every parent below a/b but leaves a/bc alone.
            delete.Parameters["$lo"].Value = text.Length == 0 ? string.Empty : text + "/";
            delete.Parameters["$hi"].Value = text.Length == 0 ? "\uffff" : text + "0";
            delete.ExecuteNonQuery();
            InsertIndexRowsBelow(definition, unit, value);
        }
    }

    /// <summary>
    /// Walks the value down the pattern's segments: "$" branches into every child, a literal
    /// segment follows one. For a/$/b and a unit at a, each a/x/b found gets one row per child. A
    /// leaf or null on the way yields no rows.
    /// </summary>
    private void InsertIndexRowsBelow(TreeIndexDefinition definition, TreePath at, TreeValue? value)
    {
        if (value is not { IsMap: true })
        {
            return;
        }
        if (at.Depth == definition.Segments.Count)
        {
            foreach (var (key, child) in value.Children)
            {
                InsertIndexRow(definition, at.ToString(), key, child);
            }
            return;
        }
        var segment = definition.Segments[at.Depth];
        if (segment == "$")
        {
            foreach (var (key, child) in value.Children)
            {
                InsertIndexRowsBelow(definition, at.Child(key), child);
            }
        }
        else if (value.Child(segment) is { } only)
        {
            InsertIndexRowsBelow(definition, at.Child(segment), only);
        }
    }

    /// <summary>Replaces the index row of the child at <paramref name="child"/> with one for <paramref name="value"/>.</summary>
    private void SetIndexRow(TreeIndexDefinition definition, TreePath child, TreeValue? value)
    {
        var parent = child.Parent.ToString();
        // The former row goes first, so a removed child (null value) ends up with none and a
        // changed sort value leaves no stale row.
        var delete = Command("DELETE FROM idx WHERE ordering = $o AND parent = $p AND key = $k");
        delete.Parameters["$o"].Value = definition.OrderByChild;
        delete.Parameters["$p"].Value = parent;
        delete.Parameters["$k"].Value = child.Key;
        delete.ExecuteNonQuery();
        if (value is not null)
        {
            InsertIndexRow(definition, parent, child.Key, value);
        }
    }

    private void InsertIndexRow(TreeIndexDefinition definition, string parent, string key, TreeValue child)
    {
        var insert = Command("INSERT OR REPLACE INTO idx (ordering, parent, ord, ksort, key) VALUES ($o, $p, $v, $ks, $k)");
        insert.Parameters["$o"].Value = definition.OrderByChild;
        insert.Parameters["$p"].Value = parent;
        // IndexedKeys builds its bounds with the same IndexSortKey encoding, so the two must
        // change together. Load rebuilds existing rows just for a newer FormatVersion or another
        // shape, so a changed encoding needs a higher version.
        insert.Parameters["$v"].Value = IndexSortKey.OfValue(child.Get(definition.Query.ChildPath!));
        insert.Parameters["$ks"].Value = IndexSortKey.OfKey(key);
        insert.Parameters["$k"].Value = key;
        insert.ExecuteNonQuery();
    }

    /// <summary>The index over <paramref name="parent"/> that serves <paramref name="query"/>'s ordering, if it has rows.</summary>
    private TreeIndexDefinition? IndexServing(TreePath parent, TreeQuery query)
    {
        if (query.OrderBy != TreeOrderBy.Child)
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

    public IReadOnlyList<TreeChild> ReadChildren(TreePath parent, TreeQuery query)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(query);
        EnsureLoaded();
        if (IndexServing(parent, query) is not { } definition)
        {
            return query.Evaluate(Read(parent));
        }
        // Children written since the last fold are taken as the logs make them; the index rows of the rest are right.
        if (pending.AnyAtOrAbove(parent))
        {
            // A write at or above the parent can replace all its children at once, so the index
            // rows say nothing reliable about them.
            return query.Evaluate(Read(parent));
        }
        var changed = new HashSet<string>(pending.ChildrenWrittenBelow(parent), StringComparer.Ordinal);
        var candidates = new Dictionary<string, TreeValue>(StringComparer.Ordinal);
        // Held over both the key query and the row reads, since a fold takes the same lock and
        // could otherwise change the rows in between.
        EnterConnection();
        try
        {
            foreach (var key in IndexedKeys(definition, parent, query, changed.Count))
            {
                if (!changed.Contains(key) && RowsRead(parent.Child(key)) is { } child)
                {
                    candidates[key] = child;
                }
            }
        }
        finally
        {
            Monitor.Exit(connectionLock);
        }
        foreach (var key in changed)
        {
            // Read applies the pending writes. A child they removed comes back null and is left
            // out; one now outside the range is dropped by Evaluate.
            if (Read(parent.Child(key)) is { } child)
            {
                candidates[key] = child;
            }
        }
        // The candidates hold every child the answer can hold: sorting them once more gives exactly the answer.
        var map = TreeValue.Map(candidates.Select(c => new KeyValuePair<string, TreeValue?>(c.Key, c.Value)));
        return query.Evaluate(map);
    }

    /// <summary>The keys of the index rows in the query's range, from the end its limit keeps, <paramref name="extra"/> more than the limit.</summary>
    private List<string> IndexedKeys(TreeIndexDefinition definition, TreePath parent, TreeQuery query, int extra)
    {
        var sql = "SELECT key FROM idx WHERE ordering = $o AND parent = $p";
        if (query.HasStart)
        {
            // A start key breaks ties on equal values: starting at value 5 and key m, a child with
            // value 5 counts from m's ksort onwards, one with value 6 whatever its key.
            sql += query.StartKey is null ? " AND ord >= $s" : " AND (ord > $s OR (ord = $s AND ksort >= $sk))";
        }
        if (query.HasEnd)
        {
            sql += query.EndKey is null ? " AND ord <= $e" : " AND (ord < $e OR (ord = $e AND ksort <= $ek))";
        }
        // LIMIT keeps the first rows of this order, so a limit from the end has to sort
        // descending. Evaluate restores the answer's own order.
        sql += query.LimitFromEnd ? " ORDER BY ord DESC, ksort DESC" : " ORDER BY ord, ksort";
        if (query.Limit is not null)
        {
            sql += " LIMIT $n";
        }
        // Command adds just the parameters named in the text, so those below are set under the
        // same conditions that added their clauses.
        var select = Command(sql);
        select.Parameters["$o"].Value = definition.OrderByChild;
        select.Parameters["$p"].Value = parent.ToString();
        if (query.HasStart)
        {
            select.Parameters["$s"].Value = IndexSortKey.OfValue(query.StartValue);
            if (query.StartKey is not null)
            {
                select.Parameters["$sk"].Value = IndexSortKey.OfKey(query.StartKey);
            }
        }
        if (query.HasEnd)
        {
            select.Parameters["$e"].Value = query.HasEnd && query.EndValue is null ? IndexSortKey.OfValue(null) : IndexSortKey.OfValue(query.EndValue);
            if (query.EndKey is not null)
            {
                select.Parameters["$ek"].Value = IndexSortKey.OfKey(query.EndKey);
            }
        }
        if (query.Limit is { } limit)
        {
            // ReadChildren discards changed keys, at most extra of them. With limit 10 and 3
            // changed children, 13 rows leave at least 10 unchanged ones if that many exist.
            // Adding as long keeps a large limit from wrapping.
            select.Parameters["$n"].Value = (long)limit + extra;
        }
        var keys = new List<string>();
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            keys.Add(reader.GetString(0));
        }
        return keys;
    }

    /// <summary>
    /// Climbs parents until the depth fits; a path already at or above that depth is returned as it
    /// is.
    /// </summary>
    private static TreePath Prefix(TreePath path, int depth)
    {
        var prefix = path;
        while (prefix.Depth > depth)
        {
            prefix = prefix.Parent;
        }
        return prefix;
    }
}
