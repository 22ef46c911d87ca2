namespace Vantelo.Protocol.Rewards;

/// <summary>The function that pays an achievement, `collectReward`, and the keys of its request and reply.</summary>
/// <remarks>
/// Request {"reward": key, "level": "level2"} (no level for a recurrent achievement); reply {"result": "success",
/// "credit": id, "amount": "0.##" text} naming the credit to claim. Calling it again answers the same credit.
/// </remarks>
public static class RewardFunctionKeys
{
    public const string CollectReward = "collectReward";
    public const string Reward = "reward";
    public const string Level = "level";
    public const string Result = "result";
    public const string Success = "success";
    public const string Credit = "credit";
    public const string Amount = "amount";
}
