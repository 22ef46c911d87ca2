namespace Vantelo.Poker.Cards;

/// <summary>A seat's two private cards, in the order they were dealt.</summary>
public readonly record struct HoleCards(Card First, Card Second)
{
    /// <summary>Whether both cards share a rank.</summary>
    public bool IsPair => First.Rank == Second.Rank;

    /// <summary>Whether both cards share a suit.</summary>
    public bool IsSuited => First.Suit == Second.Suit;

    /// <summary>Whether both cards have the given rank.</summary>
    public bool IsPairOf(Rank rank) => First.Rank == rank && Second.Rank == rank;

    /// <summary>Whether either card is the given one.</summary>
    public bool Contains(Card card) => First == card || Second == card;

    /// <summary>The two codes separated by a space.</summary>
    public override string ToString() => $"{First.Code} {Second.Code}";
}
