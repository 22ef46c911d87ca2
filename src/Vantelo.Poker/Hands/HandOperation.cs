using Vantelo.Poker.Cards;

namespace Vantelo.Poker.Hands;

/// <summary>One immutable entry of a hand log; the hand is the result of its operations in order.</summary>
/// <remarks>
/// Seat operations (<see cref="IsSeatAction"/>) are what players did; the others are dealt, posted and paid by the hand
/// itself, so replaying the seat operations on the same setup and deal reproduces the whole log.
/// Seat actions and blinds also record the seat's bet in front of it and its stack right after them
/// (<see cref="SeatBet"/>, <see cref="SeatStack"/>), before any later chore moves the bets into the pot.
/// </remarks>
public readonly record struct HandOperation(
    OperationKind Kind,
    int Seat = 0,
    long Amount = 0,
    Card First = default,
    Card Second = default,
    Card Third = default,
    int Pot = 0,
    long SeatBet = 0,
    long SeatStack = 0)
{
    /// <summary>Whether a player decided this operation (an action, a time-out or leaving).</summary>
    public bool IsSeatAction => Kind is >= OperationKind.Fold and <= OperationKind.Leave;
}
