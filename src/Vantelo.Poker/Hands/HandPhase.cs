namespace Vantelo.Poker.Hands;

/// <summary>The betting round a hand is in, or that it is over.</summary>
public enum HandPhase : byte
{
    Preflop,
    Flop,
    Turn,
    River,
    Complete,
}
