namespace Vantelo.Poker.Hands;

/// <summary>Who plays a hand: the seats with their stacks, the button and the blinds.</summary>
/// <remarks>Two to nine seats with chips, numbered 1 to <see cref="TableSize"/>; the button is one of them.</remarks>
public sealed record HandSetup(int TableSize, int ButtonSeat, long SmallBlind, long BigBlind, IReadOnlyList<SeatStack> Seats)
{
    /// <summary>The same stack for every listed seat.</summary>
    public static HandSetup Uniform(int tableSize, int buttonSeat, long smallBlind, long bigBlind, long stack, IEnumerable<int> seats) =>
        new(tableSize, buttonSeat, smallBlind, bigBlind, seats.Select(s => new SeatStack(s, stack)).ToArray());

    /// <summary>Every seat of the table with the same stack.</summary>
    public static HandSetup Full(int tableSize, int buttonSeat, long smallBlind, long bigBlind, long stack) =>
        Uniform(tableSize, buttonSeat, smallBlind, bigBlind, stack, Enumerable.Range(1, tableSize));

    /// <summary>The reason the setup cannot start a hand, or null when it can.</summary>
    public string? Problem()
    {
        if (TableSize is < 2 or > 9)
        {
            return $"A table has 2 to 9 seats, not {TableSize}";
        }

        if (SmallBlind <= 0 || BigBlind < SmallBlind)
        {
            return $"Blinds {SmallBlind}/{BigBlind} are not positive and ascending";
        }

        if (Seats.Count < 2)
        {
            return "A hand needs at least two seats";
        }

        var seen = 0;
        for (var i = 0; i < Seats.Count; i++)
        {
            var seat = Seats[i];
            if (seat.Seat < 1 || seat.Seat > TableSize)
            {
                return $"Seat {seat.Seat} is not a seat of a {TableSize}-seat table";
            }

            if ((seen & (1 << seat.Seat)) != 0)
            {
                return $"Seat {seat.Seat} is listed twice";
            }

            if (seat.Stack <= 0)
            {
                return $"Seat {seat.Seat} has no chips";
            }

            seen |= 1 << seat.Seat;
        }

        return (seen & (1 << ButtonSeat)) == 0 ? $"The button seat {ButtonSeat} is not playing" : null;
    }
}
