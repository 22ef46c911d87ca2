/*
 * Tests the text layer beneath the hand export from both sides. PhhReader is first shown to accept
 * a handwritten file and to refuse broken variants of it, which is what lets other tests trust a
 * successful read. PhhWriter is then given hostile names and its output is read back, and
 * HandHistoryFileName is checked for names that fit a file system and stay distinct.
 */
using Vantelo.Client.HandHistory;
using Vantelo.Testing.HandHistory;

namespace Vantelo.Client.Tests.HandHistory;

/// <summary>The file's text: names from stored data cannot break it, and the reader the round trips rely on refuses what the format does not allow.</summary>
public sealed class PhhFileTests
{
    /// <summary>
    /// Packs in what the format allows beyond the plain form: a digit separator, a comment line
    /// inside an array, a comment inside an action, single quotes, a trailing comma and a time
    /// value. The refusal rows replace pieces of this text literally, so changing a line here means
    /// changing the rows that quote it.
    /// </summary>
    private const string Valid = """
        variant = "NT"
        antes = [0, 0]
        blinds_or_straddles = [10, 20]
        min_bet = 20
        starting_stacks = [1000, 1_000]
        actions = [
          # comments may stand between the actions
          "d dh p1 ????", "d dh p2 AsKd",
          "p2 cc",
          "p1 cbr 60 # a raise",
          'p2 f',
        ]
        time = 12:30:05
        _own = true
        """;

    [Fact]
    public void The_reader_takes_a_file_written_by_hand_in_the_format()
    {
        var file = PhhReader.Read(Valid);

        Assert.Equal([1000, 1000], file.StartingStacks);
        Assert.Equal(["d dh p1 ????", "d dh p2 AsKd", "p2 cc", "p1 cbr 60 # a raise", "p2 f"], file.Actions.Select(a => a.Text));
        // The fourth action is "p1 cbr 60 # a raise": Text keeps the whole string, while Amount
        // and Comment are split out of it.
        Assert.Equal(60, file.Actions[3].Amount);
        Assert.Equal("a raise", file.Actions[3].Comment);
        Assert.Equal(new TimeOnly(12, 30, 5), file.Fields["time"]);
        Assert.Equal(["????", "AsKd"], file.Holes);
    }

    /// <summary>
    /// Each row swaps one piece of the valid file and names a part of the error. The "_own" line is
    /// optional, so replacing it adds a fault without removing a required field: "min_bet = 40"
    /// there makes that field appear twice.
    /// </summary>
    [Theory]
    [InlineData("min_bet = 20", "", "'min_bet' is missing")]
    [InlineData("antes = [0, 0]", "antes = [0, 0, 0]", "3 entries for 2 players")]
    [InlineData("variant = \"NT\"", "variant = \"FT\"", "not No-Limit")]
    [InlineData("\"d dh p2 AsKd\"", "\"d dh p2 AsKx\"", "is no deal")]
    [InlineData("\"p2 cc\"", "\"p3 cc\"", "is no player action")]
    [InlineData("\"p2 cc\"", "\"p2 cbr\"", "wrong arguments")]
    [InlineData("\"d dh p1 ????\", \"d dh p2 AsKd\",", "\"d dh p2 AsKd\", \"d dh p1 ????\",", "not dealt first")]
    [InlineData("_own = true", "own = true", "start with '_'")]
    [InlineData("_own = true", "min_bet = 40", "defined twice")]
    [InlineData("_own = true", "_own = \"open", "not closed")]
    [InlineData("_own = true", "_own = \"\\q\"", "no escape")]
    [InlineData("_own = true", "[table]", "tables are not part")]
    [InlineData("min_bet = 20", "min_bet = 20 30", "goes on after its value")]
    [InlineData("starting_stacks = [1000, 1_000]", "starting_stacks = [1000, 0]", "positive stacks")]
    public void The_reader_refuses_what_the_format_does_not_allow(string from, string to, string reason)
    {
        var broken = Valid.Replace(from, to, StringComparison.Ordinal);
        // Guards the rows themselves: if the quoted piece is no longer in the valid text, Replace
        // changes nothing, and the failure then points at the row and not at the reader.
        Assert.NotEqual(Valid, broken);

        var refused = Assert.Throws<FormatException>(() => PhhReader.Read(broken));
        Assert.Contains(reason, refused.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The row that closes its quote and goes on with a variant line would, if written unescaped,
    /// define that field a second time. This is why the variant is checked to be still "NT" at the
    /// end.
    /// </summary>
    [Theory]
    [InlineData("plain")]
    [InlineData("quote \" and backslash \\ and # hash")]
    [InlineData("line\nbreak\r\tand tab")]
    [InlineData("bell \u0007 and escape \u001b and delete \u007f")]
    [InlineData("name\"\nvariant = \"FT")]
    [InlineData("Zoë 🂡 Ålborg")]
    [InlineData("lone \ud800 surrogate")]
    public void Any_name_from_stored_data_reads_back_as_itself_and_adds_no_field(string name)
    {
        var hand = new PhhHand([0, 0], [10, 20], 20, [1000, 1000], ["d dh p1 ????", "d dh p2 ????", "p2 f"], [name, "Bob"], [1, 2], 2, [990, 1010])
        {
            Hand = name,
            RecordId = name,
        };

        var file = PhhReader.Read(PhhWriter.Write(hand));

        // A lone surrogate has no valid encoding and comes back as the replacement character
        // U+FFFD; the other names must return unchanged.
        var expected = name.Replace("\ud800", "\ufffd", StringComparison.Ordinal);
        Assert.Equal([expected, "Bob"], file.Players);
        Assert.Equal(expected, file.Fields["hand"]);
        Assert.Equal("NT", file.Variant);
    }

    [Theory]
    [InlineData("t1767225600000-1-1")]
    [InlineData("../../etc/passwd")]
    [InlineData("a/b\\c:d*e?f\"g<h>i|j")]
    [InlineData("")]
    [InlineData(".")]
    [InlineData("CON")]
    [InlineData("名前")]
    [InlineData("a-very-long-key-a-very-long-key-a-very-long-key-a-very-long-key-a-very-long-key")]
    public void File_names_are_safe_in_any_folder_and_differ_for_different_keys(string key)
    {
        var name = HandHistoryFileName.For(HandHistoryFileName.NlhKind, key, 1_767_225_600_000);

        // The number is a time in Unix milliseconds, midnight of 1 January 2026 in UTC, which
        // gives "20260101-000000". After the kind only ASCII letters, digits, "_" and "-" may
        // follow.
        Assert.Matches("^vantelo-20260101-000000-nlh-[A-Za-z0-9_-]+\\.phh$", name);
        Assert.True(name.Length < 120);
        Assert.NotEqual(name, HandHistoryFileName.For(HandHistoryFileName.NlhKind, key + "x", 1_767_225_600_000));
        if (key.Contains('/', StringComparison.Ordinal))
        {
            // Substituting characters alone would give "a/b" and "a_b" the same file name, and one
            // hand would then collide with the other.
            Assert.NotEqual(name, HandHistoryFileName.For(HandHistoryFileName.NlhKind, key.Replace('/', '_'), 1_767_225_600_000));
        }
    }
}
