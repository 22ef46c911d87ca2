/*
 * Checks how Gamelog fetches stored hands for the signed-in user u1, and which hole cards the
 * access rules let through. Record and ProHand write hands on the server side; a test then puts
 * ids into GameState, from which the Gamelog methods take their selection, and starts a fetch.
 * Completions wait on the rig's queue, so FetchOne and FetchPair drain it for an expected result,
 * and Settle drains it for expected error lines. The log and rig come from the base class, and
 * error lists are compared whole, so an extra line also fails a test.
 */
using Microsoft.Extensions.Logging.Abstractions;
using Vantelo.Client.Backend;
using Vantelo.Client.Replay;
using Vantelo.Client.State;
using Vantelo.Client.Tests.Platform;
using Vantelo.GameServer.Hosting;
using Vantelo.GameServer.ProHands;
using Vantelo.GameServer.Storage;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Tests.Replay;

/// <summary>Stored hands recorded by the server's recorder and fetched through the game's access rules.</summary>
public sealed class GamelogFetchTests : SignedInClientTest
{
    [Fact]
    public async Task A_hand_the_user_played_comes_back_with_only_the_hole_cards_he_may_see()
    {
        // u1 played s2; u2 showed s5 at the showdown; u3 folded s7.
        await Record("txn-1", "hand-A", ("u1", "s2"), ("u2", "s5"), ("u3", "s7"));
        // The fetch takes no id as an argument; it reads this field, so it has to be set first.
        GameState.txn_id = "txn-1";

        var hand = FetchOne(Gamelog.FetchNLHHandGameLog);

        var players = hand.Child("config")!.Child("players")!;
        Assert.Equal(Hole("s2").ToTree(), players.Child("u1")!.Child("hole"));
        Assert.Equal(Hole("s5").ToTree(), players.Child("u2")!.Child("hole"));
        // The folded player's cards are missing, but his seat is still readable on the next line:
        // the rules hide the cards and not the player.
        Assert.Null(players.Child("u3")!.Child("hole"));
        Assert.Equal("s7", players.Child("u3")!.Child("seat")!.Text);
        // Record hands over the gameover message first, so this order proves that SortGameLog
        // sorts and does not keep the stored order.
        Assert.Equal(["startgame", "gameover"], Gamelog.SortGameLog(hand.Child("gamelog")).Values.Select(m => m.Child("type")!.Text));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public async Task A_missing_hand_and_a_hand_of_a_deal_the_user_never_finished_both_read_as_absent()
    {
        await Record("txn-other", "hand-B", ("u2", "s1"), ("u3", "s2"));
        // The first id has no record at all; the second has one, but u1 is not among its players.
        // Both must log the same line, so the user cannot tell a hidden hand from a missing one.
        foreach (var txn in new[] { "txn-none", "txn-other" })
        {
            GameState.txn_id = txn;
            // The log is not cleared between the rounds, so each round waits for one line more
            // than it found.
            var before = log.Errors.Count;
            Gamelog.FetchNLHHandGameLog(_ => Assert.Fail("nothing the user may read"));
            Settle(before + 1);
        }

        Assert.Equal([Gamelog.EmptyNlhLog, Gamelog.EmptyNlhLog], log.Errors);
    }

    [Fact]
    public void A_failed_read_logs_the_fault_and_its_message_and_calls_nothing_back()
    {
        GameState.txn_id = "txn-1";
        rig.Client.GoOffline();
        Gamelog.FetchNLHHandGameLog(_ => Assert.Fail("the read failed"));
        // A failed read logs two lines, the general fault and then the message of its exception.
        Settle(2);
        rig.Client.GoOnline();

        Assert.Equal(Gamelog.FaultedLog, log.Errors[0]);
        Assert.Equal(2, log.Errors.Count);
    }

    [Fact]
    public void An_id_that_is_no_single_key_is_never_read()
    {
        // With "/" the id would name a location below another record.
        rig.Server.Set("NLHHands/a/b", TreeValue.Map(("config", TreeValue.Of("x"))));
        GameState.txn_id = "a/b";
        Gamelog.FetchNLHHandGameLog(_ => Assert.Fail("no read"));
        Settle(2);

        // The record stored above would be found if the slash were taken as a path step, so the
        // fault shows that the id was refused as a key.
        Assert.Equal(Gamelog.FaultedLog, log.Errors[0]);
        Assert.Contains("forbidden character", log.Errors[1], StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_compare_of_two_hands_of_the_same_deal_gets_both_records_and_a_missing_one_gets_nothing()
    {
        await Record("txn-1", "hand-A", ("u1", "s2"), ("u2", "s5"));
        // The user sits only in the first record. He may read this one as well because he finished
        // the same deal, hand-A.
        await Record("txn-2", "hand-A", ("u4", "s2"), ("u5", "s5"));
        GameState.vanteloStatsTxnId1 = "txn-1";
        GameState.vanteloStatsTxnId2 = "txn-2";

        var (mine, theirs) = FetchPair(Gamelog.FetchCompareNLHGameLogs);
        Assert.NotNull(mine.Child("config")!.Child("players")!.Child("u1"));
        Assert.NotNull(theirs.Child("config")!.Child("players")!.Child("u4"));
        // The other table's player of the user's seat shows the same cards; the folded seat's do not.
        Assert.Equal(Hole("s2").ToTree(), theirs.Child("config")!.Child("players")!.Child("u4")!.Child("hole"));
        // With two players Record shows nobody's cards at the end, so u5 on s5 stays hidden, while
        // u4 held the cards the user knows from his own seat.
        Assert.Null(theirs.Child("config")!.Child("players")!.Child("u5")!.Child("hole"));

        // Only the second record is missing now. One missing half is enough to withhold the
        // callback, and only that half is logged.
        GameState.vanteloStatsTxnId2 = "txn-none";
        Gamelog.FetchCompareNLHGameLogs((_, _) => Assert.Fail("one record is missing"));
        Settle(1);
        Assert.Equal([Gamelog.NoOpponentNlhRecordLog], log.Errors);

        // Cleared so that the next comparison holds only the lines of the next fetch.
        log.Clear();
        GameState.vanteloStatsTxnId1 = "txn-gone";
        Gamelog.FetchCompareNLHGameLogs((_, _) => Assert.Fail("both records are missing"));
        // Both halves are missing, so two lines are awaited: the user's first, then the
        // opponent's.
        Settle(2);
        Assert.Equal([Gamelog.NoUserRecordLog, Gamelog.NoOpponentNlhRecordLog], log.Errors);
    }

    [Fact]
    public void Pro_hands_are_read_per_player_and_an_opponent_who_has_not_played_the_hand_gets_no_compare()
    {
        ProHand("pro-1", "u1", "s3");
        GameState.reviewHandID = "pro-1";
        var review = FetchOne(Gamelog.FetchReviewHandGameLog);
        Assert.Equal("s3", review.Child("config")!.Child("seat")!.Text);

        GameState.compareHandID = "pro-1";
        GameState.compareOpponentID = "u2";
        Gamelog.FetchCompareGameLogs((_, _) => Assert.Fail("the opponent has not played it"));
        // Only u1 has a play of pro-1 so far, so the pair is incomplete and the opponent's line is
        // the only one logged.
        Settle(1);
        Assert.Equal([Gamelog.NoOpponentProRecordLog], log.Errors);

        log.Clear();
        // The opponent's play is added after the failed compare. The ids in GameState are
        // unchanged, so the same fetch now succeeds.
        ProHand("pro-1", "u2", "s3");
        var (mine, theirs) = FetchPair(Gamelog.FetchCompareGameLogs);
        Assert.Equal(Hole("s2").ToTree(), mine.Child("config")!.Child("hole"));
        // The opponent's cards on the same seat of the same deal are the user's own to see; another seat's are not shown.
        Assert.Equal(Hole("s2").ToTree(), theirs.Child("config")!.Child("hole"));
        Assert.Single(Gamelog.SortGameLog(theirs.Child("gamelog")));
        // This opponent sat on s4 while the user sat on s3. The record can be read, but its cards
        // are left out.
        ProHand("pro-1", "u3", "s4");
        GameState.compareOpponentID = "u3";
        (_, theirs) = FetchPair(Gamelog.FetchCompareGameLogs);
        Assert.Equal("s4", theirs.Child("config")!.Child("seat")!.Text);
        Assert.Null(theirs.Child("config")!.Child("hole"));

        log.Clear();
        GameState.reviewHandID = "pro-2";
        Gamelog.FetchReviewHandGameLog(_ => Assert.Fail("not played"));
        Settle(1);
        // The line ends with the path that was read, hand id before player id, which pins down
        // whose record was looked for.
        Assert.Equal([Gamelog.EmptyReviewLog + "ChalProHands/pro-2/u1"], log.Errors);
    }

    /// <summary>
    /// Each key has two parts. The one before the colon picks the fetch method, and the one after
    /// it names the selection to leave out; the value is the line expected in the log.
    /// </summary>
    public static TheoryData<string, string> MissingSelections => new()
    {
        { "review:no-player", Gamelog.NoPlayerLog },
        { "review:no-hand", Gamelog.NoReviewHandLog },
        { "nlh:no-txn", Gamelog.NoTxnIdLog },
        { "compare:no-hand", Gamelog.NoCompareHandLog },
        { "compare:no-player", Gamelog.NoComparePlayerLog },
        { "compare:no-opponent", Gamelog.NoOpponentLog },
        { "compare-nlh:no-first", Gamelog.NoUserTxnIdLog },
        { "compare-nlh:no-second", Gamelog.NoOpponentTxnIdLog },
    };

    [Theory]
    [MemberData(nameof(MissingSelections))]
    public void A_missing_selection_logs_its_line_and_reads_nothing(string selection, string line)
    {
        GameState.reviewHandID = "pro-1";
        // Every id gets a usable value unless the row names it, so exactly one selection is
        // missing and the logged line can have only one cause.
        GameState.txn_id = selection == "nlh:no-txn" ? null : "txn-1";
        GameState.compareHandID = selection == "compare:no-hand" ? null : "pro-1";
        GameState.compareOpponentID = selection == "compare:no-opponent" ? null : "u2";
        GameState.vanteloStatsTxnId1 = selection == "compare-nlh:no-first" ? null : "txn-1";
        GameState.vanteloStatsTxnId2 = selection == "compare-nlh:no-second" ? null : "txn-2";
        // Both rows take away the user's id, which the base class had set to u1.
        if (selection is "review:no-player" or "compare:no-player")
        {
            GameState.playerID = null;
        }
        if (selection == "review:no-hand")
        {
            GameState.reviewHandID = null;
        }
        // A backend that fails every read would log its own line: a selection that is missing reads nothing.
        BackendPorts.Database = null;

        // "compare-nlh" has no colon before its dash, so the split keeps it whole and it lands in
        // the default branch.
        switch (selection.Split(':')[0])
        {
            case "review":
                Gamelog.FetchReviewHandGameLog(_ => Assert.Fail("nothing selected"));
                break;
            case "nlh":
                Gamelog.FetchNLHHandGameLog(_ => Assert.Fail("nothing selected"));
                break;
            case "compare":
                Gamelog.FetchCompareGameLogs((_, _) => Assert.Fail("nothing selected"));
                break;
            default:
                Gamelog.FetchCompareNLHGameLogs((_, _) => Assert.Fail("nothing selected"));
                break;
        }

        // Nothing is drained before this check, so the line has to be logged during the call
        // itself.
        Assert.Equal([line], log.Errors);
    }

    /// <summary>
    /// Cards depend only on the seat, so two tables recorded for one deal hold the same cards on
    /// the same seat. Seats other than s2 and s5 share one hand.
    /// </summary>
    private static HoleCards Hole(string seat) => seat switch
    {
        "s2" => new HoleCards("As", "Kd"),
        "s5" => new HoleCards("7c", "7h"),
        _ => new HoleCards("2d", "9s"),
    };

    /// <summary>Records a hand in which every seat but the first is shown at its "gameover" except the last, which folded.</summary>
    private Task Record(string txn, string handId, params (string Uid, string Seat)[] players)
    {
        // The ranges leave out the first player and the last. Three players u1, u2, u3 give only
        // u2; two players give the empty range 1..1, so nobody is shown.
        var shown = players.Length > 2 ? players[1..^1] : players[1..1];
        // If no map comes back for the shown seats, a single s9 entry set to false takes its
        // place, so the message still has a hole child.
        var gameover = TreeValue.Map(
            ("type", TreeValue.Of(GameMessageTypes.GameOver)),
            ("index", TreeValue.Of(1L)),
            ("timestamp", TreeValue.Of(1_700_000_004_500L)),
            ("data", TreeValue.Map(("hole", TreeValue.Map(shown.Select(p => new KeyValuePair<string, TreeValue?>(p.Seat, Hole(p.Seat).ToTree()))) ?? TreeValue.Map(("s9", TreeValue.Of(false)))))));
        var startgame = TreeValue.Map(
            ("type", TreeValue.Of(GameMessageTypes.StartGame)),
            ("index", TreeValue.Of(0L)),
            ("timestamp", TreeValue.Of(1_700_000_000_000L)),
            ("data", TreeValue.Map(("hand_id", TreeValue.Of(handId)))));
        // The messages are passed in reverse, index 1 before index 0, so that a reader has to sort
        // them.
        var hand = new StoredHand(txn, handId, 6, 20, 1_700_000_000_000,
            [.. players.Select(p => new StoredPlayer(p.Uid, p.Seat, p.Uid, Hole(p.Seat), 1))],
            [gameover!, startgame!]);
        return new HandRecorder(new TreeDbGameTree(rig.Server), NullLogger.Instance).RecordAsync(hand);
    }

    /// <summary>Writes a play of a pro hand as the server's recorder does: the record and the note that the player finished the deal.</summary>
    private void ProHand(string hand, string uid, string seat)
    {
        var startgame = TreeValue.Map(("type", TreeValue.Of(GameMessageTypes.StartGame)), ("index", TreeValue.Of(0L)))!;
        // The seat number is what follows the first character, so "s3" gives 3. A seat without
        // digits after its letter would throw.
        var visit = new ProHandVisit(new ProHand(hand, 6, int.Parse(seat[1..], System.Globalization.CultureInfo.InvariantCulture), 1, "pro"), uid, null);
        // The hole cards are those of s2 whatever seat is passed. Cards missing from a play on
        // another seat are therefore missing because of the seat and not because the cards differ.
        var record = new ProHandRecord(visit, seat, Hole("s2"), 4, 20, 1_700_000_000_000, [startgame]);
        rig.Server.Update(string.Empty, record.ToRecordWrites());
    }

    /// <summary>
    /// Takes the fetch method itself, so one helper serves each fetch that returns a single record.
    /// A fetch that only logs an error never sets got, and the wait then fails after its time
    /// limit.
    /// </summary>
    private TreeValue FetchOne(Action<Action<TreeValue>?> fetch)
    {
        TreeValue? got = null;
        fetch(v => got = v);
        Until(() => got is not null);
        return got!;
    }

    private (TreeValue, TreeValue) FetchPair(Action<Action<TreeValue, TreeValue>?> fetch)
    {
        (TreeValue, TreeValue)? got = null;
        // got is a nullable tuple, so it is null until the callback has delivered both records
        // together.
        fetch((a, b) => got = (a, b));
        Until(() => got is not null);
        return got!.Value;
    }

    /// <summary>Drains completions until <paramref name="errors"/> error lines are logged, then once more for any stray callback.</summary>
    private void Settle(int errors)
    {
        // More lines than expected also end the wait. They are caught afterwards, when the caller
        // compares the log or its count exactly.
        Until(() => log.Errors.Count >= errors);
        rig.Queue.Drain();
    }

    /// <summary>
    /// Polls for up to ten seconds of real time and drains the queue on each try, so callbacks run
    /// on the polling thread. The limit turns a callback that never comes into a failed assertion
    /// instead of a hang.
    /// </summary>
    private void Until(Func<bool> done) =>
        Assert.True(SpinWait.SpinUntil(() =>
        {
            rig.Queue.Drain();
            return done();
        }, TimeSpan.FromSeconds(10)));
}
