/*
 * Rebuilds a hand from its stored messages and plays it through the poker library, returning the
 * payouts of both for the caller to compare. Seats, dealer and stacks come from the log, while
 * cards, table size and blinds are passed in. Each recorded action is then applied in order, and
 * one the library refuses fails the test at once.
 */
using Vantelo.Poker.Deals;
using Vantelo.Poker.Hands;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;
using ActionNames = Vantelo.Protocol.Table.ActionNames;

namespace Vantelo.GameServer.Tests.Support;

/// <summary>Plays a stored gamelog again on the poker library's hand machine, to compare its outcome with the stored "gameover".</summary>
public static class GamelogReplay
{
    /// <summary>The (seat, winAmount, profit) triples the replayed hand pays, and those its gamelog's "gameover" says.</summary>
    public static (List<(string, long, long)> Replayed, List<(string, long, long)> Stored) Outcomes(TreeValue gamelog, RecordedDeal deal, int tableSize, long smallBlind, long bigBlind)
    {
        // Entries that do not parse are dropped, and sorting by index restores playing order
        // whatever order the children come in.
        var entries = gamelog.Children.Values.Select(GameStreamEntry.FromTree).OfType<GameStreamEntry>().OrderBy(e => e.Index).ToList();
        var seats = entries.Select(e => e.Message).OfType<JoiningMessage>().Select(j => SeatId.NumberOf(j.Seat)).ToList();
        var start = entries.Select(e => e.Message).OfType<StartGameMessage>().Single();
        var hand = new HoldemHand(HandSetup.Uniform(tableSize, SeatId.NumberOf(start.Dealer), smallBlind, bigBlind, start.Stack, seats), deal);
        // Starts from the bets the new hand already holds, so that blinds count towards a player's
        // first action.
        var bets = seats.ToDictionary(s => s, s => hand.BetOf(s));
        foreach (var message in entries.Select(e => e.Message))
        {
            if (message is NewRoundMessage)
            {
                foreach (var s in seats)
                {
                    // Recorded bets are totals for one round, so the totals start again at zero
                    // with each new one.
                    bets[s] = 0;
                }
            }

            if (message is not CurrentNextMessage { Current: { } current })
            {
                continue;
            }

            var seat = SeatId.NumberOf(current.Seat);
            // The library wants the chips added, not the total: after a big blind of 20, a raise
            // recorded as 60 adds 40.
            var added = current.Bet - bets[seat];
            bets[seat] = current.Bet;
            // A kicked fold replays as a timeout. A plain fold refused by the library may be a
            // player leaving out of turn, so Leave is tried next. Any action name not listed is
            // played as all-in.
            var ok = current.Action switch
            {
                ActionNames.Fold when current.Kicked => hand.TimeOut(seat),
                ActionNames.Fold => hand.TryAct(seat, PlayerAction.Fold) == ActionError.None || hand.Leave(seat),
                ActionNames.Check => hand.TryAct(seat, PlayerAction.Check) == ActionError.None,
                ActionNames.Call => hand.TryAct(seat, PlayerAction.Call) == ActionError.None,
                ActionNames.Bet => hand.TryAct(seat, PlayerAction.Bet(added)) == ActionError.None,
                ActionNames.Raise => hand.TryAct(seat, PlayerAction.Raise(added)) == ActionError.None,
                _ => hand.TryAct(seat, PlayerAction.AllIn) == ActionError.None,
            };
            Assert.True(ok, $"{current} does not replay");
        }

        Assert.True(hand.IsComplete, "the replayed hand is complete");
        // Seats that won nothing are left out, and both lists are sorted by seat so they can be
        // compared item by item.
        var replayed = hand.GetResult().Seats.Where(s => s.WinAmount > 0).Select(s => (s.SeatId, s.WinAmount, s.Profit)).OrderBy(w => w.SeatId, StringComparer.Ordinal).ToList();
        var over = entries.Select(e => e.Message).OfType<GameOverMessage>().Single();
        var stored = over.Winners.Select(w => (w.Seat, w.WinAmount, w.Profit)).OrderBy(w => w.Seat, StringComparer.Ordinal).ToList();
        return (replayed, stored);
    }
}
