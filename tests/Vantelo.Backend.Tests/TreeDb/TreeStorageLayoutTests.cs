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

/// <summary>The SQLite store's rows of whole subtrees: what is on disk after every commit, and files of other layouts.</summary>
public sealed class TreeStorageLayoutTests
{
    private static readonly Gen<string> GenKey = Gen.OneOfConst("a", "b", "a0", "10");

    private static readonly Gen<TreePath> GenPath = GenKey.Array[1, 4].Select(k => TreePath.Parse(string.Join('/', k)));

    // Large enough that a write inside it splits the row instead of encoding it again.
    private static readonly TreeValue Big = TreeValue.Map(Enumerable.Range(0, 80).Select(i =>
        KeyValuePair.Create("k" + i.ToString(CultureInfo.InvariantCulture), (TreeValue?)TreeValue.Map(("text", TreeValue.Of(new string('x', 60))), ("n", TreeValue.Of((long)i))))))!;

    private static readonly Gen<TreeValue?> GenValue = Gen.Frequency(
        (3, Gen.Long[0, 9].Select(n => (TreeValue?)TreeValue.Of(n))),
        (2, Gen.Const((TreeValue?)null)),
        (3, Gen.Select(GenKey, GenKey, (k1, k2) => TreeValue.Map((k1, TreeValue.Of("x")), (k2, TreeValue.Map(("a", TreeValue.True), ("b", TreeValue.Of(2L))))))),
        (1, GenKey.Select(k => TreeValue.Map((k, Big), ("a", Big)))));

    [Fact]
    public void The_file_holds_the_tree_after_every_commit()
    {
        // Batches may overlap and write inside, above and below earlier rows; some commits fold the log into the rows
        // first. The store is closed and opened again after each batch, so every load checks the file (rows and log)
        // and the next commit starts from what a load left.
        Gen.Select(Gen.Select(GenPath, GenValue).Array[1, 4].Array[1, 12], Gen.Int[1, 4], Gen.Bool).Sample((batches, foldAfter, reopen) =>
        {
            using var dir = new TempDirectory();
            var file = Path.Combine(dir.Path, SqliteTreeStorage.FileName);
            var storage = new SqliteTreeStorage(file) { FoldAfterBatches = foldAfter };
            try
            {
                Assert.Null(storage.Load());
                TreeValue? expected = null;
                foreach (var batch in batches)
                {
                    var writes = batch.Select(w => new TreeWrite(w.Item1, w.Item2)).ToList();
                    storage.Commit(writes);
                    foreach (var (path, value) in writes)
                    {
                        expected = TreeValue.SetAt(expected, path, value);
                    }
                    if (reopen)
                    {
                        storage.Dispose();
                        storage = new SqliteTreeStorage(file) { FoldAfterBatches = foldAfter };
                        Assert.Equal(expected, storage.Load());
                    }
                }
                storage.Dispose();
                storage = new SqliteTreeStorage(file);
                Assert.Equal(expected, storage.Load());
            }
            finally
            {
                storage.Dispose();
            }
        }, iter: 200);
    }

    [Fact]
    public void A_message_is_one_row_and_a_write_inside_a_large_row_splits_it()
    {
        using var dir = new TempDirectory();
        var time = new FakeTimeProvider(TreeDbHarness.Start);
        // Every commit folds the one before it into the rows; the last write only makes the one before it fold.
        using (var db = new TreeDatabase(new SqliteTreeStorage(Path.Combine(dir.Path, SqliteTreeStorage.FileName)) { FoldAfterBatches = 1 }, time))
        {
            db.Server.Push("t/GamePlay", TreeValue.Map(("type", TreeValue.Of("startgame")), ("index", TreeValue.Of(1L)), ("pot", TreeValue.Of(0L)))!);
            db.Server.Set("big", Big);
            db.Server.Set("big/k3/n", TreeValue.Of(-3L));
            db.Server.Set("last", TreeValue.True);
        }
        var rows = StoreRows.Read(Path.Combine(dir.Path, SqliteTreeStorage.FileName));
        Assert.Single(rows, r => r.StartsWith("t/GamePlay/", StringComparison.Ordinal));
        // The 79 untouched entries keep a row each; the written entry is split once more, around the written leaf.
        Assert.DoesNotContain("big", rows);
        Assert.Equal(81, rows.Count(r => r.StartsWith("big/", StringComparison.Ordinal)));
        Assert.Contains("big/k3/text", rows);
        Assert.Contains("big/k3/n", rows);
        using var reopened = TreeDatabase.Open(dir.Path, time, GameTreeOptions.Default);
        Assert.Equal(TreeValue.Of(-3L), reopened.Server.Get("big/k3/n"));
        Assert.Equal(TreeValue.Of(new string('x', 60)), reopened.Server.Get("big/k3/text"));
        Assert.Equal(TreeValue.Of(79L), reopened.Server.Get("big/k79/n"));
    }

    [Fact]
    public void A_file_of_one_row_per_leaf_opens_with_its_data_and_takes_new_writes()
    {
        using var dir = new TempDirectory();
        var file = Path.Combine(dir.Path, SqliteTreeStorage.FileName);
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
        using var reopened = TreeDatabase.Open(dir.Path, time, GameTreeOptions.Default);
        Assert.Equal(TreeValue.Of("Bo"), reopened.Server.Get("Players/u1/name"));
        Assert.Equal(TreeValue.Of("13052020"), reopened.Server.Get("LatestVersion/Android"));
    }

    [Fact]
    public void A_store_open_in_one_place_cannot_be_opened_in_another()
    {
        using var dir = new TempDirectory();
        var time = new FakeTimeProvider(TreeDbHarness.Start);
        using var first = TreeDatabase.Open(dir.Path, time, GameTreeOptions.Default);
        var error = Assert.Throws<TreeDatabaseException>(() => TreeDatabase.Open(dir.Path, time, GameTreeOptions.Default));
        Assert.Contains("in use", error.Message, StringComparison.Ordinal);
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
            command.CommandText = "CREATE TABLE future (x); PRAGMA user_version = " + (SqliteTreeStorage.FormatVersion + 1).ToString(CultureInfo.InvariantCulture);
            command.ExecuteNonQuery();
        }
        var error = Assert.Throws<TreeDatabaseException>(() => TreeDatabase.Open(dir.Path, new FakeTimeProvider(TreeDbHarness.Start), GameTreeOptions.Default));
        Assert.Contains("newer", error.Message, StringComparison.Ordinal);
        Assert.Empty(StoreRows.Read(Path.Combine(dir.Path, SqliteTreeStorage.FileName), "SELECT name FROM sqlite_master WHERE name = 'nodes'"));
    }
}
