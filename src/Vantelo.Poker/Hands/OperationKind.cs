namespace Vantelo.Poker.Hands;

/// <summary>The kinds of entries of a hand log: seat actions, and the dealer's chores that follow from them.</summary>
public enum OperationKind : byte
{
    /// <summary>Dealer: a seat posts the small blind (<see cref="HandOperation.Amount"/> chips, less when short).</summary>
    PostSmallBlind,

    /// <summary>Dealer: a seat posts the big blind.</summary>
    PostBigBlind,

    /// <summary>Dealer: a seat receives its two hole cards.</summary>
    DealHole,

    /// <summary>Seat: folds.</summary>
    Fold,

    /// <summary>Seat: checks.</summary>
    Check,

    /// <summary>Seat: calls, putting in <see cref="HandOperation.Amount"/>.</summary>
    Call,

    /// <summary>Seat: bets, putting in <see cref="HandOperation.Amount"/>.</summary>
    Bet,

    /// <summary>Seat: raises, putting in <see cref="HandOperation.Amount"/> (its call included).</summary>
    Raise,

    /// <summary>Seat: goes all in, putting in <see cref="HandOperation.Amount"/>.</summary>
    AllIn,

    /// <summary>Seat: its turn timed out; it folds and leaves the hand.</summary>
    TimeOut,

    /// <summary>Seat: leaves the table mid-hand, at any moment; it folds.</summary>
    Leave,

    /// <summary>Dealer: the part of a bet nobody matched goes back to the seat.</summary>
    ReturnUncalled,

    /// <summary>Dealer: the three flop cards.</summary>
    DealFlop,

    /// <summary>Dealer: the turn card.</summary>
    DealTurn,

    /// <summary>Dealer: the river card.</summary>
    DealRiver,

    /// <summary>Dealer: a seat's hole cards are shown at the showdown.</summary>
    ShowHole,

    /// <summary>Dealer: a seat takes <see cref="HandOperation.Amount"/> of pot <see cref="HandOperation.Pot"/>.</summary>
    WinPot,
}
