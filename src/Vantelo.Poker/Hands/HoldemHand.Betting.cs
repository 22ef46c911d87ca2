namespace Vantelo.Poker.Hands;

/// <summary>Turns, legal actions and their validation.</summary>
public sealed partial class HoldemHand
{
    /// <summary>What the seat to act may do, with its possible-actions code and limits.</summary>
    /// <exception cref="InvalidOperationException">Nobody is to act (the hand is complete).</exception>
    public LegalActions GetLegalActions()
    {
        if (Actor == 0)
        {
            throw new InvalidOperationException("Nobody is to act");
        }

        var seat = Actor;
        var chips = stack[seat];
        var toCall = Math.Max(currentBet - bet[seat], 0);
        if (toCall == 0)
        {
            var least = currentBet == 0 ? setup.BigBlind : lastRaiseSize;
            if (chips <= least)
            {
                return new LegalActions(seat, PossibleActionCodes.CheckAllIn, 0, chips, chips, chips, false);
            }

            var code = currentBet == 0 ? PossibleActionCodes.CheckBet : PossibleActionCodes.CheckRaise;
            return new LegalActions(seat, code, 0, least, chips, chips, false);
        }

        if (chips <= toCall)
        {
            return new LegalActions(seat, PossibleActionCodes.AllIn, chips, chips, chips, chips, false);
        }

        if (!RaiseOpenFor(seat))
        {
            return new LegalActions(seat, PossibleActionCodes.CallAllIn, toCall, toCall, toCall, chips, true);
        }

        var minRaise = toCall + lastRaiseSize;
        return chips <= minRaise
            ? new LegalActions(seat, PossibleActionCodes.CallAllIn, toCall, chips, chips, chips, false)
            : new LegalActions(seat, PossibleActionCodes.CallRaise, toCall, minRaise, chips, chips, false);
    }

    /// <summary>Why <paramref name="seat"/> may not take <paramref name="action"/> now, or <see cref="ActionError.None"/>.</summary>
    public ActionError Validate(int seat, PlayerAction action)
    {
        if (IsComplete)
        {
            return ActionError.HandComplete;
        }

        if (seat != Actor || Actor == 0)
        {
            return ActionError.NotSeatsTurn;
        }

        var legal = GetLegalActions();
        switch (action.Kind)
        {
            case ActionKind.Fold:
            case ActionKind.AllIn:
                return ActionError.None;
            case ActionKind.Check:
                return legal.CanCheck ? ActionError.None : ActionError.CannotCheck;
            case ActionKind.Call:
                return legal.CanCheck ? ActionError.NothingToCall : ActionError.None;
            case ActionKind.Bet:
                return !legal.CanCheck || currentBet != 0 ? ActionError.BetNotAllowed : CheckAmount(action.Amount, legal);
            case ActionKind.Raise:
                if (currentBet == 0 || legal.AllInIsCall || legal.Code == PossibleActionCodes.AllIn)
                {
                    return ActionError.RaiseNotAllowed;
                }

                return CheckAmount(action.Amount, legal);
            default:
                return ActionError.UnknownAction;
        }
    }

    /// <summary>Whether <paramref name="seat"/> may take <paramref name="action"/> now.</summary>
    public bool CanAct(int seat, PlayerAction action) => Validate(seat, action) == ActionError.None;

    /// <summary>Takes the action for the seat to act, then runs the dealer's chores up to the next turn or the end of the hand.</summary>
    /// <exception cref="InvalidOperationException">The action is not allowed; the message names the <see cref="ActionError"/>.</exception>
    public void Act(int seat, PlayerAction action)
    {
        var error = TryAct(seat, action);
        if (error != ActionError.None)
        {
            throw new InvalidOperationException($"Seat {seat} cannot {action.Kind} {action.Amount}: {error}");
        }
    }

    /// <summary>Takes the action when it is allowed; otherwise changes nothing and says why.</summary>
    public ActionError TryAct(int seat, PlayerAction action)
    {
        var error = Validate(seat, action);
        if (error != ActionError.None)
        {
            return error;
        }

        switch (action.Kind)
        {
            case ActionKind.Fold:
                Fold(seat, OperationKind.Fold);
                break;
            case ActionKind.Check:
                acted[seat] = true;
                levelAtAction[seat] = currentBet;
                log.Add(new HandOperation(OperationKind.Check, seat, SeatBet: bet[seat], SeatStack: stack[seat]));
                break;
            case ActionKind.Call:
                Wager(seat, Math.Min(currentBet - bet[seat], stack[seat]), OperationKind.Call);
                break;
            case ActionKind.Bet:
                Wager(seat, action.Amount, action.Amount == stack[seat] ? OperationKind.AllIn : OperationKind.Bet);
                break;
            case ActionKind.Raise:
                Wager(seat, action.Amount, action.Amount == stack[seat] ? OperationKind.AllIn : OperationKind.Raise);
                break;
            default:
                var legal = GetLegalActions();
                if (legal.AllInIsCall)
                {
                    Wager(seat, legal.Call, OperationKind.Call);
                }
                else
                {
                    Wager(seat, stack[seat], OperationKind.AllIn);
                }

                break;
        }

        AfterSeatAction(seat);
        return ActionError.None;
    }

    /// <summary>The turn of <paramref name="seat"/> timed out: it folds and is out of the hand. False when it is not its turn.</summary>
    public bool TimeOut(int seat)
    {
        if (IsComplete || seat != Actor || Actor == 0)
        {
            return false;
        }

        gone[seat] = true;
        Fold(seat, OperationKind.TimeOut);
        AfterSeatAction(seat);
        return true;
    }

    /// <summary>The seat leaves the table mid-hand, at any moment: it folds. False when it is not (or no longer) in the hand.</summary>
    public bool Leave(int seat)
    {
        if (IsComplete || !IsDealt(seat) || folded[seat])
        {
            return false;
        }

        gone[seat] = true;
        Fold(seat, OperationKind.Leave);
        if (seat == Actor)
        {
            AfterSeatAction(seat);
        }
        else if (!FinishIfOneLeft() && Actor != 0 && !NeedsToAct(Actor))
        {
            AfterSeatAction(Actor);
        }

        return true;
    }

    private ActionError CheckAmount(long amount, LegalActions legal)
    {
        if (amount > legal.Stack)
        {
            return ActionError.AmountTooLarge;
        }

        return amount < legal.MinAmount && amount != legal.Stack ? ActionError.AmountTooSmall : ActionError.None;
    }

    private void Fold(int seat, OperationKind kind)
    {
        folded[seat] = true;
        acted[seat] = true;
        log.Add(new HandOperation(kind, seat, SeatBet: bet[seat], SeatStack: stack[seat]));
    }

    private void Wager(int seat, long amount, OperationKind kind)
    {
        PutIn(seat, amount);
        if (bet[seat] > currentBet)
        {
            var increase = bet[seat] - currentBet;
            if (increase >= lastRaiseSize)
            {
                // A full raise reopens the betting for everyone who already acted.
                lastRaiseSize = increase;
                for (var s = 1; s < Slots; s++)
                {
                    acted[s] = false;
                }
            }

            currentBet = bet[seat];
        }

        acted[seat] = true;
        levelAtAction[seat] = currentBet;
        log.Add(new HandOperation(kind, seat, amount, SeatBet: bet[seat], SeatStack: stack[seat]));
    }

    // A seat that already acted may raise again only once the bet has grown by a full raise since then; short all-ins
    // alone do not reopen it. Nor may anyone raise when nobody else has chips left to answer.
    private bool RaiseOpenFor(int seat) =>
        OtherWithChips(seat) && (!acted[seat] || currentBet - levelAtAction[seat] >= lastRaiseSize);

    private bool OtherWithChips(int seat)
    {
        for (var s = 1; s < Slots; s++)
        {
            if (s != seat && dealt[s] && !folded[s] && stack[s] > 0)
            {
                return true;
            }
        }

        return false;
    }

    private bool NeedsToAct(int seat)
    {
        if (!dealt[seat] || folded[seat] || stack[seat] == 0)
        {
            return false;
        }

        if (acted[seat] && bet[seat] >= currentBet)
        {
            return false;
        }

        if (!OtherWithChips(seat))
        {
            // Alone with chips: only a live bet bigger than its own needs an answer.
            var faced = 0L;
            for (var s = 1; s < Slots; s++)
            {
                if (s != seat && dealt[s] && !folded[s])
                {
                    faced = Math.Max(faced, bet[s]);
                }
            }

            return faced > bet[seat];
        }

        return true;
    }

    private void BeginTurns(int first)
    {
        var s = first;
        for (var n = 0; n < setup.Seats.Count; n++, s = NextDealt(s))
        {
            if (NeedsToAct(s))
            {
                Actor = s;
                return;
            }
        }

        Actor = 0;
        EndRound();
    }

    private void AfterSeatAction(int seat)
    {
        if (FinishIfOneLeft())
        {
            return;
        }

        BeginTurns(NextDealt(seat));
    }
}
