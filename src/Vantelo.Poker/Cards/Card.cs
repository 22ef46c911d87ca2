using System.Diagnostics.CodeAnalysis;

namespace Vantelo.Poker.Cards;

/// <summary>One of the 52 cards, identified by a small integer id and written as a two-character code.</summary>
/// <remarks>
/// The card layout, used by every table in this library:
/// <code>
/// id   = 4 * rank + suit          (0 .. 51)
/// rank = Two 0, Three 1, ... Ten 8, Jack 9, Queen 10, King 11, Ace 12
/// suit = Clubs 0, Diamonds 1, Hearts 2, Spades 3
/// code = suit letter "C" "D" "H" "S", then rank "2".."9" "T" "J" "Q" "K" "A"   ("C2" .. "SA", case-sensitive)
/// </code>
/// So id 0 is "C2", id 3 is "S2", id 48 is "CA" and id 51 is "SA".
/// </remarks>
public readonly record struct Card : IComparable<Card>
{
    /// <summary>Number of cards in a deck.</summary>
    public const int Count = 52;

    /// <summary>Suit letters in suit order.</summary>
    public const string SuitLetters = "CDHS";

    /// <summary>Rank characters from the deuce up to the ace.</summary>
    public const string RankLetters = "23456789TJQKA";

    private static readonly string[] codes = BuildCodes();

    /// <summary>Creates the card with the given id (0 to 51).</summary>
    public Card(int id)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(id);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(id, Count);
        Id = (byte)id;
    }

    /// <summary>Creates the card of a rank and suit.</summary>
    public Card(Rank rank, Suit suit)
        : this(((int)rank * 4) + (int)suit)
    {
    }

    /// <summary>The card id, 4 × rank + suit.</summary>
    public byte Id { get; }

    /// <summary>The card's rank.</summary>
    public Rank Rank => (Rank)(Id >> 2);

    /// <summary>The card's suit.</summary>
    public Suit Suit => (Suit)(Id & 3);

    /// <summary>The two-character code, for example "SA" or "HT".</summary>
    public string Code => codes[Id];

    /// <summary>All 52 cards in id order.</summary>
    public static IReadOnlyList<Card> All { get; } = Enumerable.Range(0, Count).Select(i => new Card(i)).ToArray();

    /// <summary>Parses a card code; anything but the 52 case-sensitive codes is rejected.</summary>
    /// <exception cref="FormatException">The text is not a card code.</exception>
    public static Card Parse(string? code) =>
        TryParse(code, out var card)
            ? card
            : throw new FormatException($"\"{code}\" is not a card code: expected a suit letter C, D, H or S followed by a rank 2-9, T, J, Q, K or A");

    /// <summary>Parses a card code without throwing.</summary>
    public static bool TryParse([NotNullWhen(true)] string? code, out Card card)
    {
        card = default;
        if (code is null)
        {
            return false;
        }

        return TryParse(code.AsSpan(), out card);
    }

    /// <summary>Parses the two characters of a card code without throwing.</summary>
    public static bool TryParse(ReadOnlySpan<char> code, out Card card)
    {
        card = default;
        if (code.Length != 2)
        {
            return false;
        }

        var suit = SuitLetters.IndexOf(code[0], StringComparison.Ordinal);
        var rank = RankLetters.IndexOf(code[1], StringComparison.Ordinal);
        if (suit < 0 || rank < 0)
        {
            return false;
        }

        card = new Card((rank * 4) + suit);
        return true;
    }

    /// <summary>Orders cards by id, which is by rank, then suit.</summary>
    public int CompareTo(Card other) => Id.CompareTo(other.Id);

    /// <summary>The card code.</summary>
    public override string ToString() => Code;

    private static string[] BuildCodes()
    {
        var result = new string[Count];
        for (var id = 0; id < Count; id++)
        {
            result[id] = string.Concat(SuitLetters[id & 3].ToString(), RankLetters[id >> 2].ToString());
        }

        return result;
    }
}
