/*
 * Uses ClusterGameTree on two nodes of one cluster, each with its own ClusterTree, to check that
 * what one node writes the other sees in order. Each test attaches a listener on the second node,
 * writes from the first, then waits until the reader's mirror has applied as much as the writer's
 * before it looks at what arrived.
 */
using System.Collections.Concurrent;
using Vantelo.Cluster.Game;
using Vantelo.Cluster.Tests.Nodes;
using Vantelo.GameServer.Hosting;
using Vantelo.Protocol.Tree;

namespace Vantelo.Cluster.Tests.Game;

/// <summary>The game server's tree seam over the shared tree, used from two nodes as a game server on each would.</summary>
public sealed class ClusterGameTreeTests
{
    [Fact]
    public async Task WritesLeaveInCallOrderWithoutBeingAwaitedAndAnotherNodeSeesEachOnce()
    {
        await using var nodes = new ClusterNodes();
        var (one, two) = await nodes.StartPairAsync();
        using var writer = await ClusterNodes.TreeOf(one);
        using var reader = await ClusterNodes.TreeOf(two);
        var game = new ClusterGameTree(writer);
        const string State = "Tables/Tables6P/t1/state";
        var seen = new ConcurrentQueue<long>();
        using var listener = new ClusterGameTree(reader).ListenValue(State, v =>
        {
            if (v is not null)
            {
                seen.Enqueue(v.Long);
            }
        });
        // Without this wait the first writes could come before the listener is in place, and the
        // queue would miss some of the 30 numbers.
        await ((FollowedListener)listener).Attached;

        // As a table does: one message after another, none awaited.
        for (var i = 0; i < 30; i++)
        {
            _ = game.SetAsync(State, TreeValue.Of(i));
        }
        // The read is issued after the unawaited writes and must return the last of them, 29.
        var read = await game.GetAsync(State);
        await reader.Mirror.WaitForAsync(writer.Mirror.Applied);

        Assert.Equal(29, read!.Long);
        Assert.Equal(Enumerable.Range(0, 30).Select(i => (long)i), seen);
    }

    [Fact]
    public async Task ChildListenersTransactionsAndOrderedQueriesWorkFromTheOtherNode()
    {
        await using var nodes = new ClusterNodes();
        var (one, two) = await nodes.StartPairAsync();
        using var first = await ClusterNodes.TreeOf(one);
        using var second = await ClusterNodes.TreeOf(two);
        var here = new ClusterGameTree(first);
        var there = new ClusterGameTree(second);
        static TreeValue Entry(long score) => TreeValue.Map(("score", TreeValue.Of(score)))!;
        _ = here.UpdateAsync("WaitingQ", new Dictionary<string, TreeValue?> { ["u1"] = Entry(5), ["u2"] = Entry(9) });
        // The update above is not awaited; this read makes sure u1 and u2 are stored before the
        // listener attaches.
        await here.GetAsync("WaitingQ");

        var keys = new ConcurrentQueue<string>();
        using var listener = there.ListenChildren("WaitingQ", (key, _) => keys.Enqueue(key));
        await ((FollowedListener)listener).Attached;
        await here.SetAsync("WaitingQ/u3", Entry(1));
        await second.Mirror.WaitForAsync(first.Mirror.Applied);
        // An aborted transaction returns null and leaves the score at 5, so the next one commits 5
        // + 10 = 15.
        var aborted = await there.TransactAsync("WaitingQ/u1/score", _ => TransactionOutcome.Aborted);
        var raised = await there.TransactAsync("WaitingQ/u1/score", v => TransactionOutcome.Commit(TreeValue.Of(v!.Long + 10)));
        var top = await there.QueryAsync("WaitingQ", TreeQuery.ByChild("score").LastN(2));

        Assert.Equal(["u1", "u2", "u3"], keys);
        Assert.Null(aborted);
        Assert.Equal(15, raised!.Long);
        // Scores are now u3 1, u2 9 and u1 15: the last two, still in ascending order.
        Assert.Equal(["u2", "u1"], top.Select(c => c.Key));
    }
}
