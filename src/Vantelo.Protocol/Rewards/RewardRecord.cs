using System.Globalization;
using Vantelo.Protocol.Players;
using Vantelo.Protocol.Tree;

namespace Vantelo.Protocol.Rewards;

/// <summary>The player's progress on one achievement, `PlayersData/&lt;uid&gt;/Rewards/&lt;key&gt;`, and the keys it holds.</summary>
/// <remarks>
/// The table raises `count` one at a time; a level's `awarded`, the recurrent `awarded_count` and `last_paid` are the
/// server's, written when it pays. Every part is optional on reading: a count raised before the record was created
/// leaves only `count`.
/// </remarks>
public sealed record RewardRecord(long Count, IReadOnlyList<bool> Awarded, long AwardedCount, long LastPaid)
{
    public const string Folder = "Rewards";
    public const string CountKey = "count";
    public const string AwardedKey = "awarded";
    public const string AwardedCountKey = "awarded_count";

    /// <summary>The occurrences the latest recurrent collection paid for, so a retry can issue that batch's credit again.</summary>
    public const string LastPaidKey = "last_paid";

    public const string LevelPrefix = "level";

    public static string FolderOf(string uid) => $"{PlayerPaths.PlayersData}/{uid}/{Folder}";

    public static string PathOf(string uid, string reward) => $"{FolderOf(uid)}/{reward}";

    /// <summary>"level" and the level's number, 1 first.</summary>
    public static string LevelKey(int number) => LevelPrefix + number.ToString(CultureInfo.InvariantCulture);

    /// <summary>The number of a level key ("level2" is 2), or 0 when the text is not one.</summary>
    public static int LevelNumber(string? levelKey) =>
        levelKey is { Length: > 5 } && levelKey.StartsWith(LevelPrefix, StringComparison.Ordinal)
        && int.TryParse(levelKey.AsSpan(LevelPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 0;

    /// <summary>The record as stored for <paramref name="reward"/>; missing parts read as 0 and not awarded.</summary>
    public static RewardRecord Read(TreeValue? record, RewardDefinition reward)
    {
        ArgumentNullException.ThrowIfNull(reward);
        var awarded = new bool[reward.Levels.Count];
        for (var i = 0; i < awarded.Length; i++)
        {
            awarded[i] = record?.Child(LevelKey(i + 1))?.Child(AwardedKey) is { Kind: TreeKind.Bool, Bool: true };
        }

        return new RewardRecord(Whole(record?.Child(CountKey)), awarded, Whole(record?.Child(AwardedCountKey)), Whole(record?.Child(LastPaidKey)));
    }

    /// <summary>A stored whole number: integers as they are, floating point ones cut, anything else 0.</summary>
    public static long Whole(TreeValue? value) => value switch
    {
        { Kind: TreeKind.Long } v => v.Long,
        { Kind: TreeKind.Double } v when double.IsFinite(v.Double) => (long)v.Double,
        _ => 0,
    };

    /// <summary>The record a player starts with: count 0 and nothing collected.</summary>
    public static TreeValue Initial(RewardDefinition reward)
    {
        ArgumentNullException.ThrowIfNull(reward);
        var children = new List<KeyValuePair<string, TreeValue?>> { new(CountKey, TreeValue.Of(0L)) };
        if (reward.Kind == RewardKind.Recurrent)
        {
            children.Add(new(AwardedCountKey, TreeValue.Of(0L)));
        }
        for (var i = 1; i <= reward.Levels.Count; i++)
        {
            children.Add(new(LevelKey(i), TreeValue.Map((AwardedKey, TreeValue.False))));
        }
        return TreeValue.Map(children)!;
    }

    /// <summary><paramref name="stored"/> with every part of the initial record it lacks added; what it holds is kept.</summary>
    public static TreeValue CompleteOver(TreeValue? stored, RewardDefinition reward)
    {
        var initial = Initial(reward);
        if (stored is not { IsMap: true })
        {
            return initial;
        }
        var merged = stored;
        foreach (var (key, value) in initial.Children)
        {
            if (stored.Child(key) is null)
            {
                merged = TreeValue.SetAt(merged, TreePath.Root.Child(key), value)!;
            }
        }
        return merged;
    }
}
