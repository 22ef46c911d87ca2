/*
 * Drives SqliteTreeStorage directly against a database file in a temporary directory and edits the
 * files on disk between opens to imitate what a crash leaves behind. CommitAll writes batches and
 * works out the expected tree on its own with TreeValue.SetAt; AssertReopensTwiceAs then compares
 * that tree with what a reopened store loads. A storage is loaded before it takes a commit, and it
 * is disposed before a test reads, replaces or deletes its files, so keep the using scopes as they
 * are. The damage tests compute byte offsets from the log's framing, and the last test builds a
 * database of the log-table layout by hand with Batch.
 */
using System.Buffers.Binary;
using System.Text;
using CsCheck;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Time.Testing;
using Vantelo.Backend.TreeDb;
using Vantelo.Backend.TreeDb.Storage;
using Vantelo.GameServer.Configuration;
using Vantelo.Protocol.Tree;
using Vantelo.Testing.Backend;

namespace Vantelo.Backend.Tests.TreeDb;

/// <summary>The SQLite store's commit log file: what a crash can leave in it, and files of the log-table layout.</summary>
public sealed class TreeCommitLogTests
{
    /// <summary>
    /// Three keys and at most three levels give only 39 paths, so batches often hit the same
    /// location, a parent or a child. That overlap makes replay order matter. The root is not
    /// generated.
    /// </summary>
    private static readonly Gen<TreePath> GenPath = Gen.OneOfConst("a", "b", "10").Array[1, 3].Select(k => TreePath.Parse(string.Join('/', k)));

    /// <summary>
    /// By weight, half of the values are leaves, a sixth are removals and a third are nested maps.
    /// Maps matter because writing one replaces everything below its path.
    /// </summary>
    private static readonly Gen<TreeValue?> GenValue = Gen.Frequency(
        (3, Gen.Long[0, 9].Select(n => (TreeValue?)TreeValue.Of(n))),
        (1, Gen.Const((TreeValue?)null)),
        (2, Gen.Long[0, 9].Select(n => TreeValue.Map(("a", TreeValue.Of(n)), ("b", TreeValue.Map(("10", TreeValue.True)))))));

    [Fact]
    public void Batches_already_folded_into_the_rows_replay_to_the_same_tree()
    {
        // A crash after the rows took the logged batches and before their log was emptied leaves both on disk.
        Gen.Select(GenPath, GenValue).Array[1, 3].Array[1, 10].Sample(batches =>
        {
            using var dir = new TempDirectory();
            var file = Path.Combine(dir.Path, SqliteTreeStorage.FileName);
            var expected = CommitAll(file, batches);
            var logged = File.ReadAllBytes(SqliteTreeStorage.LogPath(file, 0));
            // With a limit of one batch, the logged batches are folded into the rows while this
            // storage is open, and the commit of "later" goes to a log instead of the rows.
            using (var storage = new SqliteTreeStorage(file) { FoldAfterBatches = 1 })
            {
                storage.Load();
                storage.Commit([new TreeWrite(TreePath.Parse("later"), TreeValue.True)]);
            }
            // Checks that the scenario is the intended one: the fold did not take "later" along,
            // so it has to come back from a log.
            Assert.DoesNotContain(StoreRows.Read(file), r => r == "later");
            // Puts the folded batches back beside rows that already contain them. Replaying is
            // harmless only if the whole log runs in order: with a=1 then a/b=2 the rows hold a as
            // a map with b=2, the replay first turns a into 1 and then back into that map.
            File.WriteAllBytes(SqliteTreeStorage.LogPath(file, 0), logged);
            expected = TreeValue.SetAt(expected, TreePath.Parse("later"), TreeValue.True);
            AssertReopensTwiceAs(file, expected);
        }, iter: 100);
    }

    [Fact]
    public void A_fold_cut_short_by_a_crash_loses_nothing_of_either_log()
    {
        // The rows roll back to before the fold; the log being folded and the one that took new batches both stay.
        var genBatch = Gen.Select(GenPath, GenValue).Array[1, 3];
        Gen.Select(genBatch.Array[1, 8], genBatch).Sample((batches, during) =>
        {
            using var dir = new TempDirectory();
            var file = Path.Combine(dir.Path, SqliteTreeStorage.FileName);
            var expected = CommitAll(file, batches);
            // Taken while no storage is open, so these two copies together are the state just
            // before the fold.
            var rowsBefore = File.ReadAllBytes(file);
            var logged = File.ReadAllBytes(SqliteTreeStorage.LogPath(file, 0));
            using (var storage = new SqliteTreeStorage(file) { FoldAfterBatches = 1 })
            {
                storage.Load();
                var writes = during.Select(w => new TreeWrite(w.Item1, w.Item2)).ToList();
                storage.Commit(writes);
                expected = writes.Aggregate(expected, (tree, w) => TreeValue.SetAt(tree, w.Path, w.Value));
            }
            // The batch committed around the fold must be in the second log; otherwise restoring
            // the first log below would wipe it out and the test would prove nothing.
            Assert.True(new FileInfo(SqliteTreeStorage.LogPath(file, 1)).Length > 0);
            // Disk now holds the old rows, the old batches in log 0 and the new batch in log 1.
            // The expected tree applies log 0 before log 1, so a load that swapped them would fail
            // wherever both write overlapping paths.
            File.WriteAllBytes(file, rowsBefore);
            File.WriteAllBytes(SqliteTreeStorage.LogPath(file, 0), logged);
            AssertReopensTwiceAs(file, expected);
        }, iter: 60);
    }

    /// <summary>
    /// These strings are also the switch labels in the test below; the last one is handled by its
    /// default branch.
    /// </summary>
    public static TheoryData<string> Damage => ["payload cut short", "header cut short", "flipped bit", "garbage after it"];

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_last_record_is_dropped_and_the_log_takes_new_batches(string damage)
    {
        using var dir = new TempDirectory();
        var file = Path.Combine(dir.Path, SqliteTreeStorage.FileName);
        using (var storage = new SqliteTreeStorage(file))
        {
            storage.Load();
            // Two commits make two records: the first must survive each kind of damage, the second
            // is the one damaged.
            storage.Commit([new TreeWrite(TreePath.Parse("kept"), TreeValue.Of(1L))]);
            storage.Commit([new TreeWrite(TreePath.Parse("torn"), TreeValue.Of("abc"))]);
        }
        var log = SqliteTreeStorage.LogPath(file, 0);
        var bytes = File.ReadAllBytes(log).ToList();
        // Offset of the second record: the file header, the first record's 8-byte header, then its
        // payload, whose length is the little-endian integer at the start of that record. A
        // payload of 20 bytes would give 16 + 8 + 20 = 44.
        var last = FileHeader + 8 + BinaryPrimitives.ReadInt32LittleEndian(bytes.Skip(FileHeader).ToArray());
        switch (damage)
        {
            case "payload cut short":
                bytes.RemoveRange(bytes.Count - 3, 3);
                break;
            case "header cut short":
                // Leaves 5 of the 8 header bytes of the second record, so not even its header can
                // be read whole.
                bytes.RemoveRange(last + 5, bytes.Count - last - 5);
                break;
            case "flipped bit":
                // The file keeps its length, so the record looks complete by size and only a check
                // of its content can reject it.
                bytes[^1] ^= 0x10;
                break;
            default:
                // Five bytes are fewer than a record header, so they cannot pass for the start of
                // a whole record.
                bytes.AddRange(Enumerable.Repeat((byte)0x7F, 5));
                break;
        }
        File.WriteAllBytes(log, [.. bytes]);

        using (var storage = new SqliteTreeStorage(file))
        {
            var loaded = storage.Load();
            Assert.Equal(TreeValue.Of(1L), loaded?.Child("kept"));
            // Garbage after the last whole record takes nothing with it.
            Assert.Equal(damage == "garbage after it", loaded?.Child("torn") is not null);
            // The new batch must land where the next load can reach it. Appended behind the
            // leftover damaged bytes, it would be lost at the next open, which is what the second
            // reopening checks.
            storage.Commit([new TreeWrite(TreePath.Parse("after"), TreeValue.True)]);
        }
        using var reopened = new SqliteTreeStorage(file);
        var tree = reopened.Load();
        Assert.True(tree?.Child("kept") is not null && tree.Child("after") is not null, damage);
    }

    [Fact]
    public void A_log_whose_header_is_damaged_is_refused_and_one_whose_header_was_cut_short_is_ignored()
    {
        using var dir = new TempDirectory();
        var file = Path.Combine(dir.Path, SqliteTreeStorage.FileName);
        CommitAll(file, [[(TreePath.Parse("a"), TreeValue.True)]]);
        var log = SqliteTreeStorage.LogPath(file, 0);
        var bytes = File.ReadAllBytes(log);
        // Changes one bit inside the 16-byte file header and keeps its length, which is the case
        // that must be refused.
        bytes[5] ^= 1;
        File.WriteAllBytes(log, bytes);
        var error = Assert.Throws<TreeDatabaseException>(() => TreeDatabase.Open(dir.Path, new FakeTimeProvider(TreeDbHarness.Start), GameTreeOptions.Default));
        Assert.Contains("header", error.Message, StringComparison.Ordinal);
        // Refusing must leave the file byte for byte as it was, so that the batches in it are not
        // destroyed by the failed open.
        Assert.Equal(bytes, File.ReadAllBytes(log));

        // Only 13 of the 16 header bytes remain, so there is no record left to lose. The store
        // opens empty and must still accept a commit.
        File.WriteAllBytes(log, bytes[..(FileHeader - 3)]);
        using var storage = new SqliteTreeStorage(file);
        Assert.Null(storage.Load());
        storage.Commit([new TreeWrite(TreePath.Parse("b"), TreeValue.True)]);
    }

    [Fact]
    public void A_log_file_without_its_database_is_not_replayed()
    {
        using var dir = new TempDirectory();
        var file = Path.Combine(dir.Path, SqliteTreeStorage.FileName);
        using (var storage = new SqliteTreeStorage(file))
        {
            storage.Load();
            storage.Commit([new TreeWrite(TreePath.Parse("old"), TreeValue.True)]);
        }
        // Deletes only the database; the log holding "old" stays beside it. A new database at the
        // same path must not pick up that leftover.
        File.Delete(file);
        using var fresh = new SqliteTreeStorage(file);
        Assert.Null(fresh.Load());
    }

    [Fact]
    public void A_file_of_the_log_table_layout_opens_with_its_rows_and_logged_batches()
    {
        using var dir = new TempDirectory();
        var file = Path.Combine(dir.Path, SqliteTreeStorage.FileName);
        // Without pooling, disposing the connection really closes the file before the storage
        // opens it.
        using (var connection = new SqliteConnection("Data Source=" + file + ";Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            // The row gives u1 the name Ann and 5 chips. The first batch raises the chips to 7 and
            // adds u2, the second removes u2, so only u1 with 7 chips remains. The batches get
            // ascending seq values in insertion order; replayed the other way round, u2 would
            // still be there.
            command.CommandText = "CREATE TABLE nodes (path TEXT PRIMARY KEY NOT NULL, value BLOB NOT NULL) WITHOUT ROWID;"
                + "CREATE TABLE log (seq INTEGER PRIMARY KEY, writes BLOB NOT NULL);"
                + "INSERT INTO nodes VALUES ('Players/u1', $row);"
                + "INSERT INTO log (writes) VALUES ($b1), ($b2);"
                + "PRAGMA user_version = 2";
            command.Parameters.AddWithValue("$row", TreeBinary.Encode(TreeValue.Map(("name", TreeValue.Of("Ann")), ("chips", TreeValue.Of(5L)))!));
            command.Parameters.AddWithValue("$b1", Batch(("Players/u1/chips", TreeValue.Of(7L)), ("Players/u2/name", TreeValue.Of("Bo"))));
            command.Parameters.AddWithValue("$b2", Batch(("Players/u2", null)));
            command.ExecuteNonQuery();
        }
        using (var storage = new SqliteTreeStorage(file))
        {
            var tree = storage.Load();
            Assert.Equal(TreeValue.Map(("u1", TreeValue.Map(("name", TreeValue.Of("Ann")), ("chips", TreeValue.Of(7L))))), tree?.Child("Players"));
            storage.Commit([new TreeWrite(TreePath.Parse("Players/u1/chips"), TreeValue.Of(9L))]);
        }
        // Opening the file must also have moved it off the old layout: the log table is gone, and
        // the commit made since then has to be found without it.
        Assert.Empty(StoreRows.Read(file, "SELECT name FROM sqlite_master WHERE name = 'log'"));
        using var reopened = new SqliteTreeStorage(file);
        Assert.Equal(TreeValue.Of(9L), reopened.Load()?.Get(TreePath.Parse("Players/u1/chips")));
    }

    /// <summary>
    /// Length in bytes of the log file's header; the first record starts right after it. It has to
    /// agree with what the storage writes, or the offsets above point into the wrong bytes.
    /// </summary>
    private const int FileHeader = 16;

    /// <summary>
    /// Commits each inner array as one batch and returns the tree that results from setting its
    /// writes one at a time, null if nothing is left. The storage is closed on return, so callers
    /// may touch the files.
    /// </summary>
    private static TreeValue? CommitAll(string file, (TreePath, TreeValue?)[][] batches)
    {
        TreeValue? expected = null;
        using var storage = new SqliteTreeStorage(file);
        storage.Load();
        foreach (var batch in batches)
        {
            var writes = batch.Select(w => new TreeWrite(w.Item1, w.Item2)).ToList();
            storage.Commit(writes);
            expected = writes.Aggregate(expected, (tree, w) => TreeValue.SetAt(tree, w.Path, w.Value));
        }
        return expected;
    }

    /// <summary>
    /// The first open may itself rewrite the files while recovering, so the second one checks that
    /// what it left behind still gives the same tree.
    /// </summary>
    private static void AssertReopensTwiceAs(string file, TreeValue? expected)
    {
        for (var i = 0; i < 2; i++)
        {
            using var reopened = new SqliteTreeStorage(file);
            Assert.Equal(expected, reopened.Load());
        }
    }

    /// <summary>One logged batch as the log-table layout stored it.</summary>
    private static byte[] Batch(params (string Path, TreeValue? Value)[] writes)
    {
        // Counts and lengths take one byte each, so this only suits fixtures below 256 writes or
        // bytes. A removal is a value of length zero: removing Players/u2 gives 1, 10, the ten
        // path bytes, 0.
        var bytes = new List<byte> { (byte)writes.Length };
        foreach (var (path, value) in writes)
        {
            var text = Encoding.UTF8.GetBytes(path);
            bytes.Add((byte)text.Length);
            bytes.AddRange(text);
            var encoded = value is null ? [] : TreeBinary.Encode(value);
            bytes.Add((byte)encoded.Length);
            bytes.AddRange(encoded);
        }
        return [.. bytes];
    }
}
