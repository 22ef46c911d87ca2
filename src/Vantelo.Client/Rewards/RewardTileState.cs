namespace Vantelo.Client.Rewards;

/// <summary>What a reward tile shows: not reached, reached and waiting to be collected, or collected.</summary>
public enum RewardTileState
{
    Locked,
    Collectable,
    Collected,
}
