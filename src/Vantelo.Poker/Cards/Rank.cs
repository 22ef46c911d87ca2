namespace Vantelo.Poker.Cards;

/// <summary>Card ranks from the deuce (0) up to the ace (12).</summary>
public enum Rank : byte
{
    Two,
    Three,
    Four,
    Five,
    Six,
    Seven,
    Eight,
    Nine,
    Ten,
    Jack,
    Queen,
    King,
    Ace,
}
