using System.Numerics;

namespace Vantelo.Poker.Pots;

/// <summary>A main or side pot: its chips and the seats that can win it (bit n set for seat n).</summary>
public readonly record struct Pot(long Amount, int EligibleSeats)
{
    /// <summary>Whether a seat can win this pot.</summary>
    public bool IsEligible(int seat) => (EligibleSeats & (1 << seat)) != 0;

    /// <summary>Number of seats that can win it.</summary>
    public int EligibleCount => BitOperations.PopCount((uint)EligibleSeats);
}
