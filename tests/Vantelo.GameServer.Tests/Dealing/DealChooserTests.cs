/*
 * Tests DealChooser on an in-memory tree database: which deals it hands out, how long it holds
 * them back, and what a new chooser finds in the same database. Each test gets its chooser from
 * Loaded, which builds it and awaits LoadAsync before any deal is asked for. A deal returned by
 * Choose counts as in play until Finished is called with its id, so the loops pair the two calls.
 */
using Vantelo.GameServer.Dealing;
using Vantelo.GameServer.Hosting;
using Vantelo.GameServer.Storage;
using Vantelo.GameServer.Tests.Support;
using Vantelo.Poker.Deals;
using Vantelo.Protocol.Tree;
using Vantelo.Testing.Backend;

namespace Vantelo.GameServer.Tests.Dealing;

/// <summary>Deals come from a pool that survives restarts, are replayed at other tables, and never twice to one person or at two tables at once.</summary>
public sealed class DealChooserTests
{
    private static readonly DealPoolOptions SmallPool = new() { Size = 8, FreshShare = 0.2 };

    [Fact]
    public async Task Deals_are_replayed_but_never_to_someone_who_played_them_nor_at_two_tables_at_once()
    {
        using var db = TreeDbHarness.InMemory();
        var chooser = await Loaded(db);
        var played = new HashSet<string>(StringComparer.Ordinal);
        var dealt = new List<string>();
        for (var hand = 0; hand < 60; hand++)
        {
            // One set of played ids for each person at the table: the first has a growing history,
            // the second has none, and the deal must suit both.
            var deal = chooser.Choose(6, [played, new HashSet<string>(StringComparer.Ordinal)]);
            // Another table starting meanwhile is never given the deal in play.
            var other = chooser.Choose(6, []);
            Assert.NotEqual(deal.HandId, other.HandId);
            Assert.DoesNotContain(deal.HandId, played);
            played.Add(deal.HandId);
            dealt.Add(deal.HandId);
            dealt.Add(other.HandId);
            chooser.Finished(deal.HandId);
            chooser.Finished(other.HandId);
        }

        // The other table's people, who have played nothing, are dealt deals again: the same deals reach many tables.
        var replayed = 0;
        for (var hand = 0; hand < 100; hand++)
        {
            var deal = chooser.Choose(6, [new HashSet<string>(StringComparer.Ordinal)]);
            chooser.Finished(deal.HandId);
            // The id is looked up before it is added, so a deal's first appearance counts as fresh
            // and later ones as replays.
            replayed += dealt.Contains(deal.HandId) ? 1 : 0;
            dealt.Add(deal.HandId);
        }
        // With a FreshShare of 0.2, about 20 of the 100 deals should be new and 80 replayed; the
        // range leaves 10 either way for the luck of the draw.
        Assert.InRange(replayed, 70, 90);
        Assert.All(dealt, id => Assert.Matches("^h[a-z2-9]{20}$", id));
    }

    [Fact]
    public async Task A_restart_finds_the_same_deals_under_the_same_ids_and_draws_from_the_same_pool()
    {
        using var db = TreeDbHarness.InMemory();
        var first = await Loaded(db);
        // The 20 deals are all held at once, since none is finished until the next line, so they
        // have to be distinct.
        var deals = Enumerable.Range(0, 20).Select(_ => first.Choose(2, [])).ToList();
        deals.ForEach(d => first.Finished(d.HandId));
        db.Server.Get(string.Empty);

        var again = await Loaded(db);
        Assert.All(deals, d => Assert.Equal(d.ToText(), again.Find(d.HandId)!.ToText()));
        Assert.Equal(first.PoolOf(2).Count, again.PoolOf(2).Count);
        Assert.All(deals.Where(d => first.PoolOf(2).Contains(d.HandId)), d => Assert.True(again.PoolOf(2).Contains(d.HandId)));
    }

    [Fact]
    public async Task Numbered_deals_of_an_earlier_version_keep_their_ids_and_join_the_pool_of_their_size()
    {
        using var db = TreeDbHarness.InMemory();
        var random = new SeededRandomSource(2);
        foreach (var id in new[] { "nlh6-1", "nlh6-2", "nlh2-1" })
        {
            db.Server.Set($"{ServerPaths.Deals}/{id}", TreeValue.Of(RecordedDeal.Shuffle(id, random).ToText()));
        }

        var chooser = await Loaded(db);
        Assert.True(chooser.PoolOf(6).Contains("nlh6-1") && chooser.PoolOf(6).Contains("nlh6-2"));
        Assert.True(chooser.PoolOf(2).Contains("nlh2-1"));
        Assert.False(chooser.PoolOf(9).Contains("nlh6-1"));
        Assert.NotNull(chooser.Find("nlh6-2"));
        // Loading also writes the membership to the tree, under the table size and then the deal
        // id.
        Assert.Equal(TreeValue.True, db.Server.Get($"{ServerPaths.DealPools}/6/nlh6-1"));
    }

    private static async Task<DealChooser> Loaded(TreeDbHarness db)
    {
        var chooser = new DealChooser(new TreeDbGameTree(db.Server), new SeededRandomSource(9), new CapturedLog(), SmallPool);
        await chooser.LoadAsync();
        return chooser;
    }
}
