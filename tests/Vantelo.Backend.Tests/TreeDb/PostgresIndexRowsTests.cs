/*
 * Compares the PostgreSQL store with a plain in-memory tree that receives the same writes. A
 * property test commits random batches, sometimes reopens the store, and after each batch checks
 * both the rows of tree_index and the result of ordered reads. ExpectedIndexRows works out the
 * rows from the model tree, while IndexRows reads the real ones over a connection of its own and
 * so sees committed rows only. Two further tests fix cases by hand: an index declared after the
 * data was written, and a write that follows a replacement within one commit.
 */
using CsCheck;
using Npgsql;
using Vantelo.Backend.TreeDb;
using Vantelo.Backend.TreeDb.Storage;
using Vantelo.Protocol.Tree;
using Vantelo.Testing.Backend;

namespace Vantelo.Backend.Tests.TreeDb;

/// <summary>The PostgreSQL store's index rows of history locations: exact after every commit and every open, and what ordered reads return.</summary>
public sealed class PostgresIndexRowsTests
{
    /// <summary>
    /// So few keys make paths collide often, which brings overwrites, deletes and writes inside
    /// earlier values. "1" and "10" share a prefix, so a match on text instead of whole segments
    /// would show.
    /// </summary>
    private static readonly Gen<string> GenKey = Gen.OneOfConst("a", "b", "1", "10");

    // Paths down to inside the children of the history locations "a" and "b/$".
    private static readonly Gen<TreePath> GenPath = GenKey.Array[1, 4].Select(k => TreePath.Parse(string.Join('/', k)));

    /// <summary>
    /// Numbers, strings and booleans are mixed because ordered reads must also rank values of
    /// different types. The narrow ranges make ties likely, which the key then has to settle.
    /// </summary>
    private static readonly Gen<TreeValue> GenLeaf = Gen.OneOf(
        Gen.Long[0, 3].Select(TreeValue.Of),
        Gen.Double[0, 3].Select(d => TreeValue.Of(Math.Round(d, 1))),
        Gen.OneOfConst("x", "y").Select(TreeValue.Of),
        Gen.Bool.Select(TreeValue.Of));

    /// <summary>
    /// Of eight values about four are maps with "s" and "t/s" inside, three are leaves and one is
    /// null, which deletes what the path holds.
    /// </summary>
    private static readonly Gen<TreeValue?> GenValue = Gen.Frequency(
        (3, GenLeaf.Select(v => (TreeValue?)v)),
        (4, Gen.Select(GenKey, GenLeaf, GenKey, GenLeaf, (k1, v1, k2, v2) =>
            TreeValue.Map((k1, TreeValue.Map(("s", v1), ("t", TreeValue.Map(("s", v2))))), (k2, TreeValue.Map(("s", v2))), ("s", v1)))),
        (1, Gen.Const((TreeValue?)null)));

    /// <summary>
    /// "10" is left out on purpose of the test: it has an index definition below but is no history
    /// location, so it must get no index rows.
    /// </summary>
    private static readonly IReadOnlyList<TreeLocationPattern> History = [new("a"), new("b/$")];

    // Two orderings over one location, one of them by a deeper child, and one over a location below a "$".
    private static readonly IReadOnlyList<TreeIndexDefinition> Indexes = [new("a", "s"), new("a", "t/s"), new("b/$", "s"), new("10", "s")];

    /// <summary>
    /// The bounds cover open and closed ends, limits from either side, a key as tie-breaker, and a
    /// range running from a boolean to a number.
    /// </summary>
    private static readonly TreeQuery[] Queries =
    [
        TreeQuery.ByChild("s"),
        TreeQuery.ByChild("s").LastN(2),
        TreeQuery.ByChild("s").FirstN(1),
        TreeQuery.ByChild("s").StartingAt(TreeValue.Of(1L)),
        TreeQuery.ByChild("s").EqualTo(TreeValue.Of(2L)),
        TreeQuery.ByChild("s").EndingAt(TreeValue.Of(2L)).LastN(1),
        TreeQuery.ByChild("s").StartingAt(TreeValue.Of("x"), "1").FirstN(2),
        TreeQuery.ByChild("s").EndingAt(null),
        TreeQuery.ByChild("t/s").LastN(3),
        TreeQuery.ByChild("t/s").StartingAt(TreeValue.False, "a").EndingAt(TreeValue.Of(2.5)),
    ];

    /// <summary>
    /// Covers both history patterns and "10", where ordered reads must be right without index rows.
    /// </summary>
    private static readonly string[] Parents = ["a", "b/a", "b/1", "b/10", "10"];

    [Fact]
    public void Ordered_reads_of_history_locations_match_the_tree_and_the_index_rows_hold_exactly_its_children()
    {
        // Batches write at, above and inside the indexed locations; after some, the store is opened again with history
        // (the rows must be as the commits left them) or first without it (the rows go, and the next open builds them).
        // The probe skips the test without PostgreSQL before the property runs (a skip inside it would be a failure).
        using (TestTreeStore.Create(TreeStoreKind.Postgres))
        {
        }
        // A batch holds one to four writes and there are at most eight batches, so the eight
        // reopen choices always suffice: 0 keeps the store open, 1 reopens it with history, 2
        // opens it without history first.
        Gen.Select(Gen.Select(GenPath, GenValue).Array[1, 4].Array[1, 8], Gen.Int[0, 2].Array[8]).Sample((batches, reopens) =>
        {
            using var store = TestTreeStore.Create(TreeStoreKind.Postgres);
            var storage = Open(store, history: true);
            try
            {
                TreeValue? expected = null;
                for (var b = 0; b < batches.Length; b++)
                {
                    var writes = batches[b].Select(w => new TreeWrite(w.Item1, w.Item2)).ToList();
                    storage.Commit(writes);
                    foreach (var (path, value) in writes)
                    {
                        // The model applies the writes in list order, so a later write in a batch
                        // wins over an earlier one at or above its path.
                        expected = TreeValue.SetAt(expected, path, value);
                    }
                    if (reopens[b] > 0)
                    {
                        storage.Dispose();
                        if (reopens[b] == 2)
                        {
                            storage = Open(store, history: false);
                            // Opening without history must clear the rows, or commits made in that
                            // mode would leave them stale for the next open with history.
                            Assert.Equal(0, IndexRowCount(store));
                            storage.Dispose();
                        }
                        storage = Open(store, history: true);
                    }
                    // Checked before the reads, so that a wrong row is reported as such and not as
                    // a wrong query result.
                    Assert.Equal(ExpectedIndexRows(expected), IndexRows(store));
                    foreach (var parent in Parents)
                    {
                        var at = TreePath.Parse(parent);
                        foreach (var query in Queries)
                        {
                            // Evaluate on the model is the yardstick: the store must return the
                            // same children in the same order, also where the parent is missing.
                            Assert.Equal(query.Evaluate(expected?.Get(at)), storage.ReadChildren(at, query));
                        }
                    }
                }
            }
            finally
            {
                storage.Dispose();
            }
        }, iter: 40);
    }

    [Fact]
    public void A_history_location_written_before_its_index_was_declared_is_indexed_on_the_next_open()
    {
        using var store = TestTreeStore.Create(TreeStoreKind.Postgres);
        var entry = TreeValue.Map(("s", TreeValue.Of(3L)), ("t", TreeValue.Map(("s", TreeValue.Of("z")))));
        // This first opening declares no indexes and no history, so nothing is indexed while the
        // rows are written.
        using (var storage = store.OpenStorage())
        {
            storage.Load();
            // A row above the locations, rows of single children, and a child cut into several rows.
            storage.Commit([new(TreePath.Parse("b"), TreeValue.Map(("a", TreeValue.Map(("k1", entry), ("k2", TreeValue.Of(1L))))))]);
            storage.Commit([new(TreePath.Parse("a/k1"), entry), new(TreePath.Parse("a/k2/s"), TreeValue.Of(1L)), new(TreePath.Parse("a/k2/t/s"), TreeValue.Of(5L))]);
        }
        using (var storage = Open(store, history: true))
        {
            // k2 under b/a is a bare number without an "s", yet it has a row: every child is
            // indexed, whether or not it has the ordering value.
            Assert.Equal(["a|s|k1", "a|s|k2", "a|t/s|k1", "a|t/s|k2", "b/a|s|k1", "b/a|s|k2"], IndexRows(store));
            // By "s", k2 has 1 and k1 has 3. By "t/s", k2 has 5 and k1 has "z", and strings sort
            // after numbers, so k1 is last.
            Assert.Equal(["k2", "k1"], storage.ReadChildren(TreePath.Parse("a"), TreeQuery.ByChild("s")).Select(c => c.Key));
            Assert.Equal(["k1"], storage.ReadChildren(TreePath.Parse("a"), TreeQuery.ByChild("t/s").LastN(1)).Select(c => c.Key));
        }
    }

    [Fact]
    public void A_write_inside_a_child_after_its_location_was_replaced_in_the_same_commit_builds_on_the_replacement()
    {
        using var store = TestTreeStore.Create(TreeStoreKind.Postgres);
        using var storage = Open(store, history: true);
        // Gives k2 an old t/s of 9, which the next commit has to wipe out by replacing "a" without
        // k2.
        storage.Commit([new(TreePath.Parse("a/k2"), TreeValue.Map(("s", TreeValue.Of(9L)), ("t", TreeValue.Map(("s", TreeValue.Of(9L))))))]);
        storage.Commit([
            new(TreePath.Parse("a"), TreeValue.Map(("k1", TreeValue.Map(("s", TreeValue.Of(1L)))))),
            new(TreePath.Parse("a/k2/s"), TreeValue.Of(2L)),
        ]);
        // k2 holds only the s written after the replacement. Had that write built on the stored
        // child, the old t would still be there.
        var expected = TreeValue.Map(("k1", TreeValue.Map(("s", TreeValue.Of(1L)))), ("k2", TreeValue.Map(("s", TreeValue.Of(2L)))));
        Assert.Equal(expected, storage.Read(TreePath.Parse("a")));
        Assert.Equal(TreeQuery.ByChild("t/s").Evaluate(expected), storage.ReadChildren(TreePath.Parse("a"), TreeQuery.ByChild("t/s")));
    }

    private static PostgresTreeStorage Open(TestTreeStore store, bool history)
    {
        var storage = (PostgresTreeStorage)store.OpenStorage();
        // Indexes are declared before the load, since the load is told which locations are history
        // and that decides which of them get rows.
        storage.DeclareIndexes(Indexes);
        if (history)
        {
            storage.Load(History);
        }
        else
        {
            storage.Load();
        }
        return storage;
    }

    /// <summary>"parent|ordering|key" of every index row the tree should have, sorted.</summary>
    private static List<string> ExpectedIndexRows(TreeValue? tree)
    {
        var rows = new List<string>();
        // Only definitions whose pattern is also a history pattern count, which drops "10".
        foreach (var definition in Indexes.Where(d => History.Any(h => h.Pattern == d.Pattern)))
        {
            foreach (var (location, value) in Locations(definition.Segments, 0, TreePath.Root, tree))
            {
                if (value is { IsMap: true })
                {
                    // A tree with b/1/10/s set gives "b/1|s|10" for the pattern "b/$" ordered by
                    // "s".
                    rows.AddRange(value.Children.Select(c => location + "|" + definition.OrderByChild + "|" + c.Key));
                }
            }
        }
        rows.Sort(StringComparer.Ordinal);
        return rows;
    }

    /// <summary>
    /// Walks the pattern one segment per level and yields each matching location with its value.
    /// </summary>
    private static IEnumerable<(TreePath, TreeValue?)> Locations(IReadOnlyList<string> segments, int depth, TreePath at, TreeValue? value)
    {
        if (depth == segments.Count)
        {
            yield return (at, value);
            yield break;
        }
        if (value is not { IsMap: true })
        {
            yield break;
        }
        // A "$" branches into every child present. A named segment is followed even if absent and
        // yields a null value, which the caller's map test drops.
        var keys = segments[depth] == "$" ? value.Children.Select(c => c.Key).ToList() : [segments[depth]];
        foreach (var key in keys)
        {
            foreach (var found in Locations(segments, depth + 1, at.Child(key), value.Child(key)))
            {
                yield return found;
            }
        }
    }

    private static List<string> IndexRows(TestTreeStore store)
    {
        using var connection = new NpgsqlConnection(store.ConnectionString);
        connection.Open();
        using var command = new NpgsqlCommand("SELECT parent || '|' || ordering || '|' || key FROM tree_index", connection);
        using var reader = command.ExecuteReader();
        var rows = new List<string>();
        while (reader.Read())
        {
            rows.Add(reader.GetString(0));
        }
        // The query asks for no order, so both lists are sorted by ordinal here, independent of
        // the database's collation.
        rows.Sort(StringComparer.Ordinal);
        return rows;
    }

    private static int IndexRowCount(TestTreeStore store) => IndexRows(store).Count;
}
