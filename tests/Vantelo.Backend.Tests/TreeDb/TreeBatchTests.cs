using Vantelo.Protocol.Tree;

namespace Vantelo.Backend.Tests.TreeDb;

/// <summary>A batch applied at once must give exactly the tree of its writes applied one by one.</summary>
public sealed class TreeBatchTests
{
    private static readonly string[] Keys = ["a", "b", "c", "10", "2"];

    public static TheoryData<string, string[]> Cases => new()
    {
        // A later write of a parent wipes what earlier writes put below it, but not what later ones put there.
        { "{\"a\":{\"x\":1}}", ["a/b=1", "a=2", "a/c=3"] },
        // A write below a leaf turns it into a map; a removal below a leaf leaves it alone.
        { "{\"a\":5}", ["a/b/c=1"] },
        { "{\"a\":5}", ["a/b=null", "c/d=null"] },
        // A leaf replaced by a map stays replaced when the map is emptied again in the same batch.
        { "{\"a\":5,\"z\":1}", ["a/b=1", "a/b=null"] },
        // Removing the last child removes the emptied maps above it.
        { "{\"a\":{\"b\":{\"c\":1}},\"d\":1}", ["a/b/c=null", "d=2"] },
        // The same location written twice keeps the last value.
        { "{}", ["a/b=1", "c=1", "a/b=2", "a/b=null", "a/b=3"] },
        // The root itself.
        { "{\"a\":1}", ["b=1", "=null", "c=2"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_batch_equals_its_writes_one_by_one(string start, string[] writes)
    {
        var root = Parse(start);
        var batch = writes.Select(Write).ToArray();
        AssertSameAsOneByOne(root, batch);
    }

    [Fact]
    public void Random_batches_over_overlapping_paths_equal_their_writes_one_by_one()
    {
        var random = new Random(7);
        TreeValue? root = null;
        for (var round = 0; round < 2000; round++)
        {
            var batch = Enumerable.Range(0, random.Next(1, 12)).Select(_ => RandomWrite(random)).ToArray();
            root = AssertSameAsOneByOne(root, batch);
        }
    }

    [Fact]
    public void Untouched_subtrees_are_shared_and_an_empty_effect_returns_the_same_tree()
    {
        var root = Parse("{\"a\":{\"x\":1},\"b\":{\"y\":2},\"c\":3}");
        var after = TreeValue.SetAll(root, [TreePath.Parse("b/z"), TreePath.Parse("c")], [TreeValue.Of(1L), TreeValue.Of(4L)]);
        Assert.Same(root!.Child("a"), after!.Child("a"));
        Assert.Same(root, TreeValue.SetAll(root, [TreePath.Parse("q/r"), TreePath.Parse("c/d")], [null, null]));
    }

    private static TreeValue? AssertSameAsOneByOne(TreeValue? root, (TreePath Path, TreeValue? Value)[] batch)
    {
        var expected = root;
        foreach (var (path, value) in batch)
        {
            expected = TreeValue.SetAt(expected, path, value);
        }
        var actual = TreeValue.SetAll(root, [.. batch.Select(w => w.Path)], [.. batch.Select(w => w.Value)]);
        Assert.Equal(expected, actual);
        return actual;
    }

    private static (TreePath, TreeValue?) RandomWrite(Random random)
    {
        var depth = random.Next(0, 4);
        var path = string.Join('/', Enumerable.Range(0, depth).Select(_ => Keys[random.Next(Keys.Length)]));
        TreeValue? value = random.Next(4) switch
        {
            0 => null,
            1 => TreeValue.Map((Keys[random.Next(Keys.Length)], TreeValue.Of((long)random.Next(3)))),
            _ => TreeValue.Of((long)random.Next(3)),
        };
        return (TreePath.Parse(path), value);
    }

    private static (TreePath, TreeValue?) Write(string text)
    {
        var equals = text.IndexOf('=', StringComparison.Ordinal);
        var value = text[(equals + 1)..];
        return (TreePath.Parse(text[..equals]), value == "null" ? null : TreeValue.Of(long.Parse(value, System.Globalization.CultureInfo.InvariantCulture)));
    }

    private static TreeValue? Parse(string json) => WireTree(System.Text.Json.JsonDocument.Parse(json).RootElement);

    private static TreeValue? WireTree(System.Text.Json.JsonElement element) => element.ValueKind switch
    {
        System.Text.Json.JsonValueKind.Object => TreeValue.Map(element.EnumerateObject().Select(p => new KeyValuePair<string, TreeValue?>(p.Name, WireTree(p.Value)))),
        System.Text.Json.JsonValueKind.Number => TreeValue.Of(element.GetInt64()),
        _ => throw new ArgumentException("Only maps and integers in these fixtures."),
    };
}
