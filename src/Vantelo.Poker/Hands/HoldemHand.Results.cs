using Vantelo.Poker.Evaluation;

namespace Vantelo.Poker.Hands;

/// <summary>The outcome of a finished hand and replaying a hand from its log.</summary>
public sealed partial class HoldemHand
{
    /// <summary>The outcome, with the best five cards and their description for every seat that showed.</summary>
    /// <exception cref="InvalidOperationException">The hand is not complete.</exception>
    public HandResult GetResult()
    {
        if (!IsComplete)
        {
            throw new InvalidOperationException("The hand is not complete");
        }

        var seats = new List<SeatResult>(setup.Seats.Count);
        for (var s = 1; s < Slots; s++)
        {
            if (!dealt[s])
            {
                continue;
            }

            var hole = HoleOf(s);
            var showed = WentToShowdown && !folded[s];
            var best = showed ? BestHand.Find(hole, Board) : null;
            seats.Add(new SeatResult(s, hole, startStack[s], contributed[s], won[s], returned[s], stack[s], folded[s], gone[s], showed, best));
        }

        var potResults = new List<PotResult>();
        if (IsPotSteal)
        {
            var winner = seats.First(r => !r.Folded).Seat;
            potResults.Add(new PotResult(won[winner], [winner], [winner]));
        }
        else
        {
            var potList = Pots;
            for (var p = 0; p < potList.Length; p++)
            {
                var eligible = new List<int>();
                for (var s = 1; s < Slots; s++)
                {
                    if (potList[p].IsEligible(s))
                    {
                        eligible.Add(s);
                    }
                }

                var winners = log.Where(o => o.Kind == OperationKind.WinPot && o.Pot == p).Select(o => o.Seat).ToArray();
                potResults.Add(new PotResult(potList[p].Amount, eligible, winners));
            }
        }

        return new HandResult(HandId, IsPotSteal, Board.ToArray(), seats, potResults);
    }

    /// <summary>Plays the seat operations of a log again on the same setup and deck; the dealer's steps follow by themselves.</summary>
    /// <exception cref="InvalidOperationException">An operation is not legal where it stands in the log.</exception>
    public static HoldemHand Replay(HandSetup setup, ReadOnlySpan<Cards.Card> deck, IEnumerable<HandOperation> operations)
    {
        ArgumentNullException.ThrowIfNull(operations);
        var hand = new HoldemHand();
        hand.Reset(setup, deck);
        foreach (var operation in operations)
        {
            hand.Apply(operation);
        }

        return hand;
    }

    /// <summary>Applies one logged seat operation; the dealer's operations are skipped, since the hand makes them itself.</summary>
    /// <exception cref="InvalidOperationException">The operation is not legal now.</exception>
    public void Apply(HandOperation operation)
    {
        switch (operation.Kind)
        {
            case OperationKind.Fold:
                Act(operation.Seat, PlayerAction.Fold);
                break;
            case OperationKind.Check:
                Act(operation.Seat, PlayerAction.Check);
                break;
            case OperationKind.Call:
                Act(operation.Seat, PlayerAction.Call);
                break;
            case OperationKind.Bet:
                Act(operation.Seat, PlayerAction.Bet(operation.Amount));
                break;
            case OperationKind.Raise:
                Act(operation.Seat, PlayerAction.Raise(operation.Amount));
                break;
            case OperationKind.AllIn:
                Act(operation.Seat, PlayerAction.AllIn);
                break;
            case OperationKind.TimeOut:
                if (!TimeOut(operation.Seat))
                {
                    throw new InvalidOperationException($"Seat {operation.Seat} cannot time out now");
                }

                break;
            case OperationKind.Leave:
                if (!Leave(operation.Seat))
                {
                    throw new InvalidOperationException($"Seat {operation.Seat} cannot leave now");
                }

                break;
        }
    }
}
