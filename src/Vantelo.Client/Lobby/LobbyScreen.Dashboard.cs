/*
 * Builds the dashboard half of the lobby screen in code: top bar, five pages, two floating
 * buttons, tab bar and loading overlay. BuildDashboard creates the DashboardManager first, because
 * the page builders receive it and BuildLanding stores elements in it. Taps go either to the
 * LobbyManager, which opens panels, or to the tab bar, whose clicks the DashboardManager turns
 * into page changes. Only when its fields are filled is the manager attached to the canvas and
 * told to show the landing page.
 */
using System.Numerics;
using Vantelo.Client.TableView;
using Vantelo.Client.Theme;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Ui;

namespace Vantelo.Client.Lobby;

public sealed partial class LobbyScreen
{
    /// <summary>
    /// The order is the order on screen from left to right, with the landing tab in the middle.
    /// Name forms the element names, such as "ShopButtonOn", while Label is the caption the player
    /// reads.
    /// </summary>
    private static readonly (LobbyPage Page, string Name, string Label)[] Tabs =
    [
        (LobbyPage.Shop, "Shop", "Shop"),
        (LobbyPage.Leaderboard, "Leaderboard", "Leaders"),
        (LobbyPage.Landing, "Landing", "Play"),
        (LobbyPage.Profile, "Profile", "Profile"),
        (LobbyPage.Settings, "Settings", "Settings"),
    ];

    private DashboardManager BuildDashboard(Element canvas, LobbyManager manager)
    {
        // SetPlayerToPro swaps these two sprites on the practice button: the gold one for a pro,
        // the green one otherwise.
        var dashboard = new DashboardManager
        {
            PracticeModeBecomePro = Swatch(loop, "Lobby/PracticeModeBecomePro", LobbyKit.FeltLight),
            PracticeModeProHands = Swatch(loop, "Lobby/PracticeModeProHands", LobbyKit.Gold),
        };

        // Top bar: balance and the get-chips button.
        var top = LobbyKit.Box(canvas, "TopBar", LobbyKit.Top, new Vector2(0, 90), new Vector2(1080, 180), LobbyKit.Felt);
        var coin = top.Add(new Picture("Coin", TableAssets.Sprite(loop.Textures, TableAssets.ChipsIcon)) { PreserveAspect = true });
        coin.Place(new Vector2(0f, 0.5f), new Vector2(100, 0), new Vector2(110, 110));
        // The "0" stands until the manager's start writes the real balance. Left alignment keeps
        // the first digit in place beside the coin while the number grows.
        dashboard.BalanceText = LobbyKit.Label(top, "BalanceText", "0", new Vector2(0f, 0.5f), new Vector2(470, 0), new Vector2(560, 100), TypeScale.Title, LobbyKit.Cream, bold: true);
        dashboard.BalanceText.Horizontal = HorizontalAlignment.Left;
        LobbyKit.Button(top, "GetChipsButton", "+ Chips", new Vector2(1f, 0.5f), new Vector2(-170, 0), new Vector2(260, 100), LobbyKit.Gold, manager.GetChipsButtonClicked, LobbyKit.Ink);

        var pages = canvas.Add(new Element("Pages"));
        pages.Stretch();
        // On a stretched element the size is added to the parent's, so the pages are 400 shorter
        // than the canvas. Moved up by 20, they leave 200 - 20 = 180 at the top, the height of the
        // top bar, and 220 at the bottom, 20 more than the tab bar.
        pages.Size = new Vector2(0, -400);
        pages.Position = new Vector2(0, -20);
        dashboard.LandingPage = BuildLanding(pages, manager, dashboard);
        dashboard.Shop = BuildShop(pages, canvas);
        dashboard.ShopPage = dashboard.Shop.Element;
        dashboard.LeaderboardPage = Rewards.LeaderboardPage.Build(pages, loop, dashboard);
        dashboard.ProfilePage = BuildProfile(pages, dashboard);
        dashboard.SettingsPage = BuildSettings(pages);

        // Both buttons hang on the canvas and not in a page, so hiding a page does not hide them;
        // ShowPage switches them, statistics for landing and leaderboard, friends for landing
        // alone.
        dashboard.VanteloStatsButton = LobbyKit.Button(canvas, "VanteloStatsButton", "Statistics", new Vector2(0f, 1f), new Vector2(200, -290), new Vector2(340, 90), LobbyKit.FeltLight, manager.VanteloStatsButtonClicked);
        dashboard.SocialButton = LobbyKit.Button(canvas, "SocialButton", "Friends", new Vector2(1f, 1f), new Vector2(-200, -290), new Vector2(340, 90), LobbyKit.FeltLight, manager.SocialButtonClicked);

        var bar = LobbyKit.Box(canvas, "BottomPanel", LobbyKit.Bottom, new Vector2(0, -100), new Vector2(1080, 200), LobbyKit.Felt);
        var tabs = bar.AddComponent(new BottomPanel());
        for (var i = 0; i < Tabs.Length; i++)
        {
            // Declared inside the loop, page is a new variable on each pass, so every click
            // handler keeps its own tab.
            var (page, name, label) = Tabs[i];
            // Five tabs share 1080 units, 216 each: the first sits at -432, the third at 0 and the
            // last at 432. A button 210 wide leaves a gap of 6.
            var x = -432 + (i * 216);
            // The button itself has no caption or colour; it only takes the tap, and one of its
            // two faces below is what the player sees.
            var button = LobbyKit.Button(bar, name + "Button", "", LobbyKit.Centre, new Vector2(x, 0), new Vector2(210, 190), Color.Clear, () => tabs.Press(page));
            var on = LobbyKit.Box(button, name + "ButtonOn", LobbyKit.Centre, Vector2.Zero, new Vector2(200, 180), LobbyKit.Gold);
            LobbyKit.Label(on, "Label", label, LobbyKit.Centre, Vector2.Zero, new Vector2(200, 80), TypeScale.Field, LobbyKit.Ink, bold: true);
            var off = LobbyKit.Box(button, name + "ButtonOff", LobbyKit.Centre, Vector2.Zero, new Vector2(200, 180), LobbyKit.Felt);
            LobbyKit.Label(off, "Label", label, LobbyKit.Centre, Vector2.Zero, new Vector2(200, 80), TypeScale.Field, LobbyKit.Muted);
            // Lit to match the landing page shown at the end of this method, since ShowPage
            // switches pages but does not touch the tab faces.
            on.Active = page == LobbyPage.Landing;
            off.Active = page != LobbyPage.Landing;
            switch (page)
            {
                case LobbyPage.Shop:
                    (tabs.ShopButtonOn, tabs.ShopButtonOff) = (on, off);
                    break;
                case LobbyPage.Leaderboard:
                    (tabs.LeaderboardButtonOn, tabs.LeaderboardButtonOff) = (on, off);
                    break;
                case LobbyPage.Landing:
                    (tabs.LandingButtonOn, tabs.LandingButtonOff) = (on, off);
                    break;
                case LobbyPage.Profile:
                    (tabs.ProfileButtonOn, tabs.ProfileButtonOff) = (on, off);
                    break;
                // Settings takes the default branch, so a further entry in Tabs needs its own case
                // or it would overwrite the settings faces.
                default:
                    (tabs.SettingsButtonOn, tabs.SettingsButtonOff) = (on, off);
                    break;
            }
        }
        // The manager's start subscribes to the tab clicks only if this field is set, so it is
        // filled before the component is attached.
        dashboard.BottomPanel = tabs;

        // Dims the canvas and stops taps from reaching what lies under it; it stays inactive until
        // SetLoading turns it on, for example at the profile's request.
        var loading = canvas.Add(new Picture("LoadingPopup") { Tint = new Color(0f, 0f, 0f, 0.7f), BlocksPointer = true });
        loading.Stretch();
        LobbyKit.Label(loading, "Text", "Please wait…", LobbyKit.Centre, Vector2.Zero, new Vector2(800, 100), TypeScale.Strong, LobbyKit.Gold, bold: true);
        loading.Active = false;
        dashboard.LoadingPopup = loading;

        var result = canvas.AddComponent(dashboard);
        // Comes after all pages are stored, because ShowPage skips null fields and a page added
        // later would not be switched off.
        dashboard.ShowPage(LobbyPage.Landing);
        return result;
    }

    private Element BuildLanding(Element pages, LobbyManager manager, DashboardManager dashboard)
    {
        var page = pages.Add(new Element("LandingPage"));
        page.Stretch();
        var play = LobbyKit.Button(page, "NLHButton", "", LobbyKit.Top, new Vector2(0, 330), new Vector2(960, 420), LobbyKit.FeltLight, manager.NLHButtonClicked);
        // The table picture is drawn upright for the portrait table screen; lying down it fills the wide tile.
        var felt = play.Add(new Picture("Table", TableAssets.Sprite(loop.Textures, TableAssets.TableGreen)) { Rotation = 90f });
        // Sizes are given before the quarter turn: 400 by 940 becomes 940 wide and 400 high, which
        // leaves a rim of 10 inside the 960 by 420 tile.
        felt.Place(LobbyKit.Centre, Vector2.Zero, new Vector2(400, 940));
        LobbyKit.Label(play, "Title", "Texas Hold'em", LobbyKit.Centre, new Vector2(0, -60), new Vector2(860, 110), LobbyKit.TileTitle, LobbyKit.Gold, bold: true);
        LobbyKit.Label(play, "Hint", "No-Limit · 2, 6 or 9 seats · Tap to play", LobbyKit.Centre, new Vector2(0, 60), new Vector2(860, 70), TypeScale.Field, LobbyKit.Cream);

        // Two tiles 470 wide, centred at -245 and 245, leave a gap of 20 and together match the
        // 960 of the play tile above.
        LobbyKit.Button(page, "ChallengesButton", "Challenges", LobbyKit.Top, new Vector2(-245, 700), new Vector2(470, 220), LobbyKit.FeltLight, manager.ChallengesButtonClicked);
        var becomePro = LobbyKit.Button(page, "BecomeProButton", "Become Pro", LobbyKit.Top, new Vector2(245, 700), new Vector2(470, 220), LobbyKit.FeltLight, manager.BecomeProButtonClicked);
        // White leaves the colours of the sprite set by SetPlayerToPro unchanged; the green tint
        // given above would darken the gold one.
        becomePro.Tint = Color.White;
        becomePro.Label!.Position = new Vector2(0, -20);
        dashboard.BecomeProButton = becomePro;
        // Sits under the raised caption and is hidden by SetPlayerToPro once the player is a pro.
        dashboard.Complete1000HandsText = LobbyKit.Label(becomePro, "Complete1000HandsText", "Play 100 practice hands", LobbyKit.Bottom, new Vector2(0, -30), new Vector2(440, 50), TypeScale.Note, LobbyKit.Cream);
        LobbyKit.Button(page, "RewardsButton", "Rewards", LobbyKit.Top, new Vector2(0, 960), new Vector2(960, 160), LobbyKit.FeltLight, manager.RewardsButtonClicked);
        return page;
    }

    /// <summary>
    /// Fills a page with a title, a text and the coming-soon line, each at a fixed distance from
    /// the top, and returns it for the caller to keep.
    /// </summary>
    private static Element Placeholder(Element pages, string name, string title, string text)
    {
        var page = pages.Add(new Element(name));
        page.Stretch();
        LobbyKit.Label(page, "Title", title, LobbyKit.Top, new Vector2(0, 300), new Vector2(960, 120), TypeScale.Display, LobbyKit.Gold, bold: true);
        LobbyKit.Label(page, "Text", text, LobbyKit.Top, new Vector2(0, 480), new Vector2(860, 200), TypeScale.Control, LobbyKit.Cream);
        LobbyKit.Label(page, "Soon", ComingSoon, LobbyKit.Top, new Vector2(0, 640), new Vector2(860, 80), TypeScale.Body, LobbyKit.Muted);
        return page;
    }

    /// <summary>A mode button whose panel this build lacks: shown, faded, and saying so.</summary>
    private static Button Unavailable(Element parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var button = LobbyKit.Button(parent, name, label, anchor, position, size, LobbyKit.FeltLight, static () => { });
        button.Interactable = false;
        // Only a tall tile has room for a second line: at 150 high the note ends 65 below the
        // centre, inside the half height of 75, while a button 90 high is just disabled.
        if (size.Y >= 150)
        {
            button.Label!.Position = new Vector2(0, -20);
            LobbyKit.Label(button, "Soon", ComingSoon, LobbyKit.Centre, new Vector2(0, 40), new Vector2(size.X, 50), TypeScale.Note, LobbyKit.Muted);
        }
        return button;
    }
}
