namespace Vantelo.Poker.Deals;

/// <summary>Seat ids "s1" to "s9" and the <c>handSeatID</c> key of one position of a recorded deal.</summary>
public static class SeatIds
{
    /// <summary>Seats at the largest table.</summary>
    public const int MaxSeats = 9;

    /// <summary>The letter before the seat number.</summary>
    public const string Prefix = "s";

    private static readonly string[] ids = ["s1", "s2", "s3", "s4", "s5", "s6", "s7", "s8", "s9"];

    /// <summary>The seat id of seat number 1 to 9.</summary>
    public static string Of(int seatNumber)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(seatNumber, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(seatNumber, MaxSeats);
        return ids[seatNumber - 1];
    }

    /// <summary>The seat number of a seat id, or 0 when the text is not one.</summary>
    public static int NumberOf(string? seatId) =>
        seatId is { Length: 2 } && seatId[0] == 's' && seatId[1] is >= '1' and <= '9' ? seatId[1] - '0' : 0;

    /// <summary>The hand id followed directly by the seat id, for example "h123s4".</summary>
    public static string HandSeatId(string handId, int seatNumber)
    {
        ArgumentException.ThrowIfNullOrEmpty(handId);
        return string.Concat(handId, Of(seatNumber));
    }
}
