/*
 * Checks how the tree stores keep subtrees as rows, from random commits down to the rows
 * themselves. The property test applies the same writes to a store and to an in-memory tree built
 * with TreeValue.SetAt, and the two must agree after every batch, with or without reopening. The
 * other tests fix single rules: when a row is split, what folding the log does to a leaf, which
 * older and newer SQLite files open, and that a store has one owner at a time. Storage is disposed
 * before its rows are listed or it is opened again.
 */
using System.Globalization;
using CsCheck;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Time.Testing;
using Vantelo.Backend.TreeDb;
using Vantelo.Backend.TreeDb.Storage;
using Vantelo.GameServer.Configuration;
using Vantelo.Protocol.Tree;
using Vantelo.Testing.Backend;

namespace Vantelo.Backend.Tests.TreeDb;

/// <summary>The stores' rows of whole subtrees: what is stored after every commit, SQLite's rows on disk, and files of other layouts.</summary>
public sealed class TreeStorageLayoutTests
{
    /// <summary>
    /// Four keys make random paths collide often. "a0" begins with "a" but is a sibling, and in
    /// ordinal order it comes right after every path under "a/", because '0' follows '/'; a subtree
    /// lookup that is off by one character would catch it.
    /// </summary>
    private static readonly Gen<string> GenKey = Gen.OneOfConst("a", "b", "a0", "10");

    /// <summary>
    /// One to four keys, so the root itself is never written.
    /// </summary>
    private static readonly Gen<TreePath> GenPath = GenKey.Array[1, 4].Select(k => TreePath.Parse(string.Join('/', k)));

    // Large enough that a write inside it splits the row instead of encoding it again.
    private static readonly TreeValue Big = TreeValue.Map(Enumerable.Range(0, 80).Select(i =>
        KeyValuePair.Create("k" + i.ToString(CultureInfo.InvariantCulture), (TreeValue?)TreeValue.Map(("text", TreeValue.Of(new string('x', 60))), ("n", TreeValue.Of((long)i))))))!;

    /// <summary>
    /// Weights add up to 9: three in nine writes are small numbers, two are null and so remove what
    /// is at the path, three are small nested maps, and one holds Big twice over, which later
    /// writes can then split.
    /// </summary>
    private static readonly Gen<TreeValue?> GenValue = Gen.Frequency(
        (3, Gen.Long[0, 9].Select(n => (TreeValue?)TreeValue.Of(n))),
        (2, Gen.Const((TreeValue?)null)),
        (3, Gen.Select(GenKey, GenKey, (k1, k2) => TreeValue.Map((k1, TreeValue.Of("x")), (k2, TreeValue.Map(("a", TreeValue.True), ("b", TreeValue.Of(2L))))))),
        (1, GenKey.Select(k => TreeValue.Map((k, Big), ("a", Big)))));

    /// <summary>History locations for the partial cases: a top-level one and children of another's children.</summary>
    private static readonly IReadOnlyList<TreeLocationPattern> History = [new("a"), new("b/$")];

    /// <summary>
    /// Covers paths at and inside both history locations ("a/b", "b/a/a0") and outside them ("10",
    /// "a0/a"), so a partially loaded store has to answer from unloaded rows as well as loaded
    /// ones.
    /// </summary>
    private static readonly TreePath[] ReadBack = [.. new[] { "a", "a/b", "a/b/10", "b", "b/a", "b/a/a0", "10", "a0/a" }.Select(TreePath.Parse)];

    [Theory]
    [InlineData(TreeStoreKind.Sqlite, false)]
    [InlineData(TreeStoreKind.Postgres, false)]
    [InlineData(TreeStoreKind.Sqlite, true)]
    [InlineData(TreeStoreKind.Postgres, true)]
    public void The_store_holds_the_tree_after_every_commit(TreeStoreKind kind, bool partial)
    {
        // Batches may overlap and write inside, above and below earlier rows; some SQLite commits fold the log into the
        // rows first. The store is closed and opened again after each batch, so every load checks what is stored (rows
        // and log) and the next commit starts from what a load left. Opened with history locations, the store loads
        // the tree without their children and reads the rest on demand; every read must see every commit.
        TestTreeStore.SkipUnlessConfigured(kind);
        var iterations = kind == TreeStoreKind.Sqlite ? 200 : 60;
        Gen.Select(Gen.Select(GenPath, GenValue).Array[1, 4].Array[1, 12], Gen.Int[1, 4], Gen.Bool).Sample((batches, foldAfter, reopen) =>
        {
            using var store = TestTreeStore.Create(kind);
            var storage = store.OpenStorage(foldAfter);
            // Both helpers follow the partial flag: Open reads the captured storage variable, so
            // it loads whichever instance was opened last, and Loaded strips the history children
            // from the expected tree so that it can be compared with a partial load.
            TreeValue? Open() => partial ? storage.Load(History) : storage.Load();
            TreeValue? Loaded(TreeValue? tree) => partial ? StorageDefaults.WithoutChildren(tree, History) : tree;
            try
            {
                Assert.Null(Open());
                TreeValue? expected = null;
                foreach (var batch in batches)
                {
                    var writes = batch.Select(w => new TreeWrite(w.Item1, w.Item2)).ToList();
                    storage.Commit(writes);
                    foreach (var (path, value) in writes)
                    {
                        // Writes apply in list order, so in an overlapping batch the later one
                        // wins: "a" = 5 followed by "a/b" = 1 ends as a = {b: 1}.
                        expected = TreeValue.SetAt(expected, path, value);
                    }
                    foreach (var path in ReadBack)
                    {
                        // The expected tree is null once everything is removed, and then every
                        // read has to give null too.
                        Assert.Equal(expected?.Get(path), storage.Read(path));
                    }
                    if (reopen)
                    {
                        // The old instance has to go first, since a store that is still open
                        // refuses a second opening.
                        storage.Dispose();
                        storage = store.OpenStorage(foldAfter);
                        Assert.Equal(Loaded(expected), Open());
                    }
                }
                // Reading the root gives the whole tree, history children included, even when the
                // load left them out.
                Assert.Equal(expected, storage.Read(TreePath.Root));
                storage.Dispose();
                if (partial && kind == TreeStoreKind.Postgres)
                {
                    // The rows inside the history locations' children are the ones a partial load leaves unread.
                    Assert.All(store.RowPaths(cold: true), p => Assert.True(InsideHistory(p), p + " is flagged cold"));
                    Assert.All(store.RowPaths(cold: false), p => Assert.False(InsideHistory(p), p + " is not flagged cold"));
                }
                // The last opening loads without history locations, so the complete tree is
                // compared with what is stored, whatever the mode of the run.
                storage = store.OpenStorage();
                Assert.Equal(expected, storage.Load());
            }
            finally
            {
                // Runs before the store itself is disposed. If a check after an earlier Dispose
                // fails, the same instance is disposed a second time here.
                storage.Dispose();
            }
        }, iter: iterations);
    }

    /// <summary>
    /// True only strictly below a location. For "a" (depth 1) the row "a/b" is inside and "a" is
    /// not; for "b/$" (depth 2) "b/a/a0" is inside and "b/a" is not.
    /// </summary>
    private static bool InsideHistory(string row)
    {
        var path = TreePath.Parse(row);
        return History.Any(h => path.Depth > h.Depth && h.MatchesPrefix(path, h.Depth));
    }

    [Theory]
    [InlineData(TreeStoreKind.Sqlite)]
    [InlineData(TreeStoreKind.Postgres)]
    public void A_message_is_one_row_and_a_write_inside_a_large_row_splits_it(TreeStoreKind kind)
    {
        using var store = TestTreeStore.Create(kind);
        var time = new FakeTimeProvider(TreeDbHarness.Start);
        // With SQLite every commit folds the one before it into the rows; the last write only makes the one before it fold.
        using (var db = new TreeDatabase(store.OpenStorage(foldAfterBatches: 1), time))
        {
            // Push adds the message under a key of its own below the path, so the three fields
            // must show up as a single row starting with "t/GamePlay/", not as three.
            db.Server.Push("t/GamePlay", TreeValue.Map(("type", TreeValue.Of("startgame")), ("index", TreeValue.Of(1L)), ("pot", TreeValue.Of(0L)))!);
            db.Server.Set("big", Big);
            // Big put 3 at this place, so -3 tells the new value from the old one.
            db.Server.Set("big/k3/n", TreeValue.Of(-3L));
            db.Server.Set("last", TreeValue.True);
        }
        var rows = store.RowPaths();
        Assert.Single(rows, r => r.StartsWith("t/GamePlay/", StringComparison.Ordinal));
        // The 79 untouched entries keep a row each; the written entry is split once more, around the written leaf.
        Assert.DoesNotContain("big", rows);
        Assert.Equal(81, rows.Count(r => r.StartsWith("big/", StringComparison.Ordinal)));
        Assert.Contains("big/k3/text", rows);
        Assert.Contains("big/k3/n", rows);
        // Reading after a reopening shows that the split lost nothing: the written leaf, its
        // untouched sibling and an entry far from the write all come back.
        using var reopened = store.Open(time);
        Assert.Equal(TreeValue.Of(-3L), reopened.Server.Get("big/k3/n"));
        Assert.Equal(TreeValue.Of(new string('x', 60)), reopened.Server.Get("big/k3/text"));
        Assert.Equal(TreeValue.Of(79L), reopened.Server.Get("big/k79/n"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_write_below_a_leaf_inside_a_row_replaces_the_leaf_when_folded(bool removedAgain)
    {
        // The leaf "t/10" lies inside the map row "t"; a later batch writes below it (and maybe removes that again).
        using var store = TestTreeStore.Create(TreeStoreKind.Sqlite);
        using (var storage = store.OpenStorage(foldAfterBatches: 1))
        {
            Assert.Null(storage.Load());
            storage.Commit([new(TreePath.Parse("t"), TreeValue.Map(("10", TreeValue.Of("x")), ("b", TreeValue.True)))]);
            // Trace: t = {10: "x", b: true}; the write below "10" drops "x" and gives 10 = {a: 1}.
            // Removing "a" again leaves "10" without children, so "10" disappears and "x" does not
            // return.
            storage.Commit(removedAgain
                ? [new(TreePath.Parse("t/10/a"), TreeValue.Of(1L)), new(TreePath.Parse("t/10/a"), null)]
                : [new(TreePath.Parse("t/10/a"), TreeValue.Of(1L))]);
            // With folding after one batch, this commit is what moves the batch before it from the
            // log into the rows.
            storage.Commit([new(TreePath.Parse("last"), TreeValue.True)]);
        }
        using var reopened = store.OpenStorage();
        var t = removedAgain ? TreeValue.Map(("b", TreeValue.True)) : TreeValue.Map(("10", TreeValue.Map(("a", TreeValue.Of(1L)))), ("b", TreeValue.True));
        Assert.Equal(TreeValue.Map(("last", TreeValue.True), ("t", t)), reopened.Load());
    }

    [Fact]
    public void A_file_of_one_row_per_leaf_opens_with_its_data_and_takes_new_writes()
    {
        using var dir = new TempDirectory();
        var file = Path.Combine(dir.Path, SqliteTreeStorage.FileName);
        // Pooling is off so that closing the connection really releases the file before the
        // database opens it.
        using (var connection = new SqliteConnection("Data Source=" + file + ";Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "CREATE TABLE leaves (path TEXT PRIMARY KEY NOT NULL, value BLOB NOT NULL) WITHOUT ROWID;"
                + "INSERT INTO leaves VALUES ('LatestVersion/Android', $v1), ('Players/u1/name', $v2), ('Players/u1/chips', $v3)";
            command.Parameters.AddWithValue("$v1", TreeBinary.Encode(TreeValue.Of("13052020")));
            command.Parameters.AddWithValue("$v2", TreeBinary.Encode(TreeValue.Of("Ann")));
            command.Parameters.AddWithValue("$v3", TreeBinary.Encode(TreeValue.Of(250.5)));
            command.ExecuteNonQuery();
        }
        var time = new FakeTimeProvider(TreeDbHarness.Start);
        using (var db = TreeDatabase.Open(dir.Path, time, GameTreeOptions.Default))
        {
            Assert.Equal(TreeValue.Of("Ann"), db.Server.Get("Players/u1/name"));
            Assert.Equal(TreeValue.Of(250.5), db.Server.Get("Players/u1/chips"));
            db.Server.Set("Players/u1/name", TreeValue.Of("Bo"));
        }
        // The second opening checks that a new write over imported data lasts, and that a leaf
        // nobody wrote is still there.
        using var reopened = TreeDatabase.Open(dir.Path, time, GameTreeOptions.Default);
        Assert.Equal(TreeValue.Of("Bo"), reopened.Server.Get("Players/u1/name"));
        Assert.Equal(TreeValue.Of("13052020"), reopened.Server.Get("LatestVersion/Android"));
    }

    [Theory]
    [InlineData(TreeStoreKind.Sqlite)]
    [InlineData(TreeStoreKind.Postgres)]
    public void A_store_open_in_one_place_cannot_be_opened_in_another(TreeStoreKind kind)
    {
        using var store = TestTreeStore.Create(kind);
        var time = new FakeTimeProvider(TreeDbHarness.Start);
        using var first = store.Open(time);
        var error = Assert.Throws<TreeDatabaseException>(() => store.Open(time));
        Assert.Contains("in use", error.Message, StringComparison.Ordinal);
        // The refused attempt must not disturb the owner: the first database still takes writes
        // and reads them back.
        first.Server.Set("still", TreeValue.True);
        Assert.Equal(TreeValue.True, first.Server.Get("still"));
    }

    [Fact]
    public void A_file_of_a_newer_layout_is_refused_and_left_alone()
    {
        using var dir = new TempDirectory();
        var file = Path.Combine(dir.Path, SqliteTreeStorage.FileName);
        using (var connection = new SqliteConnection("Data Source=" + file + ";Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            // One version above the current format is the smallest step that counts as newer.
            command.CommandText = "CREATE TABLE future (x); PRAGMA user_version = " + (SqliteTreeStorage.FormatVersion + 1).ToString(CultureInfo.InvariantCulture);
            command.ExecuteNonQuery();
        }
        var error = Assert.Throws<TreeDatabaseException>(() => TreeDatabase.Open(dir.Path, new FakeTimeProvider(TreeDbHarness.Start), GameTreeOptions.Default));
        Assert.Contains("newer", error.Message, StringComparison.Ordinal);
        // The refusal has to come before any schema is created, so no "nodes" table may have been
        // added to the file.
        Assert.Empty(StoreRows.Read(Path.Combine(dir.Path, SqliteTreeStorage.FileName), "SELECT name FROM sqlite_master WHERE name = 'nodes'"));
    }
}
