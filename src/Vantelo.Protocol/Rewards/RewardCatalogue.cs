namespace Vantelo.Protocol.Rewards;

/// <summary>Every achievement the game counts and pays, in the order the rewards popup shows them; the server pays from the same table.</summary>
public static class RewardCatalogue
{
    public const string SuperWinner = "super_winner";
    public const string SuperSaver = "super_saver";

    /// <summary>The reward for the best result of a position: a winning score's, or a losing (or even) score's that lost least.</summary>
    public static string TopPlaceOf(double score) => score <= 0 ? SuperSaver : SuperWinner;

    /// <summary>The achievements, in catalogue order.</summary>
    public static IReadOnlyList<RewardDefinition> All { get; } = Build();

    private static readonly Dictionary<string, RewardDefinition> ByKey = All.ToDictionary(r => r.Key, StringComparer.Ordinal);

    /// <summary>The achievement of that key, or null for a key the catalogue does not know.</summary>
    public static RewardDefinition? Find(string? key) => key is not null && ByKey.TryGetValue(key, out var reward) ? reward : null;

    private static List<RewardDefinition> Build()
    {
        var all = new List<RewardDefinition>();
        void Levels(string key, (string Name, string Title)[] levels, int[] needed, int[] amounts) =>
            all.Add(new RewardDefinition(key, RewardKind.OneTime, [.. levels.Select((l, i) => new RewardLevel(l.Name, l.Title, needed[i], amounts[i]))], levels[0].Title, 0));
        void Single(string key, string title, int amount) => Levels(key, [(key, title)], [1], [amount]);
        void Repeat(string key, string title, int amount) => all.Add(new RewardDefinition(key, RewardKind.Recurrent, [], title, amount));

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
        Repeat(SuperWinner, "Super Winner", 100);
        Repeat(SuperSaver, "Super Saver", 100);
        Repeat("no_flop", "No Flop", 5);
        return all;
    }
}
