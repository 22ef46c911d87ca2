/*
 * Turns the reward catalogue into the lobby's rewards panel and the popup component that runs it.
 * Build walks the sections in order, flattens their rewards into single tiles, lays these out in
 * rows inside a scrolling list, and stores each tile's handler in the popup under its reward key
 * and level. That table is how RewardsPopup later finds the tiles when it shows stored records, so
 * its indexes must follow the order of the reward's levels. Nothing is fetched here: the panel is
 * returned hidden with its tiles locked, and they change once the popup has read the records.
 */
using System.Globalization;
using System.Numerics;
using Vantelo.Client.Lobby;
using Vantelo.Client.TableView.Notifications;
using Vantelo.Engine;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Ui;
using Vantelo.Protocol.Rewards;

namespace Vantelo.Client.Rewards;

/// <summary>Builds the rewards panel of the lobby's panel layer: sections of tiles in catalogue order, in a scrolling list.</summary>
public static class RewardsPanel
{
    /// <summary>The tile names, by reward and level (level 1 first).</summary>
    public static readonly IReadOnlyDictionary<string, string[]> TileNames = new Dictionary<string, string[]>(StringComparer.Ordinal)
    {
        ["play_hands"] = ["Rookie", "Grinder", "Rounder", "Master"],
        ["win_hands"] = ["VanteloPro", "TheWinnerWay", "VanteloMaster", "WinnerWinnerChickenDinner"],
        ["basic_win"] = ["BasicWin"],
        ["twin_win"] = ["TheTwinWin"],
        ["three_of_a_kind"] = ["ThreeOfAKind"],
        ["straight_cash"] = ["StraightCash"],
        ["flush_that"] = ["FlushThat"],
        ["full_house"] = ["FullHouse"],
        ["poker_win"] = ["PokerWin"],
        ["straight_flush_mastery"] = ["StraightFlushMastery"],
        ["royal_flush"] = ["RoyalFlush"],
        ["bluffer"] = ["SmallBluffer", "SerialBluffer", "BluffMaster", "MindReader"],
        ["aces"] = ["EasyWin", "AcesCollector", "LuckyRun"],
        ["bad_luck"] = ["BadLuck"],
        ["kings_no_good"] = ["KingsNoGood"],
        ["whipping_queens"] = ["WhippingQueens"],
        ["black_jacks"] = ["TheBlackJacks"],
        [RewardCatalogue.SuperWinner] = ["SuperWinner"],
        [RewardCatalogue.SuperSaver] = ["SuperSaver"],
        ["no_flop"] = ["NoFlop"],
    };

    /// <summary>The sections of the panel: a caption and the rewards whose tiles it holds.</summary>
    private static readonly (string Caption, string[] Rewards)[] Sections =
    [
        ("Hands played", ["play_hands"]),
        ("Hands won", ["win_hands"]),
        ("Winning hands", ["basic_win", "twin_win", "three_of_a_kind", "straight_cash", "flush_that", "full_house", "poker_win", "straight_flush_mastery", "royal_flush"]),
        ("Bluffs", ["bluffer"]),
        ("Pocket aces", ["aces"]),
        ("Tough beats", ["bad_luck", "kings_no_good", "whipping_queens", "black_jacks"]),
        ("Every time", [RewardCatalogue.SuperWinner, RewardCatalogue.SuperSaver, "no_flop"]),
    ];

    /// <summary>
    /// Four tiles of 225 with gaps of 20 take 960, which fits the list's width of 980. A fifth
    /// would not fit.
    /// </summary>
    private const int PerRow = 4;
    private static readonly Vector2 TileSize = new(225, 330);

    /// <summary>Adds the hidden panel to <paramref name="layer"/>, wired to <paramref name="panels"/>.</summary>
    public static RewardsPopup Build(Element layer, GameLoop loop, LobbyUIManager panels)
    {
        // Both checks come before anything is added, so a null loop or manager leaves the layer
        // unchanged.
        ArgumentNullException.ThrowIfNull(loop);
        ArgumentNullException.ThrowIfNull(panels);
        var panel = LobbyKit.Box(layer, "Rewards", LobbyKit.Centre, Vector2.Zero, new Vector2(1020, 1760), LobbyKit.Felt);
        panel.BlocksPointer = true;
        LobbyKit.Box(panel, "Rail", LobbyKit.Top, new Vector2(0, 6), new Vector2(1020, 12), LobbyKit.Gold);
        LobbyKit.Label(panel, "Title", "Rewards", LobbyKit.Top, new Vector2(0, 90), new Vector2(800, 100), 64f, LobbyKit.Gold, bold: true);
        LobbyKit.Label(panel, "Hint", "Reach a goal at the tables, then collect its chips here.", LobbyKit.Top, new Vector2(0, 165), new Vector2(900, 50), 30f, LobbyKit.Cream);

        // Created ahead of the tiles because the loop below fills its Tiles table; it is attached
        // to the panel only at the end, when its fields and events are set.
        var popup = new RewardsPopup();
        var badges = BadgeArt.Register(loop.Textures);
        var list = new ScrollList("RewardsList") { Spacing = 6 };
        list.Place(LobbyKit.Top, new Vector2(0, 220), new Vector2(980, 1500));
        list.Pivot = new Vector2(0.5f, 0f);
        panel.Add(list);
        foreach (var (caption, rewards) in Sections)
        {
            var header = new Element(caption.Replace(' ', '_') + "Caption") { Size = new Vector2(0, 64) };
            LobbyKit.Label(header, "Text", caption, new Vector2(0f, 0.5f), new Vector2(250, 6), new Vector2(480, 56), 38f, LobbyKit.Gold, bold: true).Horizontal = HorizontalAlignment.Left;
            list.AddRow(header);
            // A key the catalogue does not know adds no tiles instead of failing. Flattening first
            // lets one row hold tiles of different rewards, so nine tiles in a section give rows
            // of 4, 4 and 1.
            var tiles = rewards.SelectMany(key => RewardCatalogue.Find(key) is { } reward ? Tiles(reward) : []).ToList();
            for (var start = 0; start < tiles.Count; start += PerRow)
            {
                var row = new Element("Row") { Size = new Vector2(0, TileSize.Y) };
                list.AddRow(row);
                for (var i = start; i < Math.Min(start + PerRow, tiles.Count); i++)
                {
                    var (reward, level) = tiles[i];
                    // Offset of the tile's centre from the middle of the row: half of 960 less
                    // half a tile is 367.5, and each step is 245, giving -367.5, -122.5, 122.5 and
                    // 367.5. A short last row therefore fills from the left. The start value must
                    // be worked out again if PerRow, the tile width or the gap changes.
                    var x = -367.5f + ((i - start) * (TileSize.X + 20));
                    var tile = Tile(row, reward, level, x, badges);
                    // The first tile of a reward creates the array and later ones fill it, even
                    // from another row. Math.Max leaves one slot for a recurrent reward that has
                    // no levels.
                    if (!popup.Tiles.TryGetValue(reward.Key, out var levels))
                    {
                        levels = new RewardButtonHandler[Math.Max(1, reward.Levels.Count)];
                        popup.Tiles[reward.Key] = levels;
                    }
                    // Level 1 goes to index 0 and level 3 to index 2, matching reward.Levels; the
                    // single tile of a recurrent reward, level 0, also goes to index 0.
                    levels[Math.Max(0, level - 1)] = tile;
                }
            }
        }

        // Stays hidden until a collection fails; the popup then fills it in, and hides it again
        // when the next collection begins.
        popup.ErrorText = LobbyKit.Label(panel, "ErrorText", "", LobbyKit.Bottom, new Vector2(0, -40), new Vector2(940, 60), 30f, LobbyKit.Red, bold: true);
        popup.ErrorText.Active = false;
        LobbyKit.Button(panel, "CloseButton", "✕", new Vector2(1f, 0f), new Vector2(-70, 80), new Vector2(100, 100), LobbyKit.Red, popup.CloseButtonClicked);
        // Covers the panel while the popup fetches records or has a collection under way; the
        // popup switches it through LoadingPopup.
        var loading = panel.Add(new Picture("LoadingPopup") { Tint = new Color(0f, 0f, 0f, 0.6f), BlocksPointer = true });
        loading.Stretch();
        LobbyKit.Label(loading, "Text", "Please wait…", LobbyKit.Centre, Vector2.Zero, new Vector2(800, 100), 52f, LobbyKit.Gold, bold: true);
        loading.Active = false;
        popup.LoadingPopup = loading;

        // The popup only raises events, so closing the panel and passing on a new balance are tied
        // to the lobby here.
        popup.CloseRewards += panels.CloseUIPopup;
        popup.SetFinalBalance += panels.RaiseSetFinalBalance;
        panels.Rewards = panel;
        panel.Active = false;
        return panel.AddComponent(popup);
    }

    /// <summary>Each level of a one-time reward (1 first), or the one tile of a recurrent reward (level 0).</summary>
    private static IEnumerable<(RewardDefinition Reward, int Level)> Tiles(RewardDefinition reward) =>
        reward.Kind == RewardKind.Recurrent ? [(reward, 0)] : reward.Levels.Select((_, i) => (reward, i + 1));

    /// <summary>
    /// Every level shown needs a name in TileNames: a reward or level added to the catalogue and a
    /// section without one makes this lookup throw while the panel is built.
    /// </summary>
    private static RewardButtonHandler Tile(Element row, RewardDefinition reward, int level, float x, IReadOnlyDictionary<string, Sprite> badges)
    {
        var name = TileNames[reward.Key][Math.Max(0, level - 1)];
        var tile = LobbyKit.Box(row, name, new Vector2(0.5f, 0f), new Vector2(x, TileSize.Y / 2), TileSize - new Vector2(0, 10), LobbyKit.FeltLight);
        var (title, amount) = level == 0
            ? (reward.Title, reward.AmountPerOccurrence.ToString(CultureInfo.InvariantCulture) + " each")
            : (reward.Levels[level - 1].Title, reward.Levels[level - 1].Amount.ToString(CultureInfo.InvariantCulture));
        // Level 0 must not reach Needed, which would read index -1 of the levels.
        var needed = level == 0 ? "Every time it happens" : Needed(reward, level);
        // A reward without badge names gets pictures with no sprite, but one that has them needs a
        // registered name for each of its levels.
        var badge = RewardNotification.BadgeNames.TryGetValue(reward.Key, out var names) ? badges[names[Math.Max(0, level - 1)]] : null;
        var handler = new RewardButtonHandler
        {
            RewardImageLocked = Badge(tile, "RewardImageLocked", badge, new Color(0.25f, 0.3f, 0.28f, 1f)),
            RewardImage = Badge(tile, "RewardImage", badge, Color.White),
        };
        LobbyKit.Label(tile, "Title", title, LobbyKit.Top, new Vector2(0, 160), new Vector2(215, 64), 26f, LobbyKit.Cream, bold: true);
        LobbyKit.Label(tile, "Needed", needed, LobbyKit.Top, new Vector2(0, 208), new Vector2(215, 36), 21f, LobbyKit.Muted);
        handler.RewardAmountNotWon = LobbyKit.Label(tile, "RewardAmountNotWon", amount + " chips", LobbyKit.Bottom, new Vector2(0, -78), new Vector2(215, 40), 26f, LobbyKit.Gold);
        handler.RewardAmountWon = LobbyKit.Label(tile, "RewardAmountWon", "Collected " + amount, LobbyKit.Bottom, new Vector2(0, -40), new Vector2(215, 50), 26f, LobbyKit.Gold, bold: true);
        // The click action passed here is empty; RewardsPopup supplies the real one through the
        // handler's OnCollect each time it shows the records.
        handler.CollectButton = LobbyKit.Button(tile, "CollectButton", "Collect", LobbyKit.Bottom, new Vector2(0, -34), new Vector2(190, 56), LobbyKit.Gold, static () => { }, LobbyKit.Ink);
        // Only recurrent tiles can show how many occurrences are waiting, so a one-time tile's
        // handler is given no count elements.
        if (level == 0)
        {
            var holder = LobbyKit.Box(tile, "CountHolder", new Vector2(1f, 0f), new Vector2(-34, 34), new Vector2(56, 56), LobbyKit.Red);
            handler.CountHolder = holder;
            handler.CountText = LobbyKit.Label(holder, "CountText", "", LobbyKit.Centre, Vector2.Zero, new Vector2(56, 56), 30f, LobbyKit.Cream, bold: true);
            holder.Active = false;
        }
        // Starts the tile as locked, after its pictures, labels and button are assigned, so
        // nothing looks collectable before the records arrive.
        handler.RewardLocked();
        return tile.AddComponent(handler);
    }

    private static Picture Badge(Element tile, string name, Sprite? sprite, Color tint)
    {
        var picture = tile.Add(new Picture(name, sprite) { PreserveAspect = true, Tint = tint });
        picture.Place(LobbyKit.Top, new Vector2(0, 80), new Vector2(120, 120));
        return picture;
    }

    /// <summary>
    /// Takes a level counted from 1; a needed count of 1 reads "Once" and 50 reads "50 times".
    /// </summary>
    private static string Needed(RewardDefinition reward, int level)
    {
        var count = reward.Levels[level - 1].CountNeeded;
        return count == 1 ? "Once" : count.ToString(CultureInfo.InvariantCulture) + " times";
    }
}
