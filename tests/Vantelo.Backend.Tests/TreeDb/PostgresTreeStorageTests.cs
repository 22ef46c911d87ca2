/*
 * Covers behaviour that depends on a real PostgreSQL server: refusing a newer layout, rolling back
 * or fencing after a refused statement, vacuuming, and flagging older rows as history. The tests
 * reach past the database with store.Execute to prepare tables or install a trigger that rejects
 * paths starting with "poison". Most then open the same store again, because only a fresh load
 * shows what was really committed. The last two need no server and check that connection errors do
 * not reveal the password.
 */
using Microsoft.Extensions.Time.Testing;
using Vantelo.Backend.TreeDb;
using Vantelo.Backend.TreeDb.Storage;
using Vantelo.GameServer.Configuration;
using Vantelo.Protocol.Tree;
using Vantelo.Testing.Backend;

namespace Vantelo.Backend.Tests.TreeDb;

/// <summary>What only the PostgreSQL store has: its layout table, a server that refuses a statement, secrets in its connection string.</summary>
public sealed class PostgresTreeStorageTests
{
    [Fact]
    public void A_store_of_a_newer_layout_is_refused_and_left_alone()
    {
        using var store = TestTreeStore.Create(TreeStoreKind.Postgres);
        // One above the supported version is the smallest layout that counts as newer, and it
        // follows FormatVersion when that is raised.
        store.Execute("CREATE TABLE tree_layout (version integer NOT NULL); INSERT INTO tree_layout VALUES (" + (PostgresTreeStorage.FormatVersion + 1) + ")");
        var error = Assert.Throws<TreeDatabaseException>(() => store.Open(new FakeTimeProvider(TreeDbHarness.Start)));
        Assert.Contains("newer", error.Message, StringComparison.Ordinal);
        // Listing the rows fails because tree_nodes does not exist, which shows that the version
        // was checked before any table was created.
        var missing = Assert.ThrowsAny<Exception>(() => store.RowPaths());
        Assert.Contains("tree_nodes", missing.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_commit_the_server_refuses_changes_nothing_and_later_commits_land_whole()
    {
        using var store = TestTreeStore.Create(TreeStoreKind.Postgres);
        var time = new FakeTimeProvider(TreeDbHarness.Start);
        // A map of fifty children written in one go; later writes inside it make the store split
        // its row.
        var big = TreeValue.Map(Enumerable.Range(0, 50).Select(i => KeyValuePair.Create("k" + i, (TreeValue?)TreeValue.Map(("n", TreeValue.Of((long)i))))))!;
        using (var db = store.Open(time))
        {
            db.Server.Set("big", big);
            // The server refuses any row under "poison", so a commit that writes one fails on its last statement.
            store.Execute("CREATE FUNCTION refuse() RETURNS trigger LANGUAGE plpgsql AS $$ BEGIN IF NEW.path LIKE 'poison%' THEN RAISE EXCEPTION 'refused'; END IF; RETURN NEW; END $$;"
                + "CREATE TRIGGER refuse BEFORE INSERT OR UPDATE ON tree_nodes FOR EACH ROW EXECUTE FUNCTION refuse()");
            // All three writes form one commit, so the change to k3 and the removal of k4 must
            // vanish along with the refused row.
            var error = Assert.Throws<TreeDatabaseException>(() => db.Server.Update(string.Empty, [new("big/k3/n", TreeValue.Of(-3L)), new("big/k4", null), new("poison", TreeValue.True)]));
            Assert.Contains("refused", error.Message, StringComparison.Ordinal);
            // The tree in memory must be unchanged too, or readers would see values that are lost
            // at the next open.
            Assert.Equal(big, db.Server.Get("big"));
            // The split the refused commit began must not be taken for done: this write splits the row again.
            db.Server.Set("big/k5/n", TreeValue.Of(-5L));
        }
        using var reopened = store.Open(time);
        // The expected value is the first map with only k5 changed, so k3 is still 3 and k4 is
        // still there.
        Assert.Equal(TreeValue.SetAt(big, TreePath.Parse("k5/n"), TreeValue.Of(-5L)), reopened.Server.Get("big"));
        Assert.Null(reopened.Server.Get("poison"));
    }

    [Fact]
    public void A_write_behind_the_server_refuses_fences_the_store_and_the_store_keeps_what_came_before()
    {
        using var store = TestTreeStore.Create(TreeStoreKind.Postgres);
        var time = new FakeTimeProvider(TreeDbHarness.Start);
        using (var db = store.Open(time))
        {
            db.Server.Set("kept", TreeValue.Of(1L));
            store.Execute("CREATE FUNCTION refuse() RETURNS trigger LANGUAGE plpgsql AS $$ BEGIN IF NEW.path LIKE 'poison%' THEN RAISE EXCEPTION 'refused'; END IF; RETURN NEW; END $$;"
                + "CREATE TRIGGER refuse BEFORE INSERT OR UPDATE ON tree_nodes FOR EACH ROW EXECUTE FUNCTION refuse()");
            // WriteBehind returns before its write is known to be stored, so the refusal of the
            // second one has to surface in some later call.
            db.Server.WriteBehind([new TreeWrite(TreePath.Parse("behind"), TreeValue.Of(2L))]);
            db.Server.WriteBehind([new TreeWrite(TreePath.Parse("poison"), TreeValue.True)]);
            // Whether the store's thread or this write runs the refused one, this write must not land after it.
            Assert.Throws<TreeDatabaseException>(() => db.Server.Set("after", TreeValue.Of(3L)));
            // The fence lasts: this write touches nothing refused and fails all the same, with a
            // message telling that the store must be opened again.
            var refused = Assert.Throws<TreeDatabaseException>(() => db.Server.Set("later", TreeValue.Of(4L)));
            Assert.Contains("opened again", refused.Message, StringComparison.Ordinal);
            // Queued writes are turned away at the call itself. Accepting them would lose them
            // silently, as nothing more is stored.
            Assert.Throws<TreeDatabaseException>(() => db.Server.WriteBehind([new TreeWrite(TreePath.Parse("later"), TreeValue.Of(5L))]));
        }
        // The trigger lives in the database and would outlast the reopening, so it is dropped
        // first.
        store.Execute("DROP TRIGGER refuse ON tree_nodes");
        using var reopened = store.Open(time);
        Assert.Equal(TreeValue.Of(1L), reopened.Server.Get("kept"));
        Assert.Null(reopened.Server.Get("poison"));
        Assert.Null(reopened.Server.Get("after"));
        Assert.Null(reopened.Server.Get("later"));
        // The behind write before the refused one may have been committed alone or with it; it is never kept without
        // the writes before it, and the store goes on once opened again.
        reopened.Server.Set("again", TreeValue.True);
        Assert.Equal(TreeValue.True, reopened.Server.Get("again"));
    }

    [Fact]
    public void The_store_vacuums_its_tables_as_it_goes_and_every_row_stays_right()
    {
        using var store = TestTreeStore.Create(TreeStoreKind.Postgres);
        var time = new FakeTimeProvider(TreeDbHarness.Start);
        // The threshold is set low enough to be passed within the test: the thirty "kept" rows
        // alone exceed 20, however many stream writes reach the table.
        var storage = new PostgresTreeStorage(store.ConnectionString!) { VacuumAfterChangedRows = 20 };
        using (var db = TreeDatabase.Open(storage, time, TreeDbHarness.WithHistory(GameTreeOptions.Default, [new("Stream")])))
        {
            // A stream pushed and cleared over and over, as a table's is with every hand, behind and waited for.
            for (var round = 0; round < 30; round++)
            {
                for (var m = 0; m < 5; m++)
                {
                    db.Server.WriteBehind([new TreeWrite(TreePath.Parse("Stream/s/m" + m), TreeValue.Of((long)round))]);
                }
                // This waited-for delete follows five queued writes to the same place and must
                // take effect after them, or messages of an old round would come back.
                db.Server.Set("Stream/s", null);
                db.Server.Set("kept/r" + round, TreeValue.Of((long)round));
            }
            db.Server.WriteBehind([new TreeWrite(TreePath.Parse("Stream/s/last"), TreeValue.True)]);
        }
        // Read once the database is disposed, when no more work can be under way in the store.
        Assert.True(storage.Vacuums > 0);
        using var reopened = store.Open(time);
        // The last write was queued just before disposal, so finding it shows that closing stores
        // what is still waiting. No m0 to m4 may be left beside it.
        Assert.Equal(TreeValue.Map(("last", TreeValue.True)), reopened.Server.Get("Stream/s"));
        Assert.Equal(TreeValue.Of(29L), reopened.Server.Get("kept/r29"));
        Assert.Equal(30, reopened.Server.Get("kept")!.Children.Count);
    }

    [Fact]
    public void Rows_written_without_history_are_flagged_when_a_store_first_opens_with_it_and_the_load_leaves_them_out()
    {
        using var store = TestTreeStore.Create(TreeStoreKind.Postgres);
        var time = new FakeTimeProvider(TreeDbHarness.Start);
        var hand = TreeValue.Map(("score", TreeValue.Of(4L)), ("txn", TreeValue.Of("x1")));
        using (var db = store.Open(time))
        {
            db.Server.Set("PlayersData/u1/NLHHands/h1", hand);
            db.Server.Set("PlayersData/u1/NLHHands/h2/score", TreeValue.Of(9L));
            db.Server.Set("PlayersData/u1/chips", TreeValue.Of(100L));
            // "T6+" has a character that is special in regular expressions, and t-1 is a prefix of
            // t-10. The history pattern below names t-1 only, so it must match literally and by
            // whole segments.
            db.Server.Set("Tables/T6+/t-1/Chat/m1", TreeValue.Of("hi"));
            db.Server.Set("Tables/T6+/t-10/Chat/m1", TreeValue.Of("kept"));
        }
        IReadOnlyList<TreeLocationPattern> history = [new("PlayersData/$/NLHHands"), new("Tables/T6+/t-1/Chat")];
        TreeValue? loaded;
        using (var storage = store.OpenStorage())
        {
            // The first load with history has to flag rows that were stored without it, and leave
            // them out of the tree it returns.
            loaded = storage.Load(history);
            // History rows are missing from the loaded tree but must still be readable straight
            // from the store, whole or one level deeper.
            Assert.Equal(hand, storage.Read(TreePath.Parse("PlayersData/u1/NLHHands/h1")));
            Assert.Equal(TreeValue.Of(9L), storage.Read(TreePath.Parse("PlayersData/u1/NLHHands/h2/score")));
        }
        // h2 was written through its score, so its row lies below the child, and it must be
        // flagged just like a row for a whole child.
        Assert.Equal(["PlayersData/u1/NLHHands/h1", "PlayersData/u1/NLHHands/h2/score", "Tables/T6+/t-1/Chat/m1"], store.RowPaths(cold: true));
        Assert.Null(loaded!.Get(TreePath.Parse("PlayersData/u1/NLHHands")));
        Assert.Equal(TreeValue.Of(100L), loaded.Get(TreePath.Parse("PlayersData/u1/chips")));
        Assert.Equal(TreeValue.Of("kept"), loaded.Get(TreePath.Parse("Tables/T6+/t-10/Chat/m1")));
    }

    [Theory]
    [InlineData("Host=/nonexistent-vantelo-socket;Port=5432;Username=op;Password=hunter2-secret;Database=tree;Timeout=2")]
    [InlineData("Host=/nonexistent-vantelo-socket;Password=hunter2-secret;Search Path=vantelo")]
    public void A_store_that_cannot_open_says_where_without_the_password(string connection)
    {
        var error = Assert.Throws<TreeDatabaseException>(() => new PostgresTreeStorage(connection));
        Assert.Contains("/nonexistent-vantelo-socket", error.Message, StringComparison.Ordinal);
        // Inner exceptions are checked one by one, since a wrapper with a clean message could
        // still carry the password in its cause, and logs usually print the full text.
        for (Exception? e = error; e is not null; e = e.InnerException)
        {
            Assert.DoesNotContain("hunter2", e.Message, StringComparison.Ordinal);
            Assert.DoesNotContain("hunter2", e.ToString(), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_connection_string_that_does_not_parse_is_refused_without_repeating_it()
    {
        // The misspelt key is not recognised as a password, so hiding known secret fields would
        // not be enough; the text must not be repeated at all.
        var error = Assert.Throws<TreeDatabaseException>(() => new PostgresTreeStorage("Host=x;Pasword=hunter2-secret"));
        Assert.DoesNotContain("hunter2", error.ToString(), StringComparison.Ordinal);
    }
}
