namespace Vantelo.GameServer.ProHands;

/// <summary>A hand of a practice pool: its id, the pro who played it and his score there.</summary>
public sealed record PoolHand(string HandId, string Pro, double Score);
