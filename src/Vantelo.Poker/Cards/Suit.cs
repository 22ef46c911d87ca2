namespace Vantelo.Poker.Cards;

/// <summary>Card suits in the order of their code letters "C", "D", "H", "S".</summary>
public enum Suit : byte
{
    Clubs,
    Diamonds,
    Hearts,
    Spades,
}
