/*
 * Runs concurrent read-modify-write transactions on one counter and checks that no increment is
 * lost and that a listener keeps up with the commits. Both tests pass the same Increment step to
 * RunTransaction: one through 64 user sessions on a disk-backed harness, the other through the
 * server session in memory. The asserts wait for Task.WhenAll, so results are read once writing
 * has stopped.
 */
using Vantelo.Backend.TreeDb;
using Vantelo.Backend.TreeDb.Rules;
using Vantelo.Protocol.Tree;
using Vantelo.Testing.Backend;

namespace Vantelo.Backend.Tests.TreeDb;

public sealed class TreeConcurrencyTests
{
    /// <summary>
    /// An absent counter counts as 0, so the first commit writes 1 and no seeding is needed.
    /// </summary>
    private static TreeTransactionStep Increment(TreeValue? current) =>
        TreeTransactionStep.Commit(TreeValue.Of((current?.Long ?? 0) + 1));

    [Fact]
    public async Task Sixty_four_writers_of_a_thousand_increments_each_end_at_64000()
    {
        using var h = TreeDbHarness.OnDisk(TreeRules.AllowAll);
        var sessions = Enumerable.Range(0, 64).Select(i => h.User("w" + i)).ToArray();
        var observed = 0L;
        using var listener = h.Server.ListenValue("counter", v => Interlocked.Exchange(ref observed, v?.Long ?? 0));
        // Holds back the writers until all are created, so that they compete instead of running
        // one after another.
        using var start = new ManualResetEventSlim();
        var writers = sessions.Select(s => Task.Factory.StartNew(() =>
        {
            start.Wait(TestContext.Current.CancellationToken);
            for (var i = 0; i < 1000; i++)
            {
                Assert.True(s.RunTransaction("counter", Increment).Committed);
            }
        }, TestContext.Current.CancellationToken, TaskCreationOptions.LongRunning, TaskScheduler.Default)).ToArray();
        start.Set();
        await Task.WhenAll(writers);
        Assert.Equal(64000L, h.Server.Get("counter")!.Long);
        Assert.Equal(64000L, Interlocked.Read(ref observed));
    }

    [Fact]
    public async Task Listener_calls_arrive_in_commit_order_under_concurrent_writers()
    {
        using var h = TreeDbHarness.InMemory(TreeRules.AllowAll);
        var seen = new List<long>();
        using var listener = h.Server.ListenValue("counter", v => seen.Add(v?.Long ?? 0));
        await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Task.Run(() =>
        {
            for (var i = 0; i < 500; i++)
            {
                h.Server.RunTransaction("counter", Increment);
            }
        }, TestContext.Current.CancellationToken)));
        // Registration delivers null, recorded as 0; then 8 × 500 commits give 1 to 4000, hence
        // 4001 entries without gap or swap.
        Assert.Equal(Enumerable.Range(0, 4001).Select(i => (long)i), seen);
    }
}
