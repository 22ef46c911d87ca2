using Vantelo.Protocol.Rewards;

namespace Vantelo.Client.Rewards;

/// <summary>The built-in catalogue of every achievement as the client keeps it: its kind, levels, titles, counts needed and chips paid.</summary>
/// <remarks>
/// Built from <see cref="RewardCatalogue"/>, the table the server pays from. Entries are string-keyed maps; their
/// "count" (and "awarded_count" of recurrent rewards) change at run time with the player's progress.
/// </remarks>
public static class RewardData
{
    public const string OneTime = "one-time";
    public const string Recurrent = "recurrent";

    /// <summary>
    /// RewardService also uses this text as the last segment of the database path, so changing it
    /// would move where progress is stored.
    /// </summary>
    public const string CountKey = "count";
    public const string AwardedCountKey = "awarded_count";
    public const string TypeKey = "type";
    public const string LevelNamesKey = "level_names";
    /// <summary>
    /// Plural key of one-time entries, holding a string array; recurrent entries use the singular
    /// key below with one string.
    /// </summary>
    public const string RewardTitlesKey = "reward_titles";
    public const string RewardTitleKey = "reward_title";
    public const string CountNeededKey = "count_needed";
    /// <summary>
    /// Holds an int array with one amount per level in one-time entries, but a plain int in
    /// recurrent ones, so a cast has to follow the type.
    /// </summary>
    public const string RewardAmountKey = "reward_amount";

    public const string SuperWinner = RewardCatalogue.SuperWinner;
    public const string SuperSaver = RewardCatalogue.SuperSaver;

    /// <summary>Reward key to entry, in catalogue order (the order the rewards popup walks).</summary>
    public static OrderedDictionary<string, Dictionary<string, object>> rewardsData = Build();

    /// <summary>Rebuilds the catalogue with every count at 0, for tests.</summary>
    public static void Reset() => rewardsData = Build();

    /// <summary>The entry's type text, or null for an unknown key.</summary>
    public static string? TypeOf(string rewardName) =>
        rewardsData.TryGetValue(rewardName, out var entry) && entry.TryGetValue(TypeKey, out var type) ? type as string : null;

    private static OrderedDictionary<string, Dictionary<string, object>> Build()
    {
        var data = new OrderedDictionary<string, Dictionary<string, object>>(StringComparer.Ordinal);
        foreach (var reward in RewardCatalogue.All)
        {
            data.Add(reward.Key, reward.Kind == RewardKind.OneTime
                ? new Dictionary<string, object>(StringComparer.Ordinal)
                {
                    [CountKey] = 0L,
                    [TypeKey] = OneTime,
                    [LevelNamesKey] = reward.Levels.Select(l => l.Name).ToArray(),
                    [RewardTitlesKey] = reward.Levels.Select(l => l.Title).ToArray(),
                    [CountNeededKey] = reward.Levels.Select(l => l.CountNeeded).ToArray(),
                    [RewardAmountKey] = reward.Levels.Select(l => l.Amount).ToArray(),
                }
                : new Dictionary<string, object>(StringComparer.Ordinal)
                {
                    [CountKey] = 0L,
                    [AwardedCountKey] = 0L,
                    [TypeKey] = Recurrent,
                    [RewardTitleKey] = reward.Title,
                    [RewardAmountKey] = reward.AmountPerOccurrence,
                });
        }
        return data;
    }
}
