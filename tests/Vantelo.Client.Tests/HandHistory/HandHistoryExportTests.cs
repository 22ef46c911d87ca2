/*
 * Exports stored hands to the text format and checks the result by parsing it again with
 * PhhReader, so the tests compare what a reader gets and not the exact layout. StoredHandFixture
 * scripts the stored messages, HandHistoryExport turns its record into text for one viewer, and
 * the parsed fields are held against the expected hand. The same path serves the refusals, where
 * the export must throw with a reason, and the pro hands, which have their own record shape. The
 * last test saves an export to disk several times.
 */
using Vantelo.Client.HandHistory;
using Vantelo.Testing.HandHistory;

namespace Vantelo.Client.Tests.HandHistory;

/// <summary>Stored hands of the kinds that decide how a hand history reads, exported and read back with the format's rules.</summary>
public sealed class HandHistoryExportTests
{
    /// <summary>
    /// Seats, Blinds, Starting and Finishing run in the file's player order p1, p2, p3, and Actions
    /// holds the exact action texts. Hand is a function because the fixture collects messages as it
    /// is built, so each run needs a new one.
    /// </summary>
    public sealed record Case(string Name, Func<StoredHandFixture> Hand, string Viewer, long[] Seats, long[] Blinds, long[] Starting, string[] Actions, long[] Finishing)
    {
        /// <summary>
        /// Gives the test runner a readable label instead of the record's printed members.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// The amount after "cbr" is the seat's whole bet on the street, as Act takes it. An "allin" is
    /// written by its effect: in the side pot row s3 goes to 1000 over a bet of 20 and becomes "cbr
    /// 1000", while s1 with 500 against 1000 only becomes "cc". At showdown the last seat to bet or
    /// raise shows first, so p3 precedes p1 and p2 there although "shown" lists s1 first. A mucked
    /// hand is "sm" without cards.
    /// </summary>
    public static TheoryData<Case> Cases() =>
    [
        new Case(
            "folded pre-flop",
            () => ThreeHanded()
                .Start("s3", ("s1", 10, 990), ("s2", 20, 980))
                .Act("s3", "raise", 60, 940).Act("s1", "fold", 10, 990).Act("s2", "fold", 20, 980)
                .Over([("s3", 90)]),
            "u2",
            [1, 2, 3],
            [10, 20, 0],
            [1000, 1000, 1000],
            ["d dh p1 ????", "d dh p2 7h2d", "d dh p3 ????", "p3 cbr 60", "p1 f", "p2 f"],
            [990, 980, 1030]),
        new Case(
            "heads-up: the button is second, posts the small blind and acts first only pre-flop",
            () => new StoredHandFixture()
                .Player("u1", "s1", "Ann", "SA", "SK").Bot("s4", "Rex").BotHole("s4", "CJ", "HJ")
                .Start("s1", ("s1", 10, 990), ("s4", 20, 980))
                .Act("s1", "call", 20, 980).Act("s4", "check", 20, 980)
                .Flop("H2", "D9", "SQ").Act("s4", "check", 0, 980).Act("s1", "bet", 40, 940).Act("s4", "call", 40, 940)
                .Turn("C3").Act("s4", "check", 0, 940).Act("s1", "check", 0, 940)
                .River("DA").Act("s4", "bet", 100, 840).Act("s1", "call", 100, 840)
                .Over([("s1", 320)], shown: ["s4", "s1"]),
            "u1",
            [4, 1],
            [10, 20],
            [1000, 1000],
            [
                "d dh p1 ????", "d dh p2 AsKs", "p2 cc", "p1 cc", "d db 2h9dQs", "p1 cc", "p2 cbr 40", "p1 cc", "d db 3c", "p1 cc", "p2 cc",
                "d db Ad", "p1 cbr 100", "p2 cc", "p1 sm JcJh", "p2 sm AsKs",
            ],
            [840, 1160]),
        new Case(
            "all in pre-flop with a side pot: hands shown before the run-out",
            () => ThreeHanded()
                .Start("s3", ("s1", 10, 490), ("s2", 20, 980))
                .Act("s3", "allin", 1000, 0).Act("s1", "allin", 500, 0).Act("s2", "call", 1000, 0)
                .Over([("s1", 1500), ("s2", 1000)], shown: ["s1", "s2", "s3"], runout: ["C4", "D5", "H6", "S9", "DT"]),
            "u3",
            [1, 2, 3],
            [10, 20, 0],
            [500, 1000, 1000],
            ["d dh p1 ????", "d dh p2 ????", "d dh p3 9c8c", "p3 cbr 1000", "p1 cc", "p2 cc", "p3 sm 9c8c", "p1 sm AsKs", "p2 sm 7h2d", "d db 4c5d6h", "d db 9s", "d db Td"],
            [1500, 1000, 0]),
        new Case(
            "all in on the flop: shown before the turn and river",
            () => new StoredHandFixture()
                .Player("u1", "s2", "Ann", "SA", "SK").Player("u2", "s5", "Bob", "H7", "D2")
                .Start("s2", ("s2", 10, 990), ("s5", 20, 980))
                .Act("s2", "call", 20, 980).Act("s5", "check", 20, 980)
                .Flop("H2", "D9", "SQ").Act("s5", "bet", 980, 0).Act("s2", "allin", 980, 0)
                .Over([("s2", 2000)], shown: ["s5", "s2"], runout: ["C4", "D5"]),
            "u2",
            [5, 2],
            [10, 20],
            [1000, 1000],
            ["d dh p1 7h2d", "d dh p2 ????", "p2 cc", "p1 cc", "d db 2h9dQs", "p1 cbr 980", "p2 cc", "p1 sm 7h2d", "p2 sm AsKs", "d db 4c", "d db 5d"],
            [0, 2000]),
        new Case(
            "a mucked hand and a timed-out fold stay hidden, the viewer's own muck too",
            () => ThreeHanded()
                .Start("s3", ("s1", 10, 990), ("s2", 20, 980))
                .Act("s3", "call", 20, 980).Act("s1", "call", 20, 980).Act("s2", "check", 20, 980)
                .Flop("H2", "D9", "SQ").Act("s1", "check", 0, 980).Act("s2", "check", 0, 980).Act("s3", "check", 0, 980)
                .Turn("C3").Act("s1", "check", 0, 980).Act("s2", "check", 0, 980).Act("s3", "check", 0, 980)
                .River("DA").Act("s1", "bet", 50, 930).Act("s2", "fold", 0, 980, kicked: true).Act("s3", "call", 50, 930)
                .Over([("s1", 160)], shown: ["s1"]),
            "u3",
            [1, 2, 3],
            [10, 20, 0],
            [1000, 1000, 1000],
            [
                "d dh p1 ????", "d dh p2 ????", "d dh p3 9c8c", "p3 cc", "p1 cc", "p2 cc", "d db 2h9dQs", "p1 cc", "p2 cc", "p3 cc", "d db 3c",
                "p1 cc", "p2 cc", "p3 cc", "d db Ad", "p1 cbr 50", "p2 f # timed out", "p3 cc", "p1 sm AsKs", "p3 sm",
            ],
            [1090, 980, 930]),
    ];

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_stored_hand_reads_back_as_the_hand_that_was_played(Case c)
    {
        var fixture = c.Hand();
        var export = HandHistoryExport.OfNlhHand(fixture.Record(), "txn-1", c.Viewer);
        // PhhReader throws on text that breaks the format, so a malformed export fails here before
        // any value is compared.
        var file = PhhReader.Read(export.Text);

        Assert.Equal(c.Actions, file.Actions.Select(a => a.Text));
        // Order matters as much as content, as every "p" number in the actions refers to a
        // position in this list. Three-handed it starts with the small blind; heads-up it is [4,
        // 1], with the button second.
        Assert.Equal(c.Seats, file.Seats);
        // The small blind comes first even heads-up, where seat 1 posted the 10 but stands second
        // in Seats.
        Assert.Equal(c.Blinds, file.BlindsOrStraddles);
        Assert.Equal(20, file.MinBet);
        // A blind's starting stack is its post plus what was left: 10 + 490 gives 500 for s1 in
        // the side pot row. Other seats start with the stack of the start message.
        Assert.Equal(c.Starting, file.StartingStacks);
        // The last reported stack plus the winnings. Heads-up each side puts in 20 + 40 + 100 =
        // 160, so the winner ends with 840 + 320 = 1160.
        Assert.Equal(c.Finishing, file.FinishingStacks);
        Assert.Equal(Enumerable.Repeat(0L, c.Seats.Length), file.Antes);
        // Turns the viewer's seat into a player number: "s3" becomes 3, which is at index 2 of [1,
        // 2, 3], so the hero is "p3". Heads-up "s1" is at index 1 of [4, 1] and gives "p2".
        Assert.Equal("p" + (Array.IndexOf(c.Seats, long.Parse(fixture.Players[c.Viewer].Seat[1..], System.Globalization.CultureInfo.InvariantCulture)) + 1), file.Fields["_hero"]);

        // No other player's unshown cards anywhere in the file, not even in a comment.
        var shown = file.Actions.Where(a => a.Kind == "sm" && a.Cards is not null).Select(a => a.Cards!).ToHashSet();
        // Players holds only seats added with Player, so bots are not covered by this loop; their
        // hidden cards are checked through the "????" in the expected actions.
        foreach (var (uid, (_, hole)) in fixture.Players.Where(p => p.Key != c.Viewer))
        {
            var cards = PhhCards.Of(hole.C1, hole.C2);
            if (!shown.Contains(cards))
            {
                // Each card is searched for alone, so a leak of one card or of the pair in the
                // other order is caught too. This needs rows whose hidden cards do not also lie on
                // the board.
                Assert.DoesNotContain(PhhCards.Of(hole.C1), export.Text, StringComparison.Ordinal);
                Assert.DoesNotContain(PhhCards.Of(hole.C2), export.Text, StringComparison.Ordinal);
            }
        }
    }

    /// <summary>
    /// Each row gives a label, the hand, the viewer and a part of the expected message. In the
    /// winnings row the final stacks are 990 + 980 + 940 + 95 = 3005, five more than the 3 x 1000
    /// that were brought in.
    /// </summary>
    public static TheoryData<string, Func<StoredHandFixture>, string, string> Refused() => new()
    {
        { "a hand the viewer did not play", FoldedPreflop, "u9", "not played by this player" },
        { "a log that never ends", () => ThreeHanded().Start("s3", ("s1", 10, 990), ("s2", 20, 980)).Act("s3", "raise", 60, 940), "u1", "no end" },
        { "a log without a start", () => ThreeHanded().Over([("s3", 90)]), "u1", "no start" },
        {
            "winnings that do not add up",
            () => ThreeHanded().Start("s3", ("s1", 10, 990), ("s2", 20, 980)).Act("s3", "raise", 60, 940).Act("s1", "fold", 10, 990).Act("s2", "fold", 20, 980).Over([("s3", 95)]),
            "u1",
            "3005 chips of the 3000"
        },
        {
            "an action the format has no notation for",
            () => ThreeHanded().Start("s3", ("s1", 10, 990), ("s2", 20, 980)).Act("s3", "dance", 20, 980).Over([("s3", 30)]),
            "u1",
            "'dance'"
        },
        {
            "a seat acting after it folded",
            () => ThreeHanded().Start("s3", ("s1", 10, 990), ("s2", 20, 980)).Act("s3", "fold", 0, 1000).Act("s3", "call", 20, 980).Over([("s2", 30)]),
            "u1",
            "after folding"
        },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_record_that_is_no_complete_hand_of_the_viewer_is_refused_with_the_reason(string name, Func<StoredHandFixture> hand, string viewer, string reason)
    {
        // The name only labels the row in the test list; the discard marks it as used.
        _ = name;
        var refused = Assert.Throws<HandExportException>(() => HandHistoryExport.OfNlhHand(hand().Record(), "txn-1", viewer));
        Assert.Contains(reason, refused.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_pro_hand_play_exports_from_its_own_record_shape()
    {
        var nlh = FoldedPreflop().Record();
        // Here "config" holds one seat and its hole cards directly, not a "players" map with an
        // entry per uid. The game log has the same form in both, so it is borrowed from the other
        // record.
        var pro = Vantelo.Protocol.Tree.TreeValue.Map(
            ("config", Vantelo.Protocol.Tree.TreeValue.Map(("seat", Vantelo.Protocol.Tree.TreeValue.Of("s3")), ("hole", new Vantelo.Protocol.Table.HoleCards("C9", "C8").ToTree()))),
            ("gamelog", nlh.Child("gamelog")))!;

        var export = HandHistoryExport.OfProHand(pro, "pro-hand-7", tableSize: 6);
        var file = PhhReader.Read(export.Text);

        // Without a viewer argument the seat in "config" decides whose cards are open: s3 is p3.
        Assert.Equal(["d dh p1 ????", "d dh p2 ????", "d dh p3 9c8c"], file.Actions.Take(3).Select(a => a.Text));
        Assert.Equal("pro-hand-7", file.Fields["hand"]);
        // The seat count comes from tableSize, not from the three players dealt in.
        Assert.Equal(6L, file.SeatCount);
        Assert.Contains("-pro-pro-hand-7.phh", export.FileName, StringComparison.Ordinal);
    }

    [Fact]
    public void Saving_again_leaves_the_file_and_never_writes_over_a_different_one()
    {
        using var folder = new Vantelo.Testing.Backend.TempDirectory("vantelo-phh");
        var export = HandHistoryExport.OfNlhHand(FoldedPreflop().Record(), "txn-1", "u1");
        // The subfolder is not created by the test, so Save has to do it.
        var target = Path.Combine(folder.Path, "hands");

        // The order carries the test: the second save meets identical content and writes nothing,
        // and only then is the file edited, so that the third meets a different one and has to
        // take the name numbered 2.
        var first = HandHistoryExport.Save(export, target);
        var again = HandHistoryExport.Save(export, target);
        File.WriteAllText(first.Path, "# my notes\n" + export.Text);
        var beside = HandHistoryExport.Save(export, target);

        Assert.Equal(HandFileOutcome.Written, first.Outcome);
        Assert.Equal(Path.Combine(target, export.FileName), first.Path);
        Assert.Equal(new HandFileWrite(HandFileOutcome.AlreadyThere, first.Path), again);
        Assert.Equal(HandFileOutcome.WrittenBeside, beside.Outcome);
        Assert.Equal(Path.Combine(target, HandHistoryFileName.Numbered(export.FileName, 2)), beside.Path);
        Assert.StartsWith("# my notes", File.ReadAllText(first.Path), StringComparison.Ordinal);
        Assert.Equal(export.Text, File.ReadAllText(beside.Path));
        // Two files in total: the repeated save added none and nothing temporary stayed behind.
        Assert.Equal(2, Directory.GetFiles(target).Length);
    }

    /// <summary>
    /// Stored cards name the suit first and the file names the rank first, so these hands read
    /// AsKs, 7h2d and 9c8c in the expected actions. Each call returns a new fixture that the caller
    /// may extend.
    /// </summary>
    private static StoredHandFixture ThreeHanded() => new StoredHandFixture()
        .Player("u1", "s1", "Ann", "SA", "SK")
        .Player("u2", "s2", "Bob", "H7", "D2")
        .Player("u3", "s3", "Cy", "C9", "C8");

    /// <summary>
    /// The pot is 10 + 20 + 60 = 90, all of it won by s3.
    /// </summary>
    private static StoredHandFixture FoldedPreflop() => ThreeHanded()
        .Start("s3", ("s1", 10, 990), ("s2", 20, 980))
        .Act("s3", "raise", 60, 940).Act("s1", "fold", 10, 990).Act("s2", "fold", 20, 980)
        .Over([("s3", 90)]);
}
