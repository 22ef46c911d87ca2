namespace Vantelo.GameServer.Challenges;

/// <summary>The house's pros, so every installation has pros to challenge and pro hands to practise on from the first day.</summary>
/// <remarks>
/// Their ids hold a character that account ids never do, so no person can ever sign in as one of them, and their
/// nicknames use letters that generated nicknames never start with.
/// </remarks>
public static class HousePros
{
    public const string UidPrefix = "house-";

    public static IReadOnlyList<HousePro> All { get; } =
    [
        new(UidPrefix + "marlow", "MarlowTheShark", "Marlow Vance"),
        new(UidPrefix + "odette", "OdetteNoLimit", "Odette Reyes"),
        new(UidPrefix + "tobias", "TobiasRiver", "Tobias Lindqvist"),
        new(UidPrefix + "yara", "YaraAllIn", "Yara Okafor"),
    ];

    public static bool IsHouse(string uid) => uid.StartsWith(UidPrefix, StringComparison.Ordinal) && All.Any(p => p.Uid == uid);

    public static HousePro? Find(string uid) => All.FirstOrDefault(p => p.Uid == uid);
}
