/*
 * Checks how DealPool chooses between replaying a stored deal and asking for a fresh one, and how
 * it swaps deals once full. Each pool test starts from Filled, which admits numbered deals under a
 * fixed seed, so the statistical bounds give the same result on every run. A null from Draw means
 * the caller must supply a fresh deal, and Admit returns the deal it retired, or null if none. The
 * last test covers the random form of new hand ids.
 */
using Vantelo.Poker.Deals;

namespace Vantelo.Poker.Tests.Deals;

/// <summary>The pool deals are drawn from: fresh deals while it fills, random replays once full, never a deal the caller refuses.</summary>
public sealed class DealPoolTests
{
    /// <summary>
    /// The rows fit the larger of the pool's empty share and its fresh share: 50 deals of 100 gives
    /// 0.5, while a full pool falls back to 0.1 or 0.25.
    /// </summary>
    [Theory]
    // pool size, deals in it, fresh share: the share of draws that must ask for a fresh deal (±0.03 over 4,000 draws)
    [InlineData(100, 0, 0.1, 1.0)]
    [InlineData(100, 50, 0.1, 0.5)]
    [InlineData(100, 100, 0.1, 0.1)]
    [InlineData(100, 100, 0.25, 0.25)]
    public void Fresh_deals_come_more_often_while_the_pool_fills(int size, int filled, double freshShare, double expected)
    {
        var pool = Filled(new DealPoolOptions { Size = size, FreshShare = freshShare }, filled);
        // The filter accepts everything, so a null can only be a request for a fresh deal.
        var fresh = Enumerable.Range(0, 4000).Count(_ => pool.Draw(_ => true) is null) / 4000.0;
        Assert.InRange(fresh, expected - 0.03, expected + 0.03);
    }

    [Fact]
    public void A_draw_never_gives_a_refused_deal_and_gives_up_for_a_fresh_one_when_it_finds_none()
    {
        var pool = Filled(new DealPoolOptions { Size = 50, FreshShare = 0.01 }, 50);
        var allowed = new HashSet<string> { "d7", "d31" };
        var drawn = Enumerable.Range(0, 2000).Select(_ => pool.Draw(allowed.Contains)).ToList();
        Assert.All(drawn, d => Assert.True(d is null || allowed.Contains(d)));
        // Both allowed deals must turn up, so a pool that always answered null would fail here
        // although it passes the check above.
        Assert.Equal(allowed, drawn.OfType<string>().ToHashSet());
        // With every deal refused, Draw has to end with null instead of searching on.
        Assert.All(Enumerable.Range(0, 100), _ => Assert.Null(pool.Draw(_ => false)));
    }

    [Fact]
    public void Draws_spread_over_the_whole_pool_so_the_next_deal_cannot_be_told_from_the_last()
    {
        var pool = Filled(new DealPoolOptions { Size = 20, FreshShare = 0.01 }, 20);
        var counts = Enumerable.Range(0, 20_000).Select(_ => pool.Draw(_ => true)).OfType<string>().CountBy(d => d).ToList();
        Assert.Equal(20, counts.Count);
        // About 99% of 20,000 draws are replays, so each of the 20 deals is expected near 990
        // times.
        Assert.All(counts, c => Assert.InRange(c.Value, 800, 1200));
    }

    [Fact]
    public void A_full_pool_retires_an_older_deal_for_each_fresh_one()
    {
        var pool = Filled(new DealPoolOptions { Size = 10 }, 10);
        var retired = pool.Admit("fresh");
        Assert.NotNull(retired);
        Assert.NotEqual("fresh", retired);
        Assert.Equal(10, pool.Count);
        Assert.True(pool.Contains("fresh"));
        Assert.False(pool.Contains(retired));
        // Admitting a deal already in the pool retires nothing and leaves the count at 10.
        Assert.Null(pool.Admit("fresh"));
        Assert.Equal(10, pool.Count);
    }

    [Fact]
    public void New_hand_ids_are_random_keys_that_say_nothing_of_their_order()
    {
        var random = new SeededRandomSource(3);
        var ids = Enumerable.Range(0, 10_000).Select(_ => HandIds.New(random)).ToList();
        Assert.Equal(ids.Count, ids.Distinct().Count());
        // An h followed by 20 characters from 34: the letters a to z and the digits 2 to 9.
        Assert.All(ids, id => Assert.Matches("^h[a-z2-9]{20}$", id));
        // Made one after another, they do not sort in the order they were made.
        Assert.NotEqual(ids, ids.Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Admits d0 up to d(count - 1). Keep count within the pool size, or earlier deals are retired
    /// and tests that name a deal, such as d31, may not find it.
    /// </summary>
    private static DealPool Filled(DealPoolOptions options, int count)
    {
        var pool = new DealPool(options, new SeededRandomSource(5));
        for (var i = 0; i < count; i++)
        {
            pool.Admit("d" + i);
        }
        return pool;
    }
}
