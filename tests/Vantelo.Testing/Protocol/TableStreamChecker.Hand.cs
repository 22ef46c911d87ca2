/*
 * Follows the betting, cards and chips of a hand, from the first turn after "startgame" to
 * "gameover". Add calls the handlers only for messages whose shape passed, which is why they cast
 * values without testing them. OnCurrentNext settles the open turn through OnAction before it
 * opens the next one, OnNewRound resets the betting for a new street, and OnGameOver compares the
 * winnings with the chips put in and ends the hand. The handlers share the state that OnStartGame
 * resets: committed holds each seat's chips for the whole hand, roundBet only those of the current
 * round. Fail merely records, so state usually moves on after an error and one departure can cause
 * later ones.
 */
using Vantelo.Protocol.Table;

namespace Vantelo.Testing.Protocol;

public sealed partial class TableStreamChecker
{
    /// <summary>
    /// Set by OnAction and cleared at "startgame" and "newround", so that only the first turn of a
    /// round may come without "current".
    /// </summary>
    private bool roundHadTurn;
    /// <summary>
    /// Community cards in the order dealt. The count serves as the stage of the hand: 0 before the
    /// flop, then 3, 4 and 5.
    /// </summary>
    private readonly List<string> board = [];

    private void OnCurrentNext(long index, IReadOnlyDictionary<string, object> data)
    {
        if (!inHand)
        {
            Fail(index, "\"current_next\" outside a hand");
            return;
        }

        var current = data.GetValueOrDefault(CurrentNextMessage.CurrentKey) as IReadOnlyDictionary<string, object>;
        var next = data.GetValueOrDefault(CurrentNextMessage.NextKey) as string;
        if (current is null && next is null)
        {
            Fail(index, "\"current_next\" with neither \"current\" nor \"next\"");
        }

        // The action must be booked before "next" is looked at: OnAction compares the seat with
        // openTurn and clears it, and the fold and stack tests below need the updated state.
        if (current is not null)
        {
            OnAction(index, current);
        }
        else if (openTurn is not null)
        {
            Fail(index, $"\"current\" is missing while the turn of {openTurn} is open");
        }
        else if (roundHadTurn)
        {
            Fail(index, "a turn without \"current\" in a round that already had one");
        }

        if (next is not null)
        {
            if (roundClosed)
            {
                Fail(index, $"turn of {next} after the betting of the round was closed");
            }

            // The keys of committed are the seats taken at "startgame", so a player who sat down
            // during the hand counts as not being in it.
            if (!committed.ContainsKey(next) || folded.Contains(next))
            {
                Fail(index, $"turn of {next}, which is not in the hand");
            }
            else if (StackOf(next) == 0)
            {
                Fail(index, $"turn of {next}, which is all in");
            }

            // The turn is opened even after an error above, so the next message is judged against
            // what the stream announced.
            openTurn = next;
            openTurnExtended = false;
        }
        else if (current is not null)
        {
            // An action with no following turn ends the betting; only "newround" or "startgame"
            // lifts this again.
            roundClosed = true;
        }

        // Comes last so that the chips of the action just booked are part of the sum.
        CheckPot(index, (long)data[CurrentNextMessage.PotKey]);
    }

    private void OnAction(long index, IReadOnlyDictionary<string, object> current)
    {
        var seat = Text(current, TurnAction.SeatKey);
        var action = Text(current, TurnAction.ActionKey);
        var bet = (long)current[TurnAction.BetKey];
        var stack = (long)current[TurnAction.StackKey];
        var kicked = current.GetValueOrDefault(TurnAction.KickedKey) is true;
        if (openTurn is null)
        {
            Fail(index, $"\"current\" for {seat} while no turn is open");
        }
        else if (seat != openTurn)
        {
            Fail(index, $"\"current\" for {seat} while the turn of {openTurn} is open");
        }

        // Cleared before the early return below, so that an action by an unknown seat still ends
        // the turn.
        openTurn = null;
        roundHadTurn = true;
        // Also guards the lookups below, as roundBet gets its seats together with committed.
        if (!committed.ContainsKey(seat))
        {
            Fail(index, $"action of {seat}, which is not in the hand");
            return;
        }

        var before = roundBet[seat];
        var toCall = roundBet.Values.Max();
        if (kicked && action != ActionNames.Fold)
        {
            Fail(index, $"{seat} is kicked with \"{action}\" instead of a fold");
        }

        // A bet is the seat's total for the round, not the chips added. With 10 in and 40 to
        // match, a call to 40 is fine, and a call to 25 only if it leaves a stack of 0. A bet or
        // raise has to exceed 40, with no minimum step checked.
        var fine = action switch
        {
            ActionNames.Fold => bet == before,
            ActionNames.Check => bet == before && before == toCall,
            ActionNames.Call => bet > before && (bet == toCall || (bet < toCall && stack == 0)),
            ActionNames.Bet or ActionNames.Raise => bet > toCall,
            ActionNames.AllIn => stack == 0 && bet > before,
            _ => false,
        };
        if (!fine)
        {
            Fail(index, $"{seat} \"{action}\" to a bet of {bet} (had {before} in, {toCall} to match, stack {stack} after)");
        }

        // Only the difference is new money: going from 20 to 60 adds 40. The reported bet is
        // booked even when the move was rejected, and a folded seat's chips stay in the pot.
        committed[seat] += bet - before;
        roundBet[seat] = bet;
        if (action == ActionNames.Fold)
        {
            folded.Add(seat);
        }

        if (StackOf(seat) != stack)
        {
            Fail(index, $"{seat} reports stack {stack}, but {startStack[seat]} less {committed[seat]} put in is {StackOf(seat)}");
        }
    }

    private void OnNewRound(long index, IReadOnlyDictionary<string, object> data)
    {
        var name = Text(data, NewRoundMessage.RoundKey);
        if (!inHand || openTurn is not null)
        {
            Fail(index, $"\"newround\" {name} outside a hand or during an open turn");
        }

        // The round is an index into RoundOrder and must rise by one: after preflop (0), the turn
        // (2) is reported because 1 was expected.
        if (Array.IndexOf(RoundOrder, name) != round + 1)
        {
            Fail(index, $"\"newround\" {name} after {RoundOrder[round]}");
        }

        // Keeps the round from moving back: a repeated flop (1) during the turn (2) leaves it at
        // 2.
        round = Math.Max(round, Array.IndexOf(RoundOrder, name));
        DealCommunity(index, data);
        // Only the bets of the round return to zero, while committed keeps the total for the pot.
        // The keys are copied first so that the dictionary is not written while it is being
        // enumerated.
        foreach (var seat in roundBet.Keys.ToList())
        {
            roundBet[seat] = 0;
        }

        roundClosed = false;
        roundHadTurn = false;
        if (data.GetValueOrDefault(NewRoundMessage.PotKey) is long pot)
        {
            CheckPot(index, pot);
        }
    }

    private void OnGameOver(long index, IReadOnlyDictionary<string, object> data)
    {
        if (!inHand || openTurn is not null)
        {
            Fail(index, "\"gameover\" outside a hand or during an open turn");
        }

        // These three tests must run before DealCommunity, which adds this message's cards to the
        // board and would make every card look already shown.
        if (data.ContainsKey(GameOverMessage.FlopKey) && board.Count > 0)
        {
            Fail(index, "\"gameover\" repeats the flop already shown");
        }

        if (data.ContainsKey(GameOverMessage.TurnKey) && board.Count > 3)
        {
            Fail(index, "\"gameover\" repeats the turn already shown");
        }

        if (data.ContainsKey(GameOverMessage.RiverKey) && board.Count > 4)
        {
            Fail(index, "\"gameover\" repeats the river already shown");
        }

        DealCommunity(index, data);
        var hole = new Dictionary<string, string[]>(StringComparer.Ordinal);
        if (data.GetValueOrDefault(GameOverMessage.HoleKey) is IReadOnlyDictionary<string, object> shown)
        {
            foreach (var (seat, value) in shown)
            {
                var cards = (IReadOnlyDictionary<string, object>)value;
                hole[seat] = [Text(cards, HoleCards.C1Key), Text(cards, HoleCards.C2Key)];
                if (!committed.ContainsKey(seat) || folded.Contains(seat))
                {
                    Fail(index, $"hole cards shown for {seat}, which is not in the hand");
                }

                // Registers the hole cards with those of the board, so a card held twice, or held
                // and also on the board, is reported.
                foreach (var card in hole[seat])
                {
                    See(index, card);
                }
            }
        }

        var potSteal = Text(data, GameOverMessage.FlagKey) == GameOverMessage.PotStealFlag;
        if (!potSteal && board.Count != 5)
        {
            Fail(index, $"a showdown with {board.Count} community cards");
        }

        var winners = (IReadOnlyDictionary<string, object>)data[GameOverMessage.WinnersKey];
        long won = 0;
        foreach (var (seat, value) in winners)
        {
            var winner = (IReadOnlyDictionary<string, object>)value;
            // A fractional win is rounded up before use: a win of 50.5 counts as 51, and with 20
            // put in the expected profit is 31.
            var amount = (long)Math.Ceiling(Convert.ToDouble(winner[WinnerRecord.WinAmountKey], System.Globalization.CultureInfo.InvariantCulture));
            var profit = Convert.ToDouble(winner[WinnerRecord.ProfitKey], System.Globalization.CultureInfo.InvariantCulture);
            // Added before the seat is tested, so the total compared with the pot includes winners
            // that are rejected below.
            won += amount;
            if (!committed.TryGetValue(seat, out var putIn) || folded.Contains(seat))
            {
                Fail(index, $"winner {seat} is not in the hand");
                continue;
            }

            if (Math.Abs(profit - (amount - putIn)) > 1e-9)
            {
                Fail(index, $"winner {seat}: profit {profit} is not the win {amount} less the {putIn} put in");
            }

            if (!potSteal)
            {
                // The five cards must be distinct and come from the board and the winner's own
                // hole cards. If none were shown, only the board is usable.
                var usable = new HashSet<string>(board, StringComparer.Ordinal);
                if (hole.TryGetValue(seat, out var own))
                {
                    usable.UnionWith(own);
                }
                else
                {
                    Fail(index, $"winner {seat} at a showdown without shown hole cards");
                }

                var combination = WinnerRecord.CardKeys.Select(k => Text(winner, k)).ToList();
                if (combination.Distinct(StringComparer.Ordinal).Count() != 5 || !combination.All(usable.Contains))
                {
                    Fail(index, $"winner {seat}: combination {string.Join(",", combination)} is not made of the board and its hole cards");
                }
            }
        }

        var pot = committed.Values.Sum();
        if (won != pot)
        {
            Fail(index, $"winners take {won}, the pot is {pot}");
        }

        if (data.GetValueOrDefault(GameOverMessage.PotKey) is long reported && reported != pot)
        {
            Fail(index, $"\"pot\" {reported} is not the {pot} put in");
        }

        // The hand ends and is counted even if departures were recorded on the way.
        inHand = false;
        HandsCompleted++;
    }

    /// <summary>
    /// Serves both "newround" and "gameover" but reads the keys of NewRoundMessage, so the card
    /// keys of the two messages have to stay equal.
    /// </summary>
    private void DealCommunity(long index, IReadOnlyDictionary<string, object> data)
    {
        if (data.GetValueOrDefault(NewRoundMessage.FlopKey) is IReadOnlyDictionary<string, object> flop)
        {
            if (board.Count != 0 && handId is not null)
            {
                Fail(index, "a second flop");
            }

            foreach (var key in new[] { FlopCards.Flop1Key, FlopCards.Flop2Key, FlopCards.Flop3Key })
            {
                Board(index, Text(flop, key));
            }
        }

        // The turn has to come before the river: when one message brings both, the turn finds 3
        // cards and raises the count to the 4 that the river needs.
        foreach (var key in new[] { NewRoundMessage.TurnKey, NewRoundMessage.RiverKey })
        {
            if (data.GetValueOrDefault(key) is string card)
            {
                if (board.Count != (key == NewRoundMessage.TurnKey ? 3 : 4))
                {
                    Fail(index, $"the {key} card comes with {board.Count} community cards on the table");
                }

                Board(index, card);
            }
        }
    }

    private void Board(long index, string card)
    {
        board.Add(card);
        See(index, card);
    }

    /// <summary>
    /// Add returns false for a card already in the set. The set is emptied at "startgame", so cards
    /// may come back in the next hand.
    /// </summary>
    private void See(long index, string card)
    {
        if (!cardsSeen.Add(card))
        {
            Fail(index, $"card {card} is dealt twice");
        }
    }

    /// <summary>
    /// The pot must equal all chips put in and may not fall below the last one reported, which
    /// starts as the sum of the blinds. A wrong pot still becomes the new lower bound.
    /// </summary>
    private void CheckPot(long index, long pot)
    {
        var sum = committed.Values.Sum();
        if (pot != sum)
        {
            Fail(index, $"\"pot\" {pot} is not the {sum} put in");
        }

        if (pot < lastPot)
        {
            Fail(index, $"\"pot\" shrinks from {lastPot} to {pot}");
        }

        lastPot = pot;
    }

    /// <summary>
    /// A seat unknown to the hand gives 0, because both lookups fall back to zero.
    /// </summary>
    private long StackOf(string seat) => startStack.GetValueOrDefault(seat) - committed.GetValueOrDefault(seat);
}
