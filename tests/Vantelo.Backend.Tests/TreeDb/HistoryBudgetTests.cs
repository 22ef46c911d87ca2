using Microsoft.Extensions.Time.Testing;
using Vantelo.Backend.TreeDb;
using Vantelo.Protocol.Tree;
using Vantelo.Testing.Backend;

namespace Vantelo.Backend.Tests.TreeDb;

/// <summary>History children kept in memory under the budget as they are read, grow and shrink again.</summary>
public sealed class HistoryBudgetTests
{
    private static TreeValue Child(int textLength) => TreeValue.Map(("x", TreeValue.Of(new string('x', textLength))))!;

    [Fact]
    public void A_child_is_costed_again_whenever_it_changes_and_not_when_read_unchanged()
    {
        using var store = TestTreeStore.Create(TreeStoreKind.Sqlite);
        using var db = new TreeDatabase(store.OpenStorage(), new FakeTimeProvider(TreeDbHarness.Start),
            new TreeDatabaseOptions { HistoryLocations = [new TreeLocationPattern("h")], HistoryBudgetBytes = 2_000 });
        db.Server.Set("h/a", Child(10));
        db.Server.Set("h/b", Child(10));
        Assert.Equal(2, db.HistoryChildrenInMemory);

        // Read again and again, unchanged: both still fit.
        for (var i = 0; i < 3; i++)
        {
            Assert.NotNull(db.Server.Get("h/a/x"));
            Assert.NotNull(db.Server.Get("h/b"));
        }
        Assert.Equal(2, db.HistoryChildrenInMemory);

        // Grown past the budget by a write inside it: the other is dropped, and comes back in place of it when read.
        db.Server.Set("h/a/x", TreeValue.Of(new string('x', 2_000)));
        Assert.Equal(1, db.HistoryChildrenInMemory);
        Assert.Equal(Child(10), db.Server.Get("h/b"));
        Assert.Equal(1, db.HistoryChildrenInMemory);

        // Small again: both fit once more.
        Assert.Equal(2_000, db.Server.Get("h/a/x")!.Text.Length);
        db.Server.Set("h/a/x", TreeValue.Of("x"));
        Assert.NotNull(db.Server.Get("h/b"));
        Assert.Equal(2, db.HistoryChildrenInMemory);
        Assert.Equal(TreeValue.Of("x"), db.Server.Get("h/a/x"));
        Assert.Equal(Child(10), db.Server.Get("h/b"));
    }
}
