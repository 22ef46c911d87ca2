namespace Vantelo.Protocol.Rewards;

/// <summary>How an achievement pays: once per level reached, or for every occurrence.</summary>
public enum RewardKind
{
    OneTime,
    Recurrent,
}
