using Vantelo.Poker.Deals;

namespace Vantelo.Poker.Tests.Deals;

/// <summary>How often a person's second account is dealt a deal his first account has already played: the residual risk of replayed deals.</summary>
/// <remarks>
/// One table size with the default pool. The first account plays <c>played</c> hands, each after <c>others</c> hands
/// of other people (each refused the deals he played, as the server does); then the second account, which has played
/// nothing, sits down. Its next deal is drawn many times over from that state (a draw leaves the pool as it is). The
/// figures are written down in the security notes; this test keeps them from growing.
/// </remarks>
public sealed class DealPoolSimulationTests(ITestOutputHelper output)
{
    private const int Trials = 20_000;

    [Theory]
    // hands the first account played, hands of other people for each of his, whether the server starts empty,
    // the most the second account's next deal may be known (share of its draws)
    [InlineData(100, 49, false, 0.01)]
    [InlineData(1_000, 49, false, 0.06)]
    [InlineData(10_000, 49, false, 0.25)]
    [InlineData(100_000, 49, false, 0.25)]
    [InlineData(1_000, 4, false, 0.06)]
    [InlineData(10_000, 4, false, 0.45)]
    [InlineData(100_000, 4, false, 0.9)]
    [InlineData(1_000, 0, true, 0.06)]
    [InlineData(10_000, 0, true, 0.55)]
    public void A_second_account_rarely_meets_a_deal_its_first_account_played(int played, int others, bool newServer, double atMost)
    {
        var options = new DealPoolOptions();
        var pool = new DealPool(options, new SeededRandomSource((ulong)((played * 100) + others)));
        var next = 0;
        string Deal(Func<string, bool> allowed)
        {
            if (pool.Draw(allowed) is { } drawn)
            {
                return drawn;
            }
            var fresh = "d" + next++;
            pool.Admit(fresh);
            return fresh;
        }

        // A server that has run for a while has a full pool that has turned over.
        while (!newServer && (pool.Count < options.Size || next < options.Size * 3))
        {
            Deal(_ => true);
        }

        var first = new HashSet<string>(StringComparer.Ordinal);
        for (var hand = 0; hand < played; hand++)
        {
            for (var other = 0; other < others; other++)
            {
                Deal(d => !first.Contains(d));
            }
            first.Add(Deal(d => !first.Contains(d)));
        }

        var known = Enumerable.Range(0, Trials).Count(_ => pool.Draw(_ => true) is { } d && first.Contains(d));
        var share = known / (double)Trials;
        output.WriteLine($"played {played}, {others} other hands each, {(newServer ? "new" : "running")} server: the second account's next deal is known in {share:P2} of hands");
        Assert.InRange(share, 0, atMost);
    }
}
