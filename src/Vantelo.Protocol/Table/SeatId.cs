namespace Vantelo.Protocol.Table;

/// <summary>Seat ids "s1" to "s9": the text "s" followed by a single-digit seat number.</summary>
public static class SeatId
{
    /// <summary>The largest table has nine seats, so a seat number is always one digit.</summary>
    public const int MaxSeats = 9;

    private const string Prefix = "s";

    private static readonly string[] ids = ["s1", "s2", "s3", "s4", "s5", "s6", "s7", "s8", "s9"];

    /// <summary>The seat id of seat number <paramref name="number"/> (1 to 9).</summary>
    public static string Of(int number)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(number, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(number, MaxSeats);
        return ids[number - 1];
    }

    /// <summary>The seat number of a seat id, or 0 when the text is not a seat id.</summary>
    public static int NumberOf(string? seat)
    {
        if (seat is null || seat.Length != 2 || !seat.StartsWith(Prefix, StringComparison.Ordinal))
        {
            return 0;
        }

        var digit = seat[1];
        return digit is >= '1' and <= '9' ? digit - '0' : 0;
    }

    /// <summary>Whether <paramref name="seat"/> names a seat of a table with <paramref name="tableSize"/> seats.</summary>
    public static bool IsValid(string? seat, int tableSize)
    {
        var number = NumberOf(seat);
        return number >= 1 && number <= tableSize;
    }
}
