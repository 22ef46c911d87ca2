namespace Vantelo.Poker.Hands;

/// <summary>A paid pot: its chips, who could win it and who did (clockwise from the button's left, the odd-chip order).</summary>
public sealed record PotResult(long Amount, IReadOnlyList<int> EligibleSeats, IReadOnlyList<int> Winners);
