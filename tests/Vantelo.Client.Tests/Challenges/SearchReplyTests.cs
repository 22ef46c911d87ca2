/*
 * Checks how the reply to a player search becomes an outcome: players found, no pro among them, an
 * empty answer, or a miss with the name that was looked for. Replies are built by hand as trees
 * and passed straight to SearchReply, so no server is involved.
 */
using Vantelo.Client.Challenges.Screens;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Tests.Challenges;

public sealed class SearchReplyTests
{
    /// <summary>
    /// The rest after the colon is trimmed at both ends: "label:bob  " gives "bob", and a rest of
    /// only spaces gives null.
    /// </summary>
    [Theory]
    [InlineData("No user found with nickname: alice", "alice")]
    [InlineData("label:bob  ", "bob")]
    // Only the first colon splits: a name may hold colons itself.
    [InlineData("No user found: a:b", "a:b")]
    // Without a colon, or with nothing after it, there is no name to show (the generic popup).
    [InlineData("no user found", null)]
    [InlineData("label:   ", null)]
    [InlineData("", null)]
    public void A_miss_names_the_text_after_its_first_colon(string data, string? name) =>
        Assert.Equal(name, SearchReply.MissedNameOf(TreeValue.Of(data)));

    [Fact]
    public void A_miss_whose_data_is_no_text_or_a_reply_without_a_result_names_nobody()
    {
        Assert.Null(SearchReply.MissedNameOf(TreeValue.Map(("x", TreeValue.Of(1L)))));
        var none = SearchReply.Read(null, "me");
        Assert.Equal(SearchReply.Kind.Miss, none.Outcome);
        Assert.Null(none.MissedName);
    }

    [Fact]
    public void Found_players_are_the_pros_other_than_the_player_whose_pro_is_the_boolean_true()
    {
        static TreeValue? Player(string nick, TreeValue? pro) => TreeValue.Map(("nick", TreeValue.Of(nick)), ("display", TreeValue.Of(nick.ToUpperInvariant())), ("pro", pro));
        var reply = TreeValue.Map(
            ("result", TreeValue.Of("success")),
            ("data", TreeValue.Map(
                ("me", Player("me", TreeValue.True)),
                ("a", Player("a", TreeValue.True)),
                ("b", Player("b", TreeValue.Of("true"))),
                ("c", Player("c", TreeValue.Of(1L))),
                ("d", Player("d", null)))));
        // Of the five entries only "a" survives: "me" is the searching player, "b" holds the text
        // "true", "c" the number 1 and "d" no value.
        var read = SearchReply.Read(reply, "me");
        Assert.Equal(SearchReply.Kind.Found, read.Outcome);
        Assert.Equal(["a"], read.Pros.Select(p => p.Uid));
        Assert.Equal("A", read.Pros[0].Display);
        Assert.Null(read.Pros[0].PicUrl);

        // NoPro means that data came but nobody in it qualified, here because the player is alone
        // in it. Empty means success without any data.
        Assert.Equal(SearchReply.Kind.NoPro, SearchReply.Read(TreeValue.Map(("result", TreeValue.Of("success")), ("data", TreeValue.Map(("me", Player("me", TreeValue.True))))), "me").Outcome);
        Assert.Equal(SearchReply.Kind.Empty, SearchReply.Read(TreeValue.Map(("result", TreeValue.Of("success"))), "me").Outcome);
    }
}
