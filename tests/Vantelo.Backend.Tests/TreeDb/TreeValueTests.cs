/*
 * Pins the rules of the tree value model: the order of values and keys, the refusal of bad keys,
 * paths and oversized input, updates that share structure, the binary form and server-time
 * placeholders. The ordering test walks one shared table; the other tests build their own values
 * and can run in any order. Length and depth limits are read from TreeLimits, so these tests
 * follow a changed limit.
 */
using Vantelo.Protocol.Tree;

namespace Vantelo.Backend.Tests.TreeDb;

public sealed class TreeValueTests
{
    /// <summary>
    /// Strictly ascending: an entry's index is its expected rank, so a new value must go in at its
    /// exact place and must not tie with a neighbour. Integers and floats are interleaved (-5,
    /// -4.5, 0, 0.25, 1), so ranking by number kind first would fail.
    /// </summary>
    private static readonly TreeValue?[] Ascending =
    [
        null,
        TreeValue.False,
        TreeValue.True,
        TreeValue.Of(-5L),
        TreeValue.Of(-4.5),
        TreeValue.Of(0L),
        TreeValue.Of(0.25),
        TreeValue.Of(1L),
        TreeValue.Of(1e12),
        TreeValue.Of(string.Empty),
        TreeValue.Of("A"),
        TreeValue.Of("a"),
        TreeValue.Of("ab"),
        TreeValue.Map(("x", TreeValue.Of(1L))),
    ];

    [Fact]
    public void Values_sort_null_bools_numbers_text_maps()
    {
        for (var i = 0; i < Ascending.Length; i++)
        {
            for (var j = 0; j < Ascending.Length; j++)
            {
                // Every pair is compared both ways round and each entry with itself, which also
                // checks symmetry and the zero result. Only the sign counts, as a comparer may
                // return any magnitude.
                Assert.Equal(Math.Sign(i.CompareTo(j)), Math.Sign(TreeOrder.Compare(Ascending[i], Ascending[j])));
            }
        }
    }

    [Fact]
    public void Integers_and_floats_of_equal_value_rank_equal_but_are_not_equal_values()
    {
        Assert.Equal(0, TreeOrder.Compare(TreeValue.Of(5L), TreeValue.Of(5.0)));
        Assert.NotEqual(TreeValue.Of(5L), TreeValue.Of(5.0));
    }

    [Fact]
    public void Integer_keys_sort_numerically_before_text_keys()
    {
        // Only integers in plain form sort as numbers: -3, 0, 2, 10. The keys -0 and 007 count as
        // text and follow in character order, '-' before '0' before '1' before letters.
        string[] keys = ["b", "10", "-3", "a", "2", "007", "1a", "0", "-0"];
        var sorted = keys.Order(TreeKey.Comparer).ToArray();
        Assert.Equal(["-3", "0", "2", "10", "-0", "007", "1a", "a", "b"], sorted);
    }

    [Theory]
    [InlineData("")]
    [InlineData("a.b")]
    [InlineData("a#b")]
    [InlineData("a$b")]
    [InlineData("a[b")]
    [InlineData("a]b")]
    [InlineData("a/b")]
    [InlineData("a\nb")]
    [InlineData("\u0001")]
    public void Bad_keys_are_refused(string key)
    {
        Assert.False(TreeKey.IsValid(key, out var reason));
        Assert.NotEmpty(reason);
        Assert.Throws<TreeValidationException>(() => TreeValue.Map((key, TreeValue.True)));
    }

    [Theory]
    [InlineData("a//b")]
    [InlineData("a/")]
    [InlineData("a/b.c")]
    [InlineData("//")]
    public void Bad_paths_are_refused(string path) => Assert.Throws<TreeValidationException>(() => TreePath.Parse(path));

    [Fact]
    public void Limits_on_key_length_depth_and_text_size_hold()
    {
        Assert.True(TreeKey.IsValid(new string('k', TreeLimits.MaxKeyBytes), out _));
        Assert.False(TreeKey.IsValid(new string('k', TreeLimits.MaxKeyBytes + 1), out _));
        // The limit counts bytes, and é takes two in UTF-8: with a limit of 10, six of them make
        // 12 bytes and are refused although only six characters long.
        Assert.False(TreeKey.IsValid(new string('é', (TreeLimits.MaxKeyBytes / 2) + 1), out _));
        TreePath.Parse(string.Join('/', Enumerable.Repeat("a", TreeLimits.MaxDepth)));
        Assert.Throws<TreeValidationException>(() => TreePath.Parse(string.Join('/', Enumerable.Repeat("a", TreeLimits.MaxDepth + 1))));
        Assert.Throws<TreeValidationException>(() => TreeValue.Of(new string('x', TreeLimits.MaxTextBytes + 1)));
        Assert.Throws<TreeValidationException>(() => TreeValue.Of(double.NaN));
    }

    [Fact]
    public void SetAt_shares_untouched_subtrees_and_drops_emptied_maps()
    {
        var root = TreeValue.From(new Dictionary<string, object?>
        {
            ["a"] = new Dictionary<string, object?> { ["x"] = 1L },
            ["b"] = new Dictionary<string, object?> { ["y"] = "two" },
        });
        // The update leaves the old root intact, which the later steps rely on when they start
        // from it again.
        var changed = TreeValue.SetAt(root, TreePath.Parse("a/x"), TreeValue.Of(2L))!;
        Assert.Same(root!.Child("b"), changed.Child("b"));
        Assert.Equal(2L, changed.Get(TreePath.Parse("a/x"))!.Long);

        // Setting null removes x, and the emptied map a goes with it. Removing b/y next empties
        // the root itself, which gives null and not an empty map.
        var emptied = TreeValue.SetAt(root, TreePath.Parse("a/x"), null)!;
        Assert.Null(emptied.Child("a"));
        Assert.Null(TreeValue.SetAt(emptied, TreePath.Parse("b/y"), null));

        // b/y holds text, so a path leading below it replaces that leaf with a map.
        var overLeaf = TreeValue.SetAt(root, TreePath.Parse("b/y/z"), TreeValue.True)!;
        Assert.True(overLeaf.Get(TreePath.Parse("b/y/z"))!.Bool);
    }

    [Fact]
    public void Binary_form_round_trips_every_kind_exactly()
    {
        var value = TreeValue.From(new Dictionary<string, object?>
        {
            ["text"] = "héllo \"x\"",
            ["long"] = long.MinValue,
            ["double"] = 5.0,
            ["tiny"] = double.Epsilon,
            ["flag"] = true,
            ["off"] = false,
            ["12"] = new Dictionary<string, object?> { ["deep"] = new Dictionary<string, object?> { ["er"] = -0.5 } },
        })!;
        var decoded = TreeBinary.Decode(TreeBinary.Encode(value));
        Assert.Equal(value, decoded);
        // 5.0 could be stored as the integer 5 without losing its number, so the kind is checked
        // as well.
        Assert.Equal(TreeKind.Double, decoded.Child("double")!.Kind);
        Assert.Throws<FormatException>(() => TreeBinary.Decode(TreeBinary.Encode(value).AsSpan(0, 5)));
    }

    [Fact]
    public void Server_time_placeholders_resolve_everywhere_in_a_value()
    {
        var value = TreeValue.Map(("at", TreeValue.ServerTime), ("inner", TreeValue.Map(("t", TreeValue.ServerTime))), ("n", TreeValue.Of(1L)))!;
        Assert.True(value.ContainsServerTime());
        var resolved = value.ResolveServerTime(1234);
        Assert.False(resolved.ContainsServerTime());
        Assert.Equal(1234L, resolved.Child("at")!.Long);
        Assert.Equal(1234L, resolved.Get(TreePath.Parse("inner/t"))!.Long);
        Assert.Same(value.Child("n"), resolved.Child("n"));
        Assert.Same(TreeValue.ServerTime, TreeValue.From(TreeValue.ServerTimePlain));
    }
}
