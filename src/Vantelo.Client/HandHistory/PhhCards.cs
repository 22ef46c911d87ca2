using Vantelo.Protocol.Table;

namespace Vantelo.Client.HandHistory;

/// <summary>The card notation of hand-history files: rank, then the suit in lower case ("As", "Td"); "??" for a card not seen.</summary>
/// <remarks>The table's codes put the suit first in upper case ("SA"); only the 52 valid codes convert.</remarks>
public static class PhhCards
{
    public const string UnknownCard = "??";

    /// <summary>Two unknown cards: another player's hole cards that were never shown.</summary>
    public const string UnknownHole = UnknownCard + UnknownCard;

    /// <summary>The file notation of one table card code.</summary>
    /// <exception cref="HandExportException">The code is not one of the 52 card codes.</exception>
    public static string Of(string? code)
    {
        if (!CardCode.IsValid(code))
        {
            throw new HandExportException("the card '" + code + "' is not a card code");
        }
        return string.Concat(code![1].ToString(), char.ToLowerInvariant(code[0]).ToString());
    }

    /// <summary>Several cards written together, as the format joins them ("Jc3d5c").</summary>
    public static string Of(params string?[] codes) => string.Concat(codes.Select(c => Of(c)));
}
