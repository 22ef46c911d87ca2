namespace Vantelo.Protocol.Rewards;

/// <summary>One level of a one-time achievement: its machine name, title, the count it unlocks at and the chips it pays.</summary>
public sealed record RewardLevel(string Name, string Title, int CountNeeded, int Amount);
