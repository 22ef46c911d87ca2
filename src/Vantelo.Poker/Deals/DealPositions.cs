namespace Vantelo.Poker.Deals;

/// <summary>Where each card of a recorded deal goes, fixed so that a seat number receives the same cards at any table size.</summary>
/// <remarks>
/// <code>
/// deck position  0, 1   hole cards of seat 1
///                2, 3   hole cards of seat 2
///                ...    (seat n: 2n-2 and 2n-1)
///               16, 17  hole cards of seat 9
///               18-20   flop
///               21      turn
///               22      river
///               23-51   never dealt
/// </code>
/// Burn cards are not needed: the order is uniformly random, so skipping cards would change nothing.
/// </remarks>
public static class DealPositions
{
    /// <summary>Position of the first flop card.</summary>
    public const int Flop = 18;

    /// <summary>Position of the turn card.</summary>
    public const int Turn = 21;

    /// <summary>Position of the river card.</summary>
    public const int River = 22;

    /// <summary>Cards that a hand can use: nine pairs of hole cards and the five community cards.</summary>
    public const int Used = 23;

    /// <summary>Position of the first hole card of a seat (1 to 9); the second follows it.</summary>
    public static int HoleOf(int seatNumber)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(seatNumber, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(seatNumber, SeatIds.MaxSeats);
        return (seatNumber - 1) * 2;
    }
}
