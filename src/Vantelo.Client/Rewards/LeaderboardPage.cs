/*
 * Builds the element tree of the lobby's leaderboard page and connects it to a Leaderboard
 * component, which runs it afterwards. Build creates the component first, because the tabs and
 * guest buttons call its methods, then fills its views, row template and guest panel, and attaches
 * it to the page last. Board makes one tab with its panel, and Row makes one row with the
 * LeaderboardRowHandler that later fills it. Positions are fixed numbers that depend on each
 * other, so a changed size usually means moving its neighbours too.
 */
using System.Numerics;
using Vantelo.Client.Lobby;
using Vantelo.Client.TableView;
using Vantelo.Engine;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Ui;
using Vantelo.Protocol.Leaderboards;

namespace Vantelo.Client.Rewards;

/// <summary>Builds the lobby's leaderboard page: three tabs, a panel per board with its rows, and the guest panel.</summary>
public static class LeaderboardPage
{
    public const string EmptyBoardText = "Nobody has scored on this board yet. Play a hand at a table to be the first!";
    public const string GuestText = "The leaderboards are for registered players. Register or log in to see where you stand and to put your scores on the boards.";
    public const string StarPicture = "Leaderboard/Star";

    private static readonly Color YouRow = Color.FromHex("#2C8A5C");

    /// <summary>Adds the page to <paramref name="pages"/>, its guest buttons wired to <paramref name="dashboard"/>.</summary>
    public static Element Build(Element pages, GameLoop loop, DashboardManager dashboard)
    {
        ArgumentNullException.ThrowIfNull(loop);
        ArgumentNullException.ThrowIfNull(dashboard);
        var page = pages.Add(new Element("LeaderboardPage"));
        page.Stretch();
        var leaderboard = new Leaderboard();
        LobbyKit.Label(page, "Title", "Leaderboards", LobbyKit.Top, new Vector2(0, 70), new Vector2(960, 100), 64f, LobbyKit.Gold, bold: true);
        // The star is drawn and registered only when the texture store does not have it yet, so
        // building the page again reuses it.
        var star = loop.Textures.Find(StarPicture) ?? loop.Textures.Register(StarPicture, StarArt.Draw(96, LobbyKit.Gold));
        var avatar = TableAssets.Sprite(loop.Textures, TableAssets.Avatar(0));
        var proBadge = TableAssets.Sprite(loop.Textures, TableAssets.ProBadge);
        // Leaderboard calls this once per row while filling a list; the three sprites are looked
        // up once here and shared by the rows.
        leaderboard.RowTemplate = () => Row(star, avatar, proBadge);
        // The tabs stand 325 apart and are 310 wide, which leaves gaps of 15 and makes the three
        // together 960 wide, like the title.
        leaderboard.AllTime = Board(page, leaderboard, LeaderboardPaths.AllTime, "All time", -325, leaderboard.AllTimeButtonClicked, periodic: false);
        leaderboard.Weekly = Board(page, leaderboard, LeaderboardPaths.Weekly, "This week", 0, leaderboard.WeeklyButtonClicked, periodic: true);
        leaderboard.Daily = Board(page, leaderboard, LeaderboardPaths.Daily, "Today", 325, leaderboard.DailyButtonClicked, periodic: true);

        // The guest panel hangs on the page itself, not on a board's panel, so it can show while
        // the board panels are hidden.
        var guest = LobbyKit.Box(page, "UserNotLoggedIn", LobbyKit.Top, new Vector2(0, 600), new Vector2(940, 700), LobbyKit.Felt);
        LobbyKit.Label(guest, "Text", GuestText, LobbyKit.Top, new Vector2(0, 170), new Vector2(840, 240), 40f, LobbyKit.Cream);
        LobbyKit.Button(guest, "GuestRegisterLoginButton", "Register or log in", LobbyKit.Top, new Vector2(0, 410), new Vector2(720, 110), LobbyKit.Gold, leaderboard.RegisterLoginButtonClicked, LobbyKit.Ink);
        LobbyKit.Button(guest, "GuestFBLoginButton", "Log in with Facebook", LobbyKit.Top, new Vector2(0, 550), new Vector2(720, 110), LobbyKit.Blue, leaderboard.FBLoginButtonClicked);
        // Hidden until OpenPage finds that the user is a guest.
        guest.Active = false;
        leaderboard.UserNotLoggedIn = guest;
        // The component only raises events for the guest buttons; the dashboard does the actual
        // move to the landing page and login.
        leaderboard.RegisterLogin += dashboard.DisplayLandingPageAndRegisterLogin;
        leaderboard.FBLogin += dashboard.DisplayLandingPageAndFBLogin;
        // Attached after its fields are set, so the component is never on the page half filled.
        page.AddComponent(leaderboard);
        return page;
    }

    private static LeaderboardBoardView Board(Element page, Leaderboard leaderboard, string board, string label, float x, Action onTab, bool periodic)
    {
        _ = leaderboard;
        var tab = LobbyKit.Button(page, board + "Button", label, LobbyKit.Top, new Vector2(x, 190), new Vector2(310, 96), LobbyKit.Gold, onTab, LobbyKit.Ink);
        // The panels of the three boards lie in the same place, so only one may be active at a
        // time; Leaderboard.Choose sees to that.
        var panel = LobbyKit.Box(page, board + "LeaderboardObject", LobbyKit.Top, new Vector2(0, 810), new Vector2(1000, 1100), LobbyKit.Felt);
        // A null period text marks a board that never starts again; the countdown update skips it.
        var period = periodic ? LobbyKit.Label(panel, board + "PeriodText", "", LobbyKit.Top, new Vector2(0, 40), new Vector2(940, 50), 30f, LobbyKit.Muted) : null;
        // A periodic board leaves room for its countdown line above the list. The height makes up
        // for it: 80 + 1000 or 20 + 1060 both end at 1080, 20 short of the panel's 1100.
        var top = periodic ? 80f : 20f;
        var list = new ScrollList(board + "LeadersListContent") { Spacing = 8 };
        list.Place(LobbyKit.Top, new Vector2(0, top), new Vector2(960, 1080 - top));
        // The pivot lies on the list's top edge, so the offset above sets where the list begins,
        // not where its middle is.
        list.Pivot = new Vector2(0.5f, 0f);
        panel.Add(list);
        var loading = LobbyKit.Label(panel, board + "LoadingHolder", "Loading…", LobbyKit.Centre, Vector2.Zero, new Vector2(800, 100), 48f, LobbyKit.Gold, bold: true);
        var empty = LobbyKit.Label(panel, board + "EmptyLeaderboardText", EmptyBoardText, LobbyKit.Centre, Vector2.Zero, new Vector2(820, 220), 40f, LobbyKit.Cream);
        // Both messages start hidden: OpenPage turns the loading text on, and OnBoard swaps it for
        // rows or the empty text.
        loading.Active = false;
        empty.Active = false;
        // Matches the tab that OpenPage selects, so the first view is the same before and after
        // the boards are read.
        panel.Active = board == LeaderboardPaths.AllTime;
        return new LeaderboardBoardView { Board = board, Tab = tab, Panel = panel, List = list, LoadingHolder = loading, EmptyText = empty, PeriodText = period };
    }

    private static Element Row(Sprite star, Sprite avatar, Sprite proBadge)
    {
        var row = new Element("LeaderboardRow") { Size = new Vector2(0, 110) };
        // Two backgrounds cover the whole row, one for other players and one for the user;
        // LeaderboardRowHandler.Init leaves just one of them active.
        var other = row.Add(new Picture("OtherPlayerHolderImage") { Tint = LobbyKit.FeltLight });
        other.Stretch();
        var you = row.Add(new Picture("YouHolderImage") { Tint = YouRow });
        you.Stretch();
        // Centred at 6 with a width of 12, the gold strip covers the row's first 12 units; as a
        // child of the user's background it belongs to that look alone.
        LobbyKit.Box(you, "Edge", new Vector2(0f, 0.5f), new Vector2(6, 0), new Vector2(12, 110), LobbyKit.Gold);
        var starImage = row.Add(new Picture("StarImage", star) { PreserveAspect = true });
        starImage.Place(new Vector2(0f, 0.5f), new Vector2(70, 0), new Vector2(96, 96));
        // Shares the star's centre at x 70, so a top-three rank is written on its star.
        var rank = LobbyKit.Label(row, "Rank", "", new Vector2(0f, 0.5f), new Vector2(70, 4), new Vector2(100, 60), 36f, Color.White, bold: true);
        var picture = row.Add(new Picture("ProfilePicture", avatar));
        picture.Place(new Vector2(0f, 0.5f), new Vector2(185, 0), new Vector2(90, 90));
        var badge = row.Add(new Picture("ProBadge", proBadge) { PreserveAspect = true });
        // The same x as the picture but 38 lower, so the badge overlaps the picture's bottom edge.
        badge.Place(new Vector2(0f, 0.5f), new Vector2(185, 38), new Vector2(80, 36));
        // Runs from 260 to 700; in a row 960 wide the score begins at 715, so a wider name box
        // would run into it.
        var name = LobbyKit.Label(row, "DisplayName", "", new Vector2(0f, 0.5f), new Vector2(480, 0), new Vector2(440, 70), 40f, LobbyKit.Cream);
        name.Horizontal = HorizontalAlignment.Left;
        // Names stay on one line; Init also cuts them to a fixed length.
        name.Wrap = false;
        var score = LobbyKit.Label(row, "Score", "", new Vector2(1f, 0.5f), new Vector2(-130, 0), new Vector2(230, 70), 40f, LobbyKit.Gold, bold: true);
        score.Horizontal = HorizontalAlignment.Right;
        // The handler gets direct references to the parts, so renaming an element here does not
        // break it.
        row.AddComponent(new LeaderboardRowHandler
        {
            StarImage = starImage,
            Rank = rank,
            ProfilePicture = picture,
            ProBadge = badge,
            DisplayName = name,
            Score = score,
            OtherPlayerHolderImage = other,
            YouHolderImage = you,
            DummyProfilePicture = avatar,
        });
        return row;
    }
}
