/*
 * Checks how the tree database filters deal records and table messages for the user who reads
 * them. Seeded writes one fixed scene through the server's own access, then the tests read it as
 * u1, u2 or u3, both by a single read and through listeners. Describe boils whatever a reader
 * receives down to a short text, so that one expected string covers both ways. The scene's ids and
 * seats are tied to the rows of Views, so changing one means changing the other.
 */
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;
using Vantelo.Testing.Backend;

namespace Vantelo.Backend.Tests.TreeDb;

/// <summary>What each reader is given of the records of one deal: nothing before he finished it, then no hole cards nobody showed him.</summary>
public sealed class DealRecordViewTests
{
    // Deal "h1" was played at one table by u7 (s3), u8 (s2, showed) and u9 (s1) and stored as "x1".
    // u1 played it at another table from s3 (the server's note); u2 played it from s1 before the notes existed (his index
    // says so); u3 has not played it.
    public static TheoryData<string, string, string> Views => new()
    {
        // who, location, what he is given: the seats whose hole cards he sees, "record" or "nothing"
        { "u1", "NLHHands/x1", "s2 s3" },
        { "u2", "NLHHands/x1", "s1 s2" },
        { "u3", "NLHHands/x1", "nothing" },
        { "u1", "NLHHands/x1/config/players/u9/hole", "nothing" },
        { "u1", "NLHHands/x1/config/players/u7/hole", "record" },
        { "u3", "NLHHands/x1/gamelog", "nothing" },
        { "u3", "NLHHands/x1/config/hand_id", "nothing" },
        { "u1", "NLHHandScoreCounts/h1s3", "record" },
        { "u2", "NLHHandScoreCounts/h1s3", "record" },
        { "u3", "NLHHandScoreCounts/h1s3", "nothing" },
        { "u1", "BestNLHPlayers/h1s1", "record" },
        { "u3", "BestNLHPlayers/h1s1", "nothing" },
        { "u1", "ChalProHands/h1/u7", "s3" },
        { "u1", "ChalProHands/h1/u9", "" },
        { "u2", "ChalProHands/h1/u9", "s1" },
        { "u3", "ChalProHands/h1/u7", "nothing" },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void Each_reader_is_given_only_what_he_may_know_by_a_read_and_by_a_listener(string who, string path, string expected)
    {
        using var h = Seeded();
        var user = h.User(who);
        Assert.Equal(expected, Describe(user.Get(path)));
        var heard = new List<TreeValue?>();
        // The listener must report the current value at once and exactly once, even when that is
        // nothing: a withheld record is heard as a single null, the same as a missing one.
        using (user.ListenValue(path, heard.Add))
        {
            Assert.Equal(expected, Describe(Assert.Single(heard)));
        }
    }

    [Theory]
    // who, message: u1 sits at t1, u2 at another table, u3 nowhere
    [InlineData("u1", "g2", true)]
    [InlineData("u1", "g3", true)]
    [InlineData("u2", "g1", true)]
    [InlineData("u2", "g2", false)]
    [InlineData("u2", "g3", false)]
    [InlineData("u3", "g3", false)]
    public void The_cards_on_a_table_stream_are_given_only_to_the_people_at_that_table(string who, string message, bool given)
    {
        using var h = Seeded();
        var user = h.User(who);
        Assert.Equal(given, user.Get("Tables/Tables6P/t1/GamePlay/" + message) is not null);
        var heard = new List<string>();
        // A child listener skips a withheld message instead of reporting it empty, so the key's
        // absence is what is checked. For u2 at t2, g1 (StartGame) arrives while g2 and g3 do not.
        using (user.ListenChildAdded("Tables/Tables6P/t1/GamePlay", null, c => heard.Add(c.Key)))
        {
            Assert.Equal(given, heard.Contains(message));
        }
    }

    [Fact]
    public void A_player_who_leaves_a_table_is_given_no_more_of_its_cards()
    {
        using var h = Seeded();
        var user = h.User("u1");
        var heard = new List<string>();
        using var listening = user.ListenChildAdded("Tables/Tables6P/t1/GamePlay", null, c => heard.Add(c.Key));
        // The listener stays open while the seat is given up, so the right to see cards has to be
        // judged again for each later message and not just when listening began.
        user.Remove("ActivePlayers/Tables6P/u1");
        h.Server.Set("Tables/Tables6P/t1/GamePlay/g4", TreeValue.Map(("type", TreeValue.Of(GameMessageTypes.StartGame))));
        h.Server.Set("Tables/Tables6P/t1/GamePlay/g5", TreeValue.Map(("type", TreeValue.Of(GameMessageTypes.NewRound))));
        // g4 is a StartGame and still arrives after he left; g5 is a NewRound and is held back.
        // The first three were given while he was seated.
        Assert.Equal(["g1", "g2", "g3", "g4"], heard);
    }

    [Fact]
    public void A_record_stored_while_a_reader_listens_reaches_him_only_as_far_as_he_finished_its_deal()
    {
        using var h = Seeded();
        var stranger = h.User("u3");
        var player = h.User("u1");
        var strangerHeard = new List<TreeValue?>();
        var playerHeard = new List<TreeValue?>();
        using var a = stranger.ListenValue("NLHHands/x2", strangerHeard.Add);
        using var b = player.ListenValue("NLHHands/x2", playerHeard.Add);
        // The record does not exist when both start to listen, so each first hears nothing. It is
        // of deal h1, which u1 has finished and u3 has not.
        h.Server.Set("NLHHands/x2", Record("h1", ("u5", "s1", false), ("u6", "s3", false)));
        // The stranger hears no second event, which would tell him that a record had been stored.
        Assert.Equal(["nothing"], strangerHeard.Select(Describe));
        // u1 is not among this record's players. He sees s3 because his own note for h1 names that
        // seat, though u6 held it at this table.
        Assert.Equal(["nothing", "s3"], playerHeard.Select(Describe));
    }

    [Fact]
    public void The_player_index_stays_whole_for_its_owner()
    {
        using var h = Seeded();
        // The hole cards in a player's own index must survive the filtering that applies to shared
        // records, also when the rows come through an ordered query.
        var rows = h.User("u2").Query("PlayersData/u2/NLHHands", TreeQuery.ByChild("score").LastN(10));
        Assert.Equal("Kc", Assert.Single(rows).Value.Child("hole")!.Child("c1")!.Text);
    }

    private static TreeDbHarness Seeded()
    {
        var h = TreeDbHarness.InMemory();
        // u8 in s2 is the one who showed. With their own seats added, u1 (s3) is given "s2 s3" and
        // u2 (s1) is given "s1 s2".
        h.Server.Set("NLHHands/x1", Record("h1", ("u7", "s3", false), ("u8", "s2", true), ("u9", "s1", false)));
        h.Server.Set(TablePaths.FinishedDeal("u1", "h1"), TreeValue.Of("s3"));
        // u2 has no FinishedDeal note, so this row alone proves that he played h1 and from which
        // seat. Its txn_id is x9, not x1: the deal is what links him to the record, not the stored
        // copy.
        h.Server.Set("PlayersData/u2/NLHHands/h1", TreeValue.Map(
            ("seat", TreeValue.Of("s1")), ("score", TreeValue.Of(5L)), ("hole", Hole("Kc", "Qc")), ("txn_id", TreeValue.Of("x9"))));
        // The key is the deal id followed by the seat, so the deal has to be found in "h1s3"
        // before a reader can be judged.
        h.Server.Set("NLHHandScoreCounts/h1s3", TreeValue.Map(("10", TreeValue.Of(2L))));
        h.Server.Set("BestNLHPlayers/h1s1", TreeValue.Map(("best", TreeValue.Map(("fuid", TreeValue.Of("u9")), ("score", TreeValue.Of(3L))))));
        h.Server.Set("ChalProHands/h1/u7", ProHand("s3"));
        h.Server.Set("ChalProHands/h1/u9", ProHand("s1"));
        // These entries decide who sits where: u1 at t1, whose stream is seeded below, and u2 at
        // t2. u3 gets none.
        h.Server.Set("ActivePlayers/Tables6P/u1", TreeValue.Map(("table", TreeValue.Of("t1")), ("seat", TreeValue.Of("s3"))));
        h.Server.Set("ActivePlayers/Tables6P/u2", TreeValue.Map(("table", TreeValue.Of("t2")), ("seat", TreeValue.Of("s1"))));
        h.Server.Set("Tables/Tables6P/t1/GamePlay/g1", TreeValue.Map(("type", TreeValue.Of(GameMessageTypes.StartGame))));
        h.Server.Set("Tables/Tables6P/t1/GamePlay/g2", TreeValue.Map(("type", TreeValue.Of(GameMessageTypes.NewRound))));
        h.Server.Set("Tables/Tables6P/t1/GamePlay/g3", TreeValue.Map(("type", TreeValue.Of(GameMessageTypes.GameOver))));
        return h;
    }

    private static TreeValue Record(string handId, params (string Uid, string Seat, bool Showed)[] players)
    {
        // Shown cards appear in the game log under the seat, which is how a record tells that a
        // hand was shown. With nobody showing, hole is passed as null and not as an empty map.
        var shown = players.Where(p => p.Showed).Select(p => (p.Seat, (TreeValue?)Hole("Ah", "Ad"))).ToArray();
        var gameover = TreeValue.Map(
            ("type", TreeValue.Of(GameMessageTypes.GameOver)),
            ("index", TreeValue.Of(1L)),
            ("data", TreeValue.Map(("flag", TreeValue.Of("showdown")), ("hole", shown.Length == 0 ? null : TreeValue.Map(shown)))));
        // Every player's config carries hole cards, shown or not, so whatever is missing from a
        // reader's copy was taken out by the view.
        return TreeValue.Map(
            ("config", TreeValue.Map(
                ("hand_id", TreeValue.Of(handId)),
                ("players", TreeValue.Map([.. players.Select(p => (p.Uid, (TreeValue?)TreeValue.Map(("seat", TreeValue.Of(p.Seat)), ("hole", Hole("2c", "7d")))))])))),
            ("gamelog", TreeValue.Map(("0", gameover))))!;
    }

    /// <summary>
    /// Here seat and hole sit directly under config, with no players map; Describe tells the two
    /// record shapes apart by that.
    /// </summary>
    private static TreeValue ProHand(string seat) =>
        TreeValue.Map(("config", TreeValue.Map(("seat", TreeValue.Of(seat)), ("hole", Hole("9s", "9h")))), ("gamelog", TreeValue.Map(("0", TreeValue.Map(("type", TreeValue.Of("startgame")))))))!;

    private static TreeValue Hole(string c1, string c2) => TreeValue.Map(("c1", TreeValue.Of(c1)), ("c2", TreeValue.Of(c2)))!;

    /// <summary>"nothing", the seats whose hole cards a record shows, or "record" for any other value.</summary>
    private static string Describe(TreeValue? value)
    {
        if (value is null)
        {
            return "nothing";
        }
        // The players map has to be tested first, since such a record also has a config and would
        // otherwise be described as a single player's hand.
        if (value.Child("config")?.Child("players") is { } players)
        {
            // Sorting by ordinal makes the text independent of the order of the players, which are
            // keyed by user and not by seat.
            return string.Join(' ', players.Children.Values.Where(p => p.Child("hole") is not null).Select(p => p.Child("seat")!.Text).Order(StringComparer.Ordinal));
        }
        if (value.Child("config") is { } config)
        {
            // An empty text means the record was given with its cards removed, as for u1 reading
            // u9's hand; "nothing" means it was not given at all.
            return config.Child("hole") is null ? string.Empty : config.Child("seat")!.Text;
        }
        return "record";
    }
}
