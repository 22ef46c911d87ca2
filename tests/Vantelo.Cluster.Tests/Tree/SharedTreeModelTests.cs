/*
 * Runs 40 seeded random operations against a tree shared by two cluster nodes and applies each one
 * to a plain in-memory TreeValue as well. NextOp picks the node, the path and the kind of write;
 * the loop performs it through that node's ClusterTree and repeats it on the model. After every
 * step the store and the followed locations of both mirrors must equal the model, so a failure
 * names the first step that diverged.
 */
using System.Globalization;
using Vantelo.Backend.TreeDb;
using Vantelo.Cluster.Tests.Nodes;
using Vantelo.Cluster.Tree;
using Vantelo.Protocol.Tree;

namespace Vantelo.Cluster.Tests.Tree;

/// <summary>Random writes from either of two nodes leave the store and both nodes' mirrors equal to a plain model.</summary>
public sealed class SharedTreeModelTests
{
    /// <summary>
    /// Three keys in paths of one to three parts give only 39 paths, so operations often hit, cover
    /// or lie under earlier ones.
    /// </summary>
    private static readonly string[] Keys = ["a", "b", "c"];

    /// <summary>Followed by both mirrors: one deep (writes land above, at and below it), one shallow.</summary>
    private static readonly string[] Followed = ["a/b", "c"];

    /// <summary>
    /// Node is an index into the trees array, and Path is relative to the root of the run.
    /// </summary>
    private abstract record Op(int Node, string Path);

    private sealed record SetOp(int Node, string Path, TreeValue? Value) : Op(Node, Path);

    private sealed record UpdateOp(int Node, string Path, (string Key, TreeValue? Value)[] Children) : Op(Node, Path);

    private sealed record IncrementOp(int Node, string Path) : Op(Node, Path);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public async Task TheStoreAndEveryMirrorMatchTheModelUnderRandomWritesFromBothNodes(int seed)
    {
        await using var nodes = new ClusterNodes();
        var (one, two) = await nodes.StartPairAsync();
        using var first = await ClusterNodes.TreeOf(one);
        using var second = await ClusterNodes.TreeOf(two);
        ClusterTree[] trees = [first, second];
        var root = TreePath.Parse("run" + seed.ToString(CultureInfo.InvariantCulture));
        foreach (var tree in trees)
        {
            foreach (var location in Followed)
            {
                // Followed before the first write, because the mirrors are compared at these
                // locations after every step.
                await tree.Mirror.FollowAsync(root.Child(location));
            }
        }
        // The seed fixes the whole sequence of operations, so a failing case can be run again.
        var random = new Random(seed);
        TreeValue? model = null;

        for (var step = 0; step < 40; step++)
        {
            var op = NextOp(random);
            var tree = trees[op.Node];
            switch (op)
            {
                case SetOp set:
                    await tree.SetAsync(root.Child(set.Path), set.Value);
                    model = TreeValue.SetAt(model, TreePath.Parse(set.Path), set.Value);
                    break;
                case UpdateOp update:
                    var parent = root.Child(update.Path);
                    // The children go out as one write but reach the model one by one, so list
                    // order matters: with keys c and c/b, the second value lands inside the first.
                    await tree.WriteAsync([.. update.Children.Select(c => new TreeWrite(parent.Child(c.Key), c.Value))]);
                    foreach (var (key, value) in update.Children)
                    {
                        model = TreeValue.SetAt(model, TreePath.Parse(update.Path + "/" + key), value);
                    }
                    break;
                case IncrementOp increment:
                    var result = await tree.RunTransactionAsync(root.Child(increment.Path), v => TreeTransactionStep.Commit(TreeValue.Of(Count(v) + 1)));
                    Assert.True(result.Committed);
                    // The model counts from its own previous value, not from the transaction's
                    // result, so a wrong count in the store shows up below.
                    model = TreeValue.SetAt(model, TreePath.Parse(increment.Path), TreeValue.Of(Count(model?.Get(TreePath.Parse(increment.Path))) + 1));
                    break;
            }

            var because = "after step " + step.ToString(CultureInfo.InvariantCulture) + ": " + op;
            // The read goes through the second node whichever node wrote, so the first node's
            // writes have to be visible there too.
            Assert.True(Same(model, await second.GetAsync(root)), "the store differs from the model " + because);
            foreach (var mirror in trees.Select(t => t.Mirror))
            {
                // The writer's mirror marks how far to wait; without this the other mirror could
                // be compared before the commit reached it.
                await mirror.WaitForAsync(tree.Mirror.Applied);
                foreach (var location in Followed)
                {
                    Assert.True(Same(model?.Get(TreePath.Parse(location)), mirror.Replica.Server.Get(root.Child(location))),
                        "a mirror's " + location + " differs from the model " + because);
                }
            }
        }
    }

    /// <summary>
    /// A missing value, a map or a string counts as 0, so incrementing such a location replaces
    /// what was there with 1.
    /// </summary>
    private static long Count(TreeValue? value) => value is { Kind: TreeKind.Long } ? value.Long : 0;

    private static bool Same(TreeValue? a, TreeValue? b) => Encoded.Same(Encoded.Of(a), Encoded.Of(b));

    /// <summary>
    /// Out of five draws two set a value, one updates two children, one clears the path and one
    /// increments. The order of the draws is part of what a seed means: an added or moved draw
    /// changes every later operation.
    /// </summary>
    private static Op NextOp(Random random)
    {
        var node = random.Next(2);
        var path = string.Join('/', Enumerable.Range(0, random.Next(1, 4)).Select(_ => Keys[random.Next(Keys.Length)]));
        return random.Next(5) switch
        {
            0 or 1 => new SetOp(node, path, NextValue(random)),
            2 => new UpdateOp(node, path, [(Keys[random.Next(Keys.Length)], NextValue(random)), ("c/b", NextValue(random))]),
            3 => new SetOp(node, path, null),
            _ => new IncrementOp(node, path),
        };
    }

    /// <summary>
    /// One draw in four is null, so a set can clear a location as well.
    /// </summary>
    private static TreeValue? NextValue(Random random) => random.Next(4) switch
    {
        0 => TreeValue.Of((long)random.Next(3)),
        1 => TreeValue.Map(("b", TreeValue.Map(("c", TreeValue.Of("x")), ("a", TreeValue.Of(1L)))), ("c", TreeValue.Of(true))),
        2 => TreeValue.Map((Keys[random.Next(Keys.Length)], TreeValue.Of((long)random.Next(3)))),
        _ => null,
    };
}
