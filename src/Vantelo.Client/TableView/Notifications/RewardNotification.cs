/*
 * Decides whether a new count earns a reward level and fills the banner with that level's badge
 * and title. The two steps share the static catalogue RewardData.rewardsData: CheckRewardAwarded
 * stores the count there, and SetRewardNotification reads it back to find the level. Call them in
 * that order for the same reward, because the second takes no count of its own. BadgeNames ties
 * the level index to a badge name, and Badges ties that name to a sprite.
 */
using Vantelo.Client.Rewards;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Logging;
using Vantelo.Engine.Screens;
using Vantelo.Engine.Ui;

namespace Vantelo.Client.TableView.Notifications;

/// <summary>The banner that announces a reward level just reached: its badge and its title in upper case.</summary>
public sealed class RewardNotification : Component
{
    public const string UnknownTypeLog = "Unknown reward type";

    /// <summary>Badge picture names by reward and level, level 1 first.</summary>
    public static readonly IReadOnlyDictionary<string, string[]> BadgeNames = new Dictionary<string, string[]>(StringComparer.Ordinal)
    {
        ["play_hands"] = ["RookieImage", "GrinderImage", "RounderImage", "MasterImage"],
        ["win_hands"] = ["VanteloProImage", "TheWinnerWayImage", "VanteloMasterImage", "WinnerWinnerChickenDinnerImage"],
        ["bluffer"] = ["SmallBlufferImage", "SerialBlufferImage", "BluffMasterImage", "MindReaderImage"],
        ["aces"] = ["EasyWinImage", "AcesCollectorImage", "LuckyRunImage"],
        ["basic_win"] = ["BasicWinImage"],
        ["twin_win"] = ["TwinWinImage"],
        ["three_of_a_kind"] = ["ThreeOfAKindImage"],
        ["straight_cash"] = ["StraightCashImage"],
        ["flush_that"] = ["FlushThatImage"],
        ["full_house"] = ["FullHouseImage"],
        ["poker_win"] = ["PokerWinImage"],
        ["straight_flush_mastery"] = ["StraightFlushMasteryImage"],
        ["royal_flush"] = ["RoyalFlushImage"],
        ["bad_luck"] = ["BadLuckImage"],
        ["kings_no_good"] = ["KingsNoGoodImage"],
        ["whipping_queens"] = ["WhippingQueensImage"],
        ["black_jacks"] = ["BlackJacksImage"],
        [RewardData.SuperWinner] = ["SuperWinnerImage"],
        [RewardData.SuperSaver] = ["SuperSaverImage"],
        ["no_flop"] = ["NoFlopImage"],
    };

    public required Picture RewardImage { get; init; }

    public required Text RewardName { get; init; }

    /// <summary>Badge pictures by name; a badge without a picture shows the banner's default one.</summary>
    public IReadOnlyDictionary<string, Sprite> Badges { get; init; } = new Dictionary<string, Sprite>(StringComparer.Ordinal);

    /// <summary>The name of the badge last shown.</summary>
    public string? BadgeShown { get; private set; }

    /// <summary>Records the new count in the catalogue and tells whether it completes a level.</summary>
    public static bool CheckRewardAwarded(string rewardName, long rewardCount)
    {
        if (!RewardData.rewardsData.TryGetValue(rewardName, out var entry))
        {
            return false;
        }
        // The count is stored before the type is looked at, so it is kept even when the answer is
        // false. It is narrowed to int, the type of the thresholds, and boxed as a long.
        entry[RewardData.CountKey] = (long)(int)rewardCount;
        // A one-time reward answers true only on an exact threshold: with thresholds 10 and 50, a
        // count of 10 passes and 11 does not. A recurrent one passes on every call.
        return entry[RewardData.TypeKey] switch
        {
            RewardData.OneTime => entry[RewardData.CountNeededKey] is int[] needed && needed.Contains((int)rewardCount),
            RewardData.Recurrent => true,
            _ => false,
        };
    }

    /// <summary>Shows the badge and title of the level just reached.</summary>
    public void SetRewardNotification(string rewardName)
    {
        // The reward must be in both the catalogue and BadgeNames; otherwise the banner keeps what
        // it showed before.
        if (!RewardData.rewardsData.TryGetValue(rewardName, out var entry) || !BadgeNames.TryGetValue(rewardName, out var badges))
        {
            Log.Info(UnknownTypeLog);
            return;
        }
        string badge;
        string title;
        switch (entry[RewardData.TypeKey])
        {
            case RewardData.OneTime:
                var needed = (int[])entry[RewardData.CountNeededKey];
                // Convert accepts whichever numeric type is boxed in the entry, where a plain
                // unboxing cast would demand the exact one.
                var count = Convert.ToInt64(entry[RewardData.CountKey], System.Globalization.CultureInfo.InvariantCulture);
                // The threshold's index is the level: with thresholds 10, 50 and 100, a count of
                // 50 gives 1, the second badge and title. A count that matches none gives -1,
                // which is raised to the first level.
                var i = Math.Max(0, Array.IndexOf(needed, (int)count));
                badge = badges[Math.Min(i, badges.Length - 1)];
                // Unlike the badge index, this one is not capped, so the catalogue needs a title
                // for each threshold.
                title = ((string[])entry[RewardData.RewardTitlesKey])[i];
                break;
            case RewardData.Recurrent:
                badge = badges[0];
                title = (string)entry[RewardData.RewardTitleKey];
                break;
            default:
                Log.Info(UnknownTypeLog);
                return;
        }
        // Set before the sprite lookup, so it names the badge even when Badges has no picture for
        // it.
        BadgeShown = badge;
        if (Badges.TryGetValue(badge, out var sprite))
        {
            RewardImage.Sprite = sprite;
        }
        // The invariant form gives the same capitals under every system language; Turkish rules
        // would turn "i" into a dotted capital.
        RewardName.Content = title.ToUpperInvariant();
    }
}
