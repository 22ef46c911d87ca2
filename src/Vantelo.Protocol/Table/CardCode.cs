namespace Vantelo.Protocol.Table;

/// <summary>Card codes: the suit letter ("C", "D", "H", "S") followed by the rank ("2"-"9", "T", "J", "Q", "K", "A").</summary>
public static class CardCode
{
    /// <summary>Suit letters in code order.</summary>
    public const string Suits = "CDHS";

    /// <summary>Rank characters from the deuce up to the ace.</summary>
    public const string Ranks = "23456789TJQKA";

    /// <summary>Whether the text is one of the 52 case-sensitive card codes.</summary>
    public static bool IsValid(string? code) =>
        code is { Length: 2 } && Suits.Contains(code[0], StringComparison.Ordinal) && Ranks.Contains(code[1], StringComparison.Ordinal);

    /// <summary>All 52 codes, from "C2" to "SA".</summary>
    public static IEnumerable<string> All()
    {
        foreach (var suit in Suits)
        {
            foreach (var rank in Ranks)
            {
                yield return string.Concat(suit.ToString(), rank.ToString());
            }
        }
    }
}
