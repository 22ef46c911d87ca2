namespace Vantelo.Poker.Evaluation;

/// <summary>The nine classes of poker hands, weakest first.</summary>
public enum HandClass : byte
{
    HighCard,
    OnePair,
    TwoPair,
    ThreeOfAKind,
    Straight,
    Flush,
    FullHouse,
    FourOfAKind,
    StraightFlush,
}
