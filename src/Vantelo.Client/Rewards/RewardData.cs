/*
 * Holds the achievement catalogue in memory as loosely typed maps, built once when the class is
 * first used and rebuilt on request. Three local helpers inside the builder give entries their
 * shape: levelled, single-step and repeatable. Readers have to look at an entry's type before
 * picking fields, because one-time and recurrent entries carry different keys and value types. The
 * catalogue is shared mutable state, and a rebuild swaps in new objects, so an entry fetched
 * earlier no longer belongs to it.
 */
namespace Vantelo.Client.Rewards;

/// <summary>The built-in catalogue of every achievement: its kind, levels, titles, counts needed and chips paid.</summary>
/// <remarks>Entries are string-keyed maps; their "count" (and "awarded_count" of recurrent rewards) change at run time with the player's progress.</remarks>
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

    public const string SuperWinner = "super_winner";
    public const string SuperSaver = "super_saver";

    /// <summary>Reward key to entry, in catalogue order (the order the rewards popup walks).</summary>
    public static OrderedDictionary<string, Dictionary<string, object>> rewardsData = Build();

    /// <summary>Rebuilds the catalogue with every count at 0, for tests.</summary>
    public static void Reset() => rewardsData = Build();

    /// <summary>The entry's type text, or null for an unknown key.</summary>
    public static string? TypeOf(string rewardName) =>
        rewardsData.TryGetValue(rewardName, out var entry) && entry.TryGetValue(TypeKey, out var type) ? type as string : null;

    /// <summary>
    /// Creates new maps and arrays on every call, so progress written into an old catalogue does
    /// not carry over.
    /// </summary>
    private static OrderedDictionary<string, Dictionary<string, object>> Build()
    {
        var data = new OrderedDictionary<string, Dictionary<string, object>>(StringComparer.Ordinal);
        // The names, titles, needed counts and amounts are parallel arrays matched by index, and
        // nothing checks that their lengths agree. The count is boxed as a long while the needed
        // counts are ints, so unboxing must use those exact types. Add throws on a repeated key.
        void Levels(string key, (string Name, string Title)[] levels, int[] needed, int[] amounts) =>
            data.Add(key, new Dictionary<string, object>(StringComparer.Ordinal)
            {
                [CountKey] = 0L,
                [TypeKey] = OneTime,
                [LevelNamesKey] = levels.Select(l => l.Name).ToArray(),
                [RewardTitlesKey] = levels.Select(l => l.Title).ToArray(),
                [CountNeededKey] = needed,
                [RewardAmountKey] = amounts,
            });
        // A one-level entry whose level name is the key itself, still stored as arrays of length
        // one so it reads like any other one-time entry.
        void Single(string key, string title, int amount) => Levels(key, [(key, title)], [1], [amount]);
        // Has no level names or needed counts; it carries a second counter, awarded_count, beside
        // count.
        void Repeat(string key, string title, int amount) =>
            data.Add(key, new Dictionary<string, object>(StringComparer.Ordinal)
            {
                [CountKey] = 0L,
                [AwardedCountKey] = 0L,
                [TypeKey] = Recurrent,
                [RewardTitleKey] = title,
                [RewardAmountKey] = amount,
            });

        // Index 1 of each array belongs together: "grinder" is titled "Grinder", needs 50 and pays
        // 500.
        Levels("play_hands", [("rookie", "Rookie"), ("grinder", "Grinder"), ("rounder", "Rounder"), ("master", "Master")], [10, 50, 100, 500], [100, 500, 1000, 5000]);
        Levels(
            "win_hands",
            [("vantelo_pro", "Vantelo Pro"), ("the_winner_way", "The Winner Way"), ("vantelo_master", "Vantelo Master"), ("winner_winner_chicken_dinner", "Winner Winner Chicken Dinner")],
            [10, 50, 100, 500],
            [50, 100, 300, 1000]);
        Single("basic_win", "Basic Win", 50);
        Single("twin_win", "Twin Win", 100);
        Single("three_of_a_kind", "Three of a Kind", 100);
        Single("straight_cash", "Straight Cash", 200);
        Single("flush_that", "Flush That", 250);
        Single("full_house", "Full House", 300);
        Single("poker_win", "Poker Win", 500);
        Single("straight_flush_mastery", "Straight Flush Mastery", 1000);
        Single("royal_flush", "Royal Flush", 1500);
        Levels("bluffer", [("small_bluffer", "Small Bluffer"), ("serial_bluffer", "Serial Bluffer"), ("bluff_master", "Bluff Master"), ("mind_reader", "Mind Reader")], [5, 10, 50, 100], [100, 150, 500, 1000]);
        Levels("aces", [("easy_win", "Easy Win"), ("aces_collector", "Aces Collector"), ("lucky_run", "Lucky Run")], [5, 10, 50], [50, 100, 500]);
        Single("bad_luck", "Bad Luck", 50);
        Single("kings_no_good", "Kings No Good", 50);
        Single("whipping_queens", "Whipping Queens", 50);
        Single("black_jacks", "The Black Jacks", 50);
        // The recurrent entries come last, and the order of these calls is the catalogue order, so
        // a new entry's position matters.
        Repeat(SuperWinner, "Super Winner", 100);
        Repeat(SuperSaver, "Super Saver", 100);
        Repeat("no_flop", "No Flop", 5);
        return data;
    }
}
