namespace Vantelo.Protocol.Rewards;

/// <summary>One achievement of the catalogue: its key, kind, and levels (one-time) or title and chips per occurrence (recurrent).</summary>
public sealed record RewardDefinition(string Key, RewardKind Kind, IReadOnlyList<RewardLevel> Levels, string Title, int AmountPerOccurrence)
{
    /// <summary>The level numbered <paramref name="number"/> (1 first), or null when there is none.</summary>
    public RewardLevel? Level(int number) => number >= 1 && number <= Levels.Count ? Levels[number - 1] : null;
}
