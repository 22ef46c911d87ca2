using System.Globalization;
using Vantelo.Protocol.Tree;

namespace Vantelo.Protocol.Chips;

/// <summary>The stored form of a chip amount (a balance or a credit): the "0.##" text of a number from 0 to <see cref="Cap"/>.</summary>
/// <remarks>
/// Amounts are compared and added as whole hundredths ("cents") in 64-bit integers, so the access rules and the
/// ledger never meet a floating point rounding. Only the canonical text counts: "5000", "1234.5", "12.35"; never
/// "5000.00", ".5", "-0", "1e3", " 5" or "NaN".
/// </remarks>
public static class ChipText
{
    public const string Format = "0.##";

    /// <summary>The most chips a balance may hold: one billion. A credit that would pass it cannot be claimed.</summary>
    public const long Cap = 1_000_000_000;

    /// <summary><see cref="Cap"/> in hundredths.</summary>
    public const long CapCents = Cap * 100;

    /// <summary>The balance a new account starts with (5000 chips), in hundredths.</summary>
    public const long StartingCents = 500_000;

    // "1000000000.99" is the longest text within the cap.
    private const int MaxLength = 13;

    /// <summary>The canonical text of <paramref name="cents"/> hundredths.</summary>
    public static string Of(long cents) => (cents / 100m).ToString(Format, CultureInfo.InvariantCulture);

    /// <summary>The amount in hundredths when <paramref name="text"/> is a canonical amount within the cap.</summary>
    public static bool TryParse(string? text, out long cents)
    {
        cents = 0;
        if (string.IsNullOrEmpty(text) || text.Length > MaxLength
            || !decimal.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var value)
            || value > Cap)
        {
            return false;
        }

        var scaled = value * 100;
        if (scaled != decimal.Truncate(scaled) || !string.Equals(value.ToString(Format, CultureInfo.InvariantCulture), text, StringComparison.Ordinal))
        {
            return false;
        }

        cents = (long)scaled;
        return true;
    }

    /// <summary>The amount in hundredths of a stored text value; null for anything else.</summary>
    public static long? CentsOf(TreeValue? value) =>
        value is { Kind: TreeKind.Text } && TryParse(value.Text, out var cents) ? cents : null;

    /// <summary>Hundredths from a chip amount that arrived as a number (a table's win, a catalogue's price).</summary>
    public static long CentsOf(double chips) => (long)Math.Round(chips * 100, MidpointRounding.AwayFromZero);
}
