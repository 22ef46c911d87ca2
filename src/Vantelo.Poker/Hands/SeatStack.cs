namespace Vantelo.Poker.Hands;

/// <summary>A seat taking part in a hand and the chips it starts with.</summary>
public readonly record struct SeatStack(int Seat, long Stack);
