using System.Globalization;
using Vantelo.Protocol.Chips;

namespace Vantelo.Protocol.Rewards;

/// <summary>The ids of the credits that pay achievements: each names what it pays for, so it can be issued only once.</summary>
public static class RewardCredits
{
    /// <summary>One level of a one-time achievement: "reward-play_hands-level2".</summary>
    public static string LevelId(string reward, int level) => $"{CreditRecord.Reward}-{reward}-{RewardRecord.LevelKey(level)}";

    /// <summary>A batch of recurrent occurrences, named by the total collected once it is paid: "reward-no_flop-7".</summary>
    /// <remarks>That total only grows, so each batch has an id of its own.</remarks>
    public static string BatchId(string reward, long collectedThrough) =>
        $"{CreditRecord.Reward}-{reward}-{collectedThrough.ToString(CultureInfo.InvariantCulture)}";
}
