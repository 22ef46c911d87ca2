/*
 * Moves a hand from one street to the next and settles it, working on the per-seat arrays where
 * index 0 belongs to no seat. EndRound returns unmatched chips, clears the round's bets, then
 * either pays a lone remaining seat, deals the next street, or goes to Showdown. Both endings
 * credit chips through Pay and finish in Complete. Uncalled chips must be returned before the bets
 * are cleared or the pots are read, because both the refund and the pot sizes depend on them.
 */
using Vantelo.Poker.Deals;
using Vantelo.Poker.Evaluation;

namespace Vantelo.Poker.Hands;

/// <summary>Closing betting rounds, dealing the streets, the showdown and the payouts.</summary>
public sealed partial class HoldemHand
{
    private void EndRound()
    {
        // Runs before the loop below, which zeroes the bets this comparison needs.
        ReturnUncalled();
        for (var s = 1; s < Slots; s++)
        {
            bet[s] = 0;
            acted[s] = false;
            levelAtAction[s] = 0;
        }

        currentBet = 0;
        lastRaiseSize = setup.BigBlind;
        if (FinishIfOneLeft())
        {
            return;
        }

        switch (Phase)
        {
            case HandPhase.Preflop:
                board[0] = cards[DealPositions.Flop];
                board[1] = cards[DealPositions.Flop + 1];
                board[2] = cards[DealPositions.Flop + 2];
                boardCount = 3;
                log.Add(new HandOperation(OperationKind.DealFlop, First: board[0], Second: board[1], Third: board[2]));
                Phase = HandPhase.Flop;
                break;
            case HandPhase.Flop:
                board[3] = cards[DealPositions.Turn];
                boardCount = 4;
                log.Add(new HandOperation(OperationKind.DealTurn, First: board[3]));
                Phase = HandPhase.Turn;
                break;
            case HandPhase.Turn:
                board[4] = cards[DealPositions.River];
                boardCount = 5;
                log.Add(new HandOperation(OperationKind.DealRiver, First: board[4]));
                Phase = HandPhase.River;
                break;
            default:
                Showdown();
                return;
        }

        // NextDealt does not skip folded seats, so the seat passed here may already be out of the
        // hand.
        BeginTurns(NextDealt(setup.ButtonSeat));
    }

    // The part of the top bet that no other seat matched goes back before the pots are formed. A seat that left after
    // out-betting everyone forfeits it: its chips stay in the pot.
    private void ReturnUncalled()
    {
        int top = 0;
        long topBet = 0, second = 0;
        for (var s = 1; s < Slots; s++)
        {
            if (bet[s] > topBet)
            {
                second = topBet;
                topBet = bet[s];
                top = s;
            }
            else if (bet[s] > second)
            {
                second = bet[s];
            }
        }

        // A folded seat's bet still counts as a match, and a tie for the top leaves second equal
        // to topBet. With bets of 500, 300 and 300, the top seat gets 200 back.
        if (top == 0 || topBet == second || folded[top])
        {
            return;
        }

        var back = topBet - second;
        bet[top] -= back;
        // Pots are built from contributions, so the refund must leave this total too.
        contributed[top] -= back;
        stack[top] += back;
        returned[top] += back;
        log.Add(new HandOperation(OperationKind.ReturnUncalled, top, back));
    }

    /// <summary>
    /// Returns true when the hand is over, including when it was already complete, so the caller
    /// must stop there.
    /// </summary>
    private bool FinishIfOneLeft()
    {
        if (IsComplete || SeatsInHand != 1)
        {
            return IsComplete;
        }

        // Does nothing when EndRound has already cleared the bets. With live blinds of 50 and 100
        // and the small blind folded, it returns 50 and leaves a pot of 100.
        ReturnUncalled();
        var winner = 0;
        for (var s = 1; s < Slots; s++)
        {
            if (dealt[s] && !folded[s])
            {
                winner = s;
            }
        }

        var total = Pot;
        Pay(winner, total, 0);
        IsPotSteal = true;
        Complete();
        return true;
    }

    private void Showdown()
    {
        WentToShowdown = true;
        for (int s = NextDealt(setup.ButtonSeat), n = 0; n < setup.Seats.Count; s = NextDealt(s), n++)
        {
            if (folded[s])
            {
                continue;
            }

            var at = DealPositions.HoleOf(s);
            strength[s] = HandEvaluator.Evaluate(
                cards[at].Id, cards[at + 1].Id, board[0].Id, board[1].Id, board[2].Id, board[3].Id, board[4].Id);
            log.Add(new HandOperation(OperationKind.ShowHole, s, First: cards[at], Second: cards[at + 1]));
        }

        // This span views an array that each read of Pots rebuilds. Pay leaves contributions
        // alone, so the amounts hold throughout the loop.
        var potList = Pots;
        Span<int> winners = stackalloc int[Slots];
        for (var p = 0; p < potList.Length; p++)
        {
            var pot = potList[p];
            var best = 0;
            var count = 0;

            // Winners are collected clockwise from the seat left of the button, which is also the order odd chips go in.
            for (int s = NextDealt(setup.ButtonSeat), n = 0; n < setup.Seats.Count; s = NextDealt(s), n++)
            {
                if (!pot.IsEligible(s))
                {
                    continue;
                }

                if (strength[s] > best)
                {
                    best = strength[s];
                    // Drops the weaker winners found so far; the equality test below then records
                    // this seat.
                    count = 0;
                }

                if (strength[s] == best)
                {
                    winners[count++] = s;
                }
            }

            // A pot of 100 with three winners gives a share of 33 and one odd chip, so they
            // receive 34, 33 and 33.
            var share = pot.Amount / count;
            var odd = pot.Amount % count;
            for (var w = 0; w < count; w++)
            {
                Pay(winners[w], share + (w < odd ? 1 : 0), p);
            }
        }

        Complete();
    }

    /// <summary>
    /// The logged pot index is what GetResult later uses to match winners to pots.
    /// </summary>
    private void Pay(int seat, long amount, int pot)
    {
        won[seat] += amount;
        stack[seat] += amount;
        log.Add(new HandOperation(OperationKind.WinPot, seat, amount, Pot: pot));
    }

    private void Complete()
    {
        for (var s = 1; s < Slots; s++)
        {
            // A hand won by folds can end mid-round with bets still standing.
            bet[s] = 0;
        }

        currentBet = 0;
        Actor = 0;
        Phase = HandPhase.Complete;
    }
}
