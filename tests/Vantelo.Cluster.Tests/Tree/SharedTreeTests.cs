/*
 * Starts pairs of nodes that share one tree and checks what holds between them. Writes from both
 * nodes must reach the listeners of each mirror once and in the same order, transactions racing on
 * one counter must not overwrite each other, and the tree must survive the loss of the node that
 * hosts its owner. Each test opens a ClusterTree per node, follows a location on its mirror where
 * listeners are needed, and waits for mirrors to catch up before comparing them.
 */
using System.Collections.Concurrent;
using Vantelo.Backend.TreeDb;
using Vantelo.Cluster.Tests.Nodes;
using Vantelo.Cluster.Tree;
using Vantelo.Protocol.Tree;

namespace Vantelo.Cluster.Tests.Tree;

/// <summary>Two nodes of one cluster writing the tree they share, each with listeners of its own.</summary>
public sealed class SharedTreeTests
{
    private static readonly TreePath Stream = TreePath.Parse("Tables/Tables6P/t1/GamePlay");

    [Fact]
    public async Task ListenersOnEveryNodeSeeEveryNodesWritesOnceInOneOrder()
    {
        await using var nodes = new ClusterNodes();
        var first = await nodes.StartAsync(shareTree: true);
        var second = await nodes.StartAsync(shareTree: true);
        await ClusterNodes.AgreeAsync(first, first, second);
        using var one = await ClusterNodes.TreeOf(first);
        using var two = await ClusterNodes.TreeOf(second);
        await one.Mirror.FollowAsync(Stream);
        await two.Mirror.FollowAsync(Stream);
        var seenOnOne = new ConcurrentQueue<string>();
        var seenOnTwo = new ConcurrentQueue<string>();
        // Both listeners are in place before the first write, so each one should be told of all 50
        // children.
        using var onOne = one.Mirror.Replica.Server.ListenChildAdded(Stream, null, c => seenOnOne.Enqueue(c.Key));
        using var onTwo = two.Mirror.Replica.Server.ListenChildAdded(Stream, null, c => seenOnTwo.Enqueue(c.Key));

        // Each node writes its own children one after another while the other does the same.
        const int PerNode = 25;
        await Task.WhenAll(WriteChildren(one, "a"), WriteChildren(two, "b"));
        async Task WriteChildren(ClusterTree tree, string prefix)
        {
            for (var i = 0; i < PerNode; i++)
            {
                // Two digits make text order equal number order: a02 sorts before a10, while a2
                // would sort after it. The ordering check below relies on this.
                await tree.SetAsync(Stream.Child(prefix + i.ToString("D2", System.Globalization.CultureInfo.InvariantCulture)), TreeValue.Of(i));
            }
        }
        // A writer's call returns once its own node applied the write; the other node may still be a few commits behind.
        await two.Mirror.WaitForAsync(one.Mirror.Applied);
        // The stamp is read after the second mirror has caught up with the first, so it covers the
        // last commits of both writers and this wait brings the two level.
        await one.Mirror.WaitForAsync(two.Mirror.Applied);

        Assert.Equal(2 * PerNode, seenOnOne.Count);
        // Compares the sequences, not just the sets: both nodes must have seen the same
        // interleaving of a and b keys.
        Assert.Equal(seenOnOne, seenOnTwo);
        Assert.Equal(2 * PerNode, seenOnOne.Distinct().Count());
        foreach (var prefix in new[] { "a", "b" })
        {
            var own = seenOnOne.Where(k => k.StartsWith(prefix, StringComparison.Ordinal)).ToList();
            // One node's writes were awaited one by one, so its own keys must appear in rising
            // order even when mixed with the other's.
            Assert.Equal(own.Order(StringComparer.Ordinal), own);
        }
        var stored = await two.GetAsync(Stream);
        Assert.Equal(2 * PerNode, stored!.Children.Count);
    }

    [Fact]
    public async Task ContendedTransactionsFromTwoNodesLoseNoUpdate()
    {
        await using var nodes = new ClusterNodes();
        var first = await nodes.StartAsync(shareTree: true);
        var second = await nodes.StartAsync(shareTree: true);
        await ClusterNodes.AgreeAsync(first, first, second);
        using var one = await ClusterNodes.TreeOf(first);
        using var two = await ClusterNodes.TreeOf(second);
        var counter = TreePath.Parse("Counters/hands");

        const int PerNode = 20;
        // Even numbers run on one node and odd ones on the other, 20 each, all at once. A counter
        // that does not exist yet counts as 0, so the first commit stores 1.
        var results = await Task.WhenAll(Enumerable.Range(0, 2 * PerNode).Select(i => Task.Run(() =>
            (i % 2 == 0 ? one : two).RunTransactionAsync(counter, v => TreeTransactionStep.Commit(TreeValue.Of((v?.Long ?? 0) + 1))))));

        Assert.All(results, r => Assert.True(r.Committed));
        // Every increment saw a value no other one saw: the committed values are 1..40, each once.
        Assert.Equal(Enumerable.Range(1, 2 * PerNode).Select(n => (long)n), results.Select(r => r.Value!.Long).Order());
        Assert.Equal(2 * PerNode, (await one.GetAsync(counter))!.Long);
    }

    [Fact]
    public async Task WhenTheOwnersNodeLeavesTheOwnerMovesAndNoAcknowledgedWriteIsLost()
    {
        await using var nodes = new ClusterNodes();
        var (one, two) = await nodes.StartPairAsync();
        // Not held by using declarations, because one tree has to be disposed in the middle of the
        // test, before its node stops.
        var trees = new[] { await ClusterNodes.TreeOf(one), await ClusterNodes.TreeOf(two) };
        var moves = TreePath.Parse("Moves");
        var seen = new[] { new ConcurrentQueue<string>(), new ConcurrentQueue<string>() };
        var listeners = new List<IDisposable>();
        for (var n = 0; n < 2; n++)
        {
            // The callback needs this copy: a for loop shares one n between its closures, so
            // seen[n] evaluated later would use the final value 2 and fall outside the array.
            var queue = seen[n];
            await trees[n].Mirror.FollowAsync(moves);
            listeners.Add(trees[n].Mirror.Replica.Server.ListenChildAdded(moves, null, c => queue.Enqueue(c.Key)));
        }
        for (var i = 0; i < 10; i++)
        {
            await trees[i % 2].SetAsync(moves.Child("before" + i), TreeValue.Of(i));
        }
        // Either node may host the owner, so the test asks and then stops that one; stopping the
        // other would not make the owner move.
        var host = await trees[0].OwnerNodeAsync();
        var leaving = host == ClusterNodes.Address(one).ToParsableString() ? 0 : 1;
        var staying = 1 - leaving;
        var survivor = new[] { one, two }[staying];

        listeners[leaving].Dispose();
        trees[leaving].Dispose();
        await nodes.StopAsync(new[] { one, two }[leaving]);
        // The writes that follow start only once the survivor sees itself as the sole member.
        await ClusterNodes.AgreeAsync(survivor, survivor);
        for (var i = 0; i < 10; i++)
        {
            await trees[staying].SetAsync(moves.Child("after" + i), TreeValue.Of(i));
        }

        Assert.Equal(ClusterNodes.Address(survivor).ToParsableString(), await trees[staying].OwnerNodeAsync());
        Assert.Equal(20, (await trees[staying].GetAsync(moves))!.Children.Count);
        // Ten children from before the move and ten from after it must be in the store, in the
        // mirror and in the listener's queue.
        Assert.Equal(20, trees[staying].Mirror.Replica.Server.Get(moves)!.Children.Count);
        Assert.Equal(20, seen[staying].Count);
        // The listener lived through the change of owner, so a child reported again after the move
        // would show here as a duplicate.
        Assert.Equal(20, seen[staying].Distinct().Count());
        listeners[staying].Dispose();
        trees[staying].Dispose();
    }
}
