/*
 * Checks that a TreeDatabase gives back its tree after a clean close, after a refused commit and
 * after its process is killed. The reopening tests compare the snapshot taken before closing with
 * the one after opening the same store again. For the crash test, the parent starts this test
 * assembly as a child process that runs only CrashWriter, hands it the store through environment
 * variables and reads acknowledgements from its standard output. Once enough have arrived it kills
 * the child, waits for it to exit and opens the store itself. CrashWriter's batches pair a
 * numbered entry with a counter, which lets the parent detect lost or reordered writes.
 */
using System.Diagnostics;
using System.Globalization;
using CsCheck;
using Microsoft.Extensions.Time.Testing;
using Vantelo.Backend.TreeDb;
using Vantelo.Backend.TreeDb.Storage;
using Vantelo.GameServer.Configuration;
using Vantelo.Protocol.Tree;
using Vantelo.Testing.Backend;

namespace Vantelo.Backend.Tests.TreeDb;

public sealed class TreeDurabilityTests
{
    /// <summary>
    /// The four variable names and the prefix below are the whole contract between the parent test
    /// and CrashWriter; both sides use these constants.
    /// </summary>
    private const string DirectoryVariable = "VANTELO_CRASH_WRITER_DIR";
    private const string KindVariable = "VANTELO_CRASH_WRITER_STORE";
    private const string ConnectionVariable = "VANTELO_CRASH_WRITER_CONNECTION";
    private const string BehindVariable = "VANTELO_CRASH_WRITER_BEHIND";
    /// <summary>
    /// Marks the writer's own lines, since the test runner in the child may print to the same
    /// output.
    /// </summary>
    private const string AckPrefix = "ack ";

    /// <summary>Of the writes made behind (see <see cref="TreeSession.WriteBehind"/>), every this many is one waited for.</summary>
    private const int WaitEvery = 10;

    [Theory]
    [InlineData(TreeStoreKind.Sqlite)]
    [InlineData(TreeStoreKind.Postgres)]
    public void Reopening_the_store_gives_back_the_same_tree(TreeStoreKind kind)
    {
        // The store outlives both databases opened on it, so the second open finds what the first
        // one wrote.
        using var store = TestTreeStore.Create(kind);
        var time = new FakeTimeProvider(TreeDbHarness.Start);
        TreeValue? before;
        using (var db = store.Open(time))
        {
            db.Server.Set("a/b", TreeValue.Map(("x", TreeValue.Of(1L)), ("y", TreeValue.Of(2.5)), ("z", TreeValue.Of("t"))));
            // x held the number 1, so this write has to replace a stored leaf with a map.
            db.Server.Set("a/b/x/deeper", TreeValue.True);
            db.Server.Set("c", TreeValue.Of("leaf"));
            db.Server.Set("c/now/map", TreeValue.Of(5L));
            // The paths are relative to "a": one call removes a/b/y and adds a/n, leaving a/b with
            // x and z.
            db.Server.Update("a", [new("b/y", null), new("n", TreeValue.Of(-1L))]);
            db.Server.Push("log", TreeValue.Of("first"));
            db.Server.Set("gone", TreeValue.Of(1L));
            db.Server.Remove("gone");
            db.Server.Set("leafy", TreeValue.Of("kept"));
            // Removing something below a leaf must leave the leaf alone, in the store as well as
            // in memory, so "leafy" is still "kept" afterwards.
            db.Server.Remove("leafy/below");
            // Read before the database is disposed, so it is the state in memory that the store
            // must reproduce.
            before = db.Snapshot;
        }
        using (var db = store.Open(time))
        {
            Assert.Equal(before, db.Snapshot);
        }
    }

    [Theory]
    [InlineData(TreeStoreKind.Sqlite)]
    [InlineData(TreeStoreKind.Postgres)]
    public void Any_sequence_of_writes_reads_back_the_same_after_reopening(TreeStoreKind kind)
    {
        // Keys whose text order differs from their tree order, and prefixes of one another, stress the path-ordered load.
        var key = Gen.OneOfConst("a", "a!x", "a0", "ab", "9", "10", "-1", "a b");
        var path = key.Array[1, 4].Select(k => string.Join('/', k));
        // Leaves, removals and nested maps are equally likely, so a run often replaces whole
        // subtrees and clears locations again.
        var value = Gen.OneOf(
            Gen.Long[0, 9].Select(n => (TreeValue?)TreeValue.Of(n)),
            Gen.Const((TreeValue?)null),
            Gen.Select(key, key, (k1, k2) => TreeValue.Map((k1, TreeValue.Of("x")), (k2, TreeValue.Map(("s", TreeValue.True))))));
        // Done before sampling, because CsCheck reports an exception thrown inside Sample as a
        // failed case.
        TestTreeStore.SkipUnlessConfigured(kind);
        Gen.Select(path, value).Array[1, 30].Sample(writes =>
        {
            // Each sample gets its own store; leftovers from an earlier sample would otherwise
            // show up in the reopened tree.
            using var store = TestTreeStore.Create(kind);
            var time = new FakeTimeProvider(TreeDbHarness.Start);
            TreeValue? before;
            using (var db = store.Open(time))
            {
                foreach (var (at, v) in writes)
                {
                    db.Server.Set(at, v);
                }
                before = db.Snapshot;
            }
            using var reopened = store.Open(time);
            // A store emptied completely gets the operator's seed again when it opens.
            var expected = before ?? TreeValue.SetAt(null, TreePath.Parse(TreePaths.LatestVersionAndroid), TreeValue.Of(GameTreeOptions.LatestVersionSeed));
            Assert.Equal(expected, reopened.Snapshot);
        }, iter: 60);
    }

    [Fact]
    public void A_write_the_store_cannot_keep_fails_and_changes_nothing()
    {
        // The storage is swapped for one that can refuse commits on demand. The first write
        // succeeds, so there is a value that the failed writes could wrongly change.
        var storage = new FailingStorage();
        using var db = new TreeDatabase(storage, new FakeTimeProvider(TreeDbHarness.Start));
        db.Server.Set("a", TreeValue.Of(1L));
        var calls = new List<TreeValue?>();
        using var listener = db.Server.ListenValue("a", calls.Add);
        storage.Failing = true;
        Assert.Throws<IOException>(() => db.Server.Set("a", TreeValue.Of(2L)));
        // The transaction reads 1 and tries to commit 2, so this covers the second way to write:
        // the store's exception must reach the caller here too.
        Assert.Throws<IOException>(() => db.Server.RunTransaction("a", v => TreeTransactionStep.Commit(TreeValue.Of(v!.Long + 1))));
        Assert.Equal(TreeValue.Of(1L), db.Server.Get("a"));
        // The single entry is the value delivered when the listener was attached. A second entry
        // would mean that listeners heard of a write the store had refused.
        Assert.Equal([TreeValue.Of(1L)], calls);
    }

    /// <remarks>
    /// With <paramref name="behind"/> most writes are made without waiting for the store, and only every
    /// <see cref="WaitEvery"/>th is acknowledged: the acknowledged ones and every write before them must survive.
    /// </remarks>
    [Theory]
    [InlineData(TreeStoreKind.Sqlite, false)]
    [InlineData(TreeStoreKind.Postgres, false)]
    [InlineData(TreeStoreKind.Postgres, true)]
    public async Task A_killed_writer_loses_no_acknowledged_write_and_keeps_them_in_order(TreeStoreKind kind, bool behind)
    {
        using var store = TestTreeStore.Create(kind);
        var testAssembly = typeof(TreeDurabilityTests).Assembly.Location;
        // Runs the test assembly in a process of its own, because a kill must hit the writer
        // without taking this test down. CrashWriter is marked explicit, so it needs both the
        // method filter and the option to run explicit tests.
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "exec", testAssembly, "-method", typeof(TreeDurabilityTests).FullName + "." + nameof(CrashWriter), "-explicit", "only" })
        {
            start.ArgumentList.Add(arg);
        }
        start.Environment[DirectoryVariable] = store.DataDirectory;
        start.Environment[KindVariable] = kind.ToString();
        start.Environment[BehindVariable] = behind ? "1" : "0";
        // Set only for a store that has a connection string; CrashWriter reads it only for
        // Postgres.
        if (store.ConnectionString is { } connection)
        {
            start.Environment[ConnectionVariable] = connection;
        }
        using var child = Process.Start(start)!;
        // Write numbers start at 0, so -1 stands for no acknowledgement yet.
        var acknowledged = -1;
        // A guard against a writer that never starts: the test fails instead of waiting for ever.
        using var guard = CancellationTokenSource.CreateLinkedTokenSource(TestContext.Current.CancellationToken);
        guard.CancelAfter(TimeSpan.FromMinutes(1));
        try
        {
            // Ends at acknowledgement 300 or when the child closes its output, which makes
            // ReadLineAsync return null. Since 300 is a multiple of WaitEvery, it is also
            // acknowledged when most writes are made behind.
            while (acknowledged < 300 && await child.StandardOutput.ReadLineAsync(guard.Token) is { } line)
            {
                if (line.StartsWith(AckPrefix, StringComparison.Ordinal))
                {
                    acknowledged = int.Parse(line[AckPrefix.Length..], CultureInfo.InvariantCulture);
                }
            }
        }
        finally
        {
            // SIGKILL on Linux: no finalizers, no flushing, no clean close of the store.
            if (!child.HasExited)
            {
                child.Kill(entireProcessTree: true);
            }
            // The store may only be reopened once the child is really gone; until then it could
            // still be writing to it.
            await child.WaitForExitAsync(TestContext.Current.CancellationToken);
        }
        // Catches a child that ended early, whose few writes would otherwise pass the checks
        // below. Its error output can be read to the end because it has exited.
        Assert.True(acknowledged >= 300, "the writer acknowledged only " + acknowledged + " writes: " + child.StandardError.ReadToEnd());

        using var db = store.Open(new FakeTimeProvider(TreeDbHarness.Start));
        // Covers the numbers that were never acknowledged themselves: with writes made behind, an
        // acknowledgement of 300 also vouches for 291 to 299.
        for (var i = 0; i <= acknowledged; i++)
        {
            Assert.Equal(TreeValue.Of((long)i), db.Server.Get("writes/w" + i.ToString(CultureInfo.InvariantCulture) + "/n"));
        }
        // The writer may have committed a little more between its last printed line and the kill, but never a write
        // without every one before it.
        var counter = db.Server.Get("counter")!.Long;
        Assert.True(counter >= acknowledged);
        // An entry and its counter are written in one batch, so a counter of 304 after
        // acknowledgement 300 means that entries 301 to 304 must all be there.
        for (var i = acknowledged + 1; i <= counter; i++)
        {
            Assert.Equal(TreeValue.Of((long)i), db.Server.Get("writes/w" + i.ToString(CultureInfo.InvariantCulture) + "/n"));
        }
    }

    /// <summary>The child side of the crash test: writes until killed, printing each acknowledged write.</summary>
    [Fact(Explicit = true)]
    public void CrashWriter()
    {
        // Only the parent sets this variable, so running the writer by hand stops here before it
        // opens a store.
        var directory = Environment.GetEnvironmentVariable(DirectoryVariable);
        Assert.NotNull(directory);
        // Folding the SQLite log into the rows every few dozen commits puts some kills in the middle of a fold.
        ITreeStorage storage = Environment.GetEnvironmentVariable(KindVariable) == nameof(TreeStoreKind.Postgres)
            ? new PostgresTreeStorage(Environment.GetEnvironmentVariable(ConnectionVariable)!)
            : new SqliteTreeStorage(Path.Combine(directory, SqliteTreeStorage.FileName), SqliteDurability.Process) { FoldAfterBatches = 40 };
        using var db = new TreeDatabase(storage, TimeProvider.System);
        var behind = Environment.GetEnvironmentVariable(BehindVariable) == "1";
        var output = Console.Out;
        // Has no exit condition: the loop runs until the process is killed or a write throws.
        for (var i = 0; ; i++)
        {
            var key = "w" + i.ToString(CultureInfo.InvariantCulture);
            // Both writes go in one batch, so the counter can never name an entry that was not
            // stored with it. The parent's checks rest on this.
            TreeWrite[] writes = [new(TreePath.Parse("writes/" + key + "/n"), TreeValue.Of((long)i)), new(TreePath.Parse("counter"), TreeValue.Of((long)i))];
            // Number 0 is waited for, then every tenth. The others go on at once without an
            // acknowledgement.
            if (behind && i % WaitEvery != 0)
            {
                db.Server.WriteBehind(writes);
                continue;
            }
            // Must return before the line is printed. Acknowledging first would let the parent
            // count a write that the kill then loses.
            db.Server.WriteAll(writes);
            output.WriteLine(AckPrefix + i.ToString(CultureInfo.InvariantCulture));
            // Passes the line on at once, so the parent's count keeps up with the writes instead
            // of waiting for a buffer to fill.
            output.Flush();
        }
    }

    /// <summary>
    /// Keeps nothing: it loads as an empty tree and accepts commits silently until Failing is set,
    /// after which each commit throws as a full disk would.
    /// </summary>
    private sealed class FailingStorage : ITreeStorage
    {
        public bool Failing { get; set; }

        public TreeValue? Load() => null;

        public void Commit(IReadOnlyList<TreeWrite> writes)
        {
            if (Failing)
            {
                throw new IOException("disk full");
            }
        }

        public void Dispose()
        {
        }
    }
}
