/*
 * Plays hands on the server harness, exports them as hand history text, and checks that text
 * against the stored stream and the recorded deal. RunTable plays ordinary tables until eight
 * hands are stored, while the practice test plays a single pro hand. Both end in Check, which
 * compares the parsed file with the stored messages and then feeds the file's actions to a fresh
 * HoldemHand. Players in the file are indexes into its seat list, so Check turns them into seat
 * numbers first.
 */
using CsCheck;
using Vantelo.Client.HandHistory;
using Vantelo.GameServer.Tests.ProHands;
using Vantelo.GameServer.Tests.Support;
using Vantelo.GameServer.Tests.Tables;
using Vantelo.Poker.Deals;
using Vantelo.Poker.Hands;
using Vantelo.Protocol.Challenges;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;
using Vantelo.Testing.HandHistory;
using ActionNames = Vantelo.Protocol.Table.ActionNames;

namespace Vantelo.GameServer.Tests.HandHistory;

/// <summary>Hands played at the real server, exported for each of their players, read back with the format's own rules and played again on the poker engine.</summary>
/// <remarks>
/// The engine knows the real deal, so it checks what the file cannot show: that every action is legal in that order,
/// that the board and the shown cards are the dealt ones, and that the finishing stacks are what the hand paid.
/// </remarks>
public sealed class HandHistoryRoundTripTests
{
    [Fact]
    public void Exported_hands_replay_on_the_engine_to_their_stored_actions_board_and_stacks()
    {
        Gen.Select(Gen.ULong[1, 1_000_000], Gen.OneOfConst(2, 6, 9)).Sample((seed, size) => RunTable(seed, size), iter: 8, threads: 1);
    }

    [Fact]
    public void Exported_practice_hands_replay_on_the_engine_to_their_stored_actions_board_and_stacks()
    {
        Gen.Select(Gen.ULong[1, 1_000_000], Gen.OneOfConst(2, 6, 9)).Sample((seed, size) =>
        {
            using var harness = new ServerHarness(seed: seed);
            // Never silent: a practice table deals one hand, and a player who timed out would leave before its end.
            var wild = TablePropertyTests.Wild(new SeededRandomSource(seed));
            var client = harness.JoinPractice("p1", size, (c, next) => wild(c, next) ?? ScriptedClient.CheckOrCall(c, next));
            var handId = ProHandRig.PlayOneHand(harness, client);
            // The record is read only once the hand is indexed, since the client can see the hand
            // end before the server has recorded it.
            ProHandRig.RunUntilIndexed(harness, "p1", handId);

            var record = harness.Db.User("p1").Get(ChallengePaths.ProHand(handId, "p1"));
            var export = HandHistoryExport.OfProHand(record, handId, size);
            Check(PhhReader.Read(export.Text), record!.Child("gamelog")!, record.Child("config")!.Child("seat")!.Text, harness.Server.Deals.Find(handId)!, harness.Options.Tables, size);
        }, iter: 3, threads: 1);
    }

    private static void RunTable(ulong seed, int size)
    {
        using var harness = new ServerHarness(seed: seed);
        var random = new SeededRandomSource(seed);
        var uids = Enumerable.Range(1, size == 2 ? 1 : 3).Select(i => "p" + i).ToList();
        var current = uids.ToDictionary(uid => uid, uid => harness.Join(uid, size, TablePropertyTests.Wild(random)));
        harness.RunUntil(
            () =>
            {
                // A client with a seat but no table at the seater has lost his place, so a new
                // client replaces him; one still waiting has no seat and is left alone. This runs
                // inside the polled condition, which keeps play going.
                foreach (var uid in uids.Where(u => current[u].Seat is not null && harness.Server.Seater.TableOf(u) is null))
                {
                    current[uid].Dispose();
                    current[uid] = harness.Join(uid, size, TablePropertyTests.Wild(random));
                }
                return harness.Get(TablePaths.NlhHands)?.ChildCount >= 8;
            },
            TimeSpan.FromHours(3),
            "eight hands stored");
        foreach (var uid in uids)
        {
            current[uid].Leave();
        }
        harness.Advance(TimeSpan.FromMinutes(5));

        var exported = 0;
        foreach (var (txn, stored) in harness.Get(TablePaths.NlhHands)!.Children)
        {
            var deal = harness.Server.Deals.Find(stored.Child("config")!.Child("hand_id")!.Text)!;
            foreach (var (uid, _) in stored.Child("config")!.Child("players")!.Children)
            {
                // Read as the player reads it, through the access rules.
                var record = harness.Db.User(uid).Get(TablePaths.NlhHand(txn));
                var export = HandHistoryExport.OfNlhHand(record, txn, uid);
                // The expected stream comes from the harness's own read, not from the player's
                // record, so anything the access rules withheld from the export would show as a
                // difference.
                Check(PhhReader.Read(export.Text), stored.Child("gamelog")!, stored.Child("config")!.Child("players")!.Child(uid)!.Child("seat")!.Text, deal, harness.Options.Tables, size);
                exported++;
            }
        }
        Assert.True(exported >= 8, "every stored hand is exported for its players");
    }

    private static void Check(PhhFile file, TreeValue gamelog, string heroSeat, RecordedDeal deal, Vantelo.GameServer.Tables.TableOptions options, int size)
    {
        // Nulls from FromTree are dropped, and the rest are put in order of their own index rather
        // than their tree keys.
        var entries = gamelog.Children.Values.Select(GameStreamEntry.FromTree).OfType<GameStreamEntry>().OrderBy(e => e.Index).Select(e => e.Message).ToList();
        var start = entries.OfType<StartGameMessage>().Single();
        var over = entries.OfType<GameOverMessage>().Single();
        var seats = file.Seats!.Select(s => (int)s).ToList();
        var hero = seats.IndexOf(SeatId.NumberOf(heroSeat));
        Assert.True(hero >= 0, "the player is one of the file's players");
        // The file lists its players so that the dealer comes last, and the replay below takes its
        // dealer from that position.
        Assert.Equal(SeatId.NumberOf(start.Dealer), seats[^1]);
        Assert.Equal(size, file.SeatCount);
        Assert.All(file.StartingStacks, s => Assert.Equal(options.Stakes, s));
        Assert.Equal([options.SmallBlind, options.BigBlind, .. Enumerable.Repeat(0L, seats.Count - 2)], file.BlindsOrStraddles);
        Assert.Equal(options.BigBlind, file.MinBet);
        Assert.All(file.Antes, a => Assert.Equal(0, a));

        // Only the player's own hole cards are dealt face up; shown hands are exactly those the table showed, with their real cards.
        for (var p = 0; p < seats.Count; p++)
        {
            Assert.Equal(p == hero ? Cards(deal.HoleOf(seats[p])) : "????", file.Holes[p]);
        }
        // Only an sm action with cards is a show, so those without are skipped. When the game over
        // message has no hole cards, the file must show none.
        var shownSeats = file.Actions.Where(a => a.Kind == "sm" && a.Cards is not null).Select(a => SeatId.Of(seats[a.Player!.Value])).Order(StringComparer.Ordinal);
        Assert.Equal((over.Hole?.Keys ?? []).Order(StringComparer.Ordinal), shownSeats);
        foreach (var show in file.Actions.Where(a => a.Kind == "sm" && a.Cards is not null))
        {
            Assert.Equal(Cards(deal.HoleOf(seats[show.Player!.Value])), show.Cards);
        }

        // The same actions as the stored hand, by the same seats.
        var reported = entries.OfType<CurrentNextMessage>().Select(m => m.Current).OfType<TurnAction>().ToList();
        var acted = file.PlayerActions.Where(a => a.Kind != "sm").ToList();
        // Zip stops at the shorter list, so the counts must match first or missing actions at the
        // end would go unnoticed.
        Assert.Equal(reported.Count, acted.Count);
        foreach (var (action, turn) in acted.Zip(reported))
        {
            Assert.Equal(turn.Seat, SeatId.Of(seats[action.Player!.Value]));
            // Check and call share cc, and bet and raise share cbr. An all-in may be either a call
            // or a raise, so the file's own kind is accepted here and left for the engine to
            // judge.
            Assert.Equal(turn.Action is ActionNames.Fold ? "f" : turn.Action is ActionNames.Check or ActionNames.Call ? "cc" : turn.Action is ActionNames.AllIn ? action.Kind : "cbr", action.Kind);
            if (action.Kind == "cbr")
            {
                Assert.Equal(turn.Bet, action.Amount);
            }
        }

        // Played again on the engine with the real deal, the file's actions are legal and end as the file says.
        var hand = new HoldemHand(HandSetup.Uniform(size, seats[^1], options.SmallBlind, options.BigBlind, options.Stakes, seats), deal);
        foreach (var action in file.Actions)
        {
            var seat = action.Player is { } p ? seats[p] : 0;
            switch (action.Kind)
            {
                case "db":
                    // The engine deals the board itself, so the file's cards up to this action
                    // need only be the start of its board, which may already be longer.
                    Assert.StartsWith(BoardSoFar(file, action), Board(hand), StringComparison.Ordinal);
                    break;
                case "f":
                    // A fold marked as timed out must be accepted as a timeout. Otherwise a fold
                    // is tried first, and leaving the seat only if the engine refuses it, as it
                    // can for a player who isn't the one to act.
                    Assert.True(action.Comment == PhhActions.TimedOutComment ? hand.TimeOut(seat) : hand.TryAct(seat, PlayerAction.Fold) == ActionError.None || hand.Leave(seat), $"{action} folds");
                    break;
                case "cc":
                    // The file doesn't say which of the two was meant, so check, call and all-in
                    // are tried in turn; the last serves a call that takes the whole stack.
                    Assert.True(
                        hand.TryAct(seat, PlayerAction.Check) == ActionError.None || hand.TryAct(seat, PlayerAction.Call) == ActionError.None || hand.TryAct(seat, PlayerAction.AllIn) == ActionError.None,
                        $"{action} checks or calls");
                    break;
                case "cbr":
                    // The amount is the seat's whole bet in this round, while the engine wants the
                    // chips added. With 60 in the file and 20 already bet, 40 are added; if 40 is
                    // the whole stack, it has to go in as an all-in.
                    var added = action.Amount!.Value - hand.BetOf(seat);
                    Assert.True(
                        added == hand.StackOf(seat)
                            ? hand.TryAct(seat, PlayerAction.AllIn) == ActionError.None
                            : hand.TryAct(seat, PlayerAction.Bet(added)) == ActionError.None || hand.TryAct(seat, PlayerAction.Raise(added)) == ActionError.None,
                        $"{action} bets or raises to its amount");
                    break;
            }
        }
        Assert.True(hand.IsComplete, "the file's actions finish the hand");
        var result = hand.GetResult();
        Assert.Equal(string.Concat(result.Board.Select(c => PhhCards.Of(c.Code))), file.Board);
        Assert.Equal(seats.Select(s => result.Seat(s).FinalStack), file.FinishingStacks!);
        foreach (var winner in over.Winners)
        {
            var p = seats.IndexOf(SeatId.NumberOf(winner.Seat));
            Assert.Equal(winner.Profit, file.FinishingStacks![p] - file.StartingStacks[p]);
        }
    }

    private static string Cards(Vantelo.Poker.Cards.HoleCards hole) => PhhCards.Of(hole.First.Code, hole.Second.Code);

    private static string Board(HoldemHand hand) => string.Concat(hand.Board.ToArray().Select(c => PhhCards.Of(c.Code)));

    /// <summary>
    /// Includes the given deal action itself, so at the turn this is the flop's six characters plus
    /// two more.
    /// </summary>
    private static string BoardSoFar(PhhFile file, PhhAction upTo) =>
        string.Concat(file.Actions.Take(file.Actions.ToList().IndexOf(upTo) + 1).Where(a => a.Kind == "db").Select(a => a.Cards));
}
