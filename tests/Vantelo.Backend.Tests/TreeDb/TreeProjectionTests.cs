/*
 * Checks that a rule's projection shapes what a user receives through reads, queries and
 * listeners. Seeded stores three items: one owned by u1, one owned by u2 and a hidden one. The
 * rules remove the secret for anyone but the owner and withhold hidden items altogether. Each test
 * takes a view through a user session and compares it with the expected item as text, while the
 * last confirms that the server session sees the stored data unchanged.
 */
using Vantelo.Backend.TreeDb.Rules;
using Vantelo.Protocol.Tree;
using Vantelo.Testing.Backend;

namespace Vantelo.Backend.Tests.TreeDb;

/// <summary>A rule's projection is what a user is given, however he reads: once, by listener, by query, above or below it.</summary>
public sealed class TreeProjectionTests
{
    // Items are readable by everybody; each one's "secret" is given only to its "owner", and an item marked "hidden" to nobody.
    private static readonly TreeRules Rules = new(
    [
        new TreeRule("Items", Read: _ => true),
        new TreeRule("Items/$item", Project: (c, v) =>
            v.Child("hidden") is not null ? null
            : v.Child("owner") is { Kind: TreeKind.Text } owner && owner.Text == c.Identity.Uid ? v
            : TreeValue.SetAt(v, TreePath.Parse("secret"), null)),
    ]);

    private static readonly TreeValue Mine = Item("u1", "mine");
    private static readonly TreeValue Theirs = Item("u2", "theirs");

    /// <summary>
    /// Covers reads at an item, below it and above it. Item c belongs to u1 but is hidden, so even
    /// its owner gets nothing, and reading "Items" as a whole leaves it out.
    /// </summary>
    public static TheoryData<string, string, string?> Reads => new()
    {
        // who, path, what he is given (ToString of the view, "" for nothing)
        { "u1", "Items/a", Mine.ToString() },
        { "u1", "Items/b", Without(Theirs, "secret").ToString() },
        { "u1", "Items/b/secret", "" },
        { "u2", "Items/b/secret", "theirs" },
        { "u1", "Items/a/secret", "mine" },
        { "u1", "Items/c", "" },
        { "u1", "Items/c/owner", "" },
        { "u1", "Items", TreeValue.Map(("a", Mine), ("b", Without(Theirs, "secret")))!.ToString() },
    };

    [Theory]
    [MemberData(nameof(Reads))]
    public void Get_and_value_listeners_give_the_view(string who, string path, string? seen)
    {
        using var h = Seeded();
        var user = h.User(who);
        Assert.Equal(seen, Text(user.Get(path)));
        var heard = new List<TreeValue?>();
        using (user.ListenValue(path, heard.Add))
        {
            // Registering delivers the current view exactly once, and it must be the same one that
            // Get returned.
            Assert.Equal(seen, Text(Assert.Single(heard)));
        }
    }

    [Fact]
    public void Queries_and_child_listeners_give_each_row_as_viewed_and_leave_out_rows_given_nothing()
    {
        using var h = Seeded();
        var user = h.User("u1");
        var expected = new[] { ("a", Mine.ToString()), ("b", Without(Theirs, "secret").ToString()) };
        // Ordering by owner puts a (u1) before b (u2). Item c also has owner u1, so it would show
        // up here if hidden rows were not left out.
        Assert.Equal(expected, user.Query("Items", TreeQuery.ByChild("owner")).Select(r => (r.Key, r.Value.ToString())));
        var children = new List<TreeChild>();
        var rows = new List<IReadOnlyList<TreeChild>>();
        using var added = user.ListenChildAdded("Items", null, children.Add);
        using var query = user.ListenQuery("Items", TreeQuery.ByKeyOrder, rows.Add);
        Assert.Equal(expected, children.Select(r => (r.Key, r.Value.ToString())));

        h.Server.Set("Items/d", Item("u2", "later"));
        // Hidden from the start, so e must appear neither as an added child nor in the query's
        // rows, although the server did store it.
        h.Server.Set("Items/e", TreeValue.Map(("owner", TreeValue.Of("u2")), ("hidden", TreeValue.True)));
        Assert.Equal(["a", "b", "d"], children.Select(c => c.Key));
        Assert.Null(children[^1].Value.Child("secret"));
        Assert.Equal(["a", "b", "d"], rows[^1].Select(r => r.Key));
    }

    [Fact]
    public void A_value_listener_hears_the_view_change_when_its_location_changes()
    {
        using var h = Seeded();
        var user = h.User("u1");
        var heard = new List<TreeValue?>();
        using var listening = user.ListenValue("Items/b", heard.Add);
        // Changes just the owner, yet the secret appears as well, because the projection is worked
        // out again for the new owner. Hiding the item next turns the view into nothing, heard as
        // null.
        h.Server.Set("Items/b/owner", TreeValue.Of("u1"));
        h.Server.Set("Items/b/hidden", TreeValue.True);
        Assert.Equal(
            [Without(Theirs, "secret").ToString(), Item("u1", "theirs").ToString(), ""],
            heard.Select(Text));
    }

    [Fact]
    public void The_server_session_is_given_everything()
    {
        using var h = Seeded();
        // The session of u1 gets neither of these two, so they show that projections do not apply
        // to the server.
        Assert.Equal("theirs", h.Server.Get("Items/b/secret")?.Text);
        Assert.NotNull(h.Server.Get("Items/c"));
    }

    /// <summary>
    /// Writes through the server session, and the caller must dispose the harness it gets back.
    /// </summary>
    private static TreeDbHarness Seeded()
    {
        var h = TreeDbHarness.InMemory(Rules);
        h.Server.Set("Items/a", Mine);
        h.Server.Set("Items/b", Theirs);
        h.Server.Set("Items/c", TreeValue.Map(("owner", TreeValue.Of("u1")), ("hidden", TreeValue.True)));
        return h;
    }

    private static TreeValue Item(string owner, string secret) =>
        TreeValue.Map(("owner", TreeValue.Of(owner)), ("secret", TreeValue.Of(secret)))!;

    /// <summary>
    /// Setting a key to null removes it, the same call the rule uses. The result is non-null as
    /// long as another child remains, which holds here because the owner stays.
    /// </summary>
    private static TreeValue Without(TreeValue value, string key) => TreeValue.SetAt(value, TreePath.Parse(key), null)!;

    /// <summary>
    /// Maps null to an empty string so that "given nothing" can stand in the table of expected
    /// views, and gives a text leaf as its bare text.
    /// </summary>
    private static string Text(TreeValue? value) => value is null ? "" : value.Kind == TreeKind.Text ? value.Text : value.ToString();
}
