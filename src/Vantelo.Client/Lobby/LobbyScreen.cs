/*
 * Assembles the lobby under Root and connects its parts to the LobbyManager. Build adds the
 * background, dashboard, panel layer, gallery, login screen, languages popup and exit dialog in
 * that order, so each lies over the ones before it. The manager is created early because the
 * dashboard builder and the exit buttons need it, and it is attached once its fields are filled.
 */
using System.Numerics;
using Vantelo.Client.Accounts;
using Vantelo.Client.Startup;
using Vantelo.Client.TableView;
using Vantelo.Client.Theme;
using Vantelo.Engine;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Screens;
using Vantelo.Engine.Ui;

namespace Vantelo.Client.Lobby;

/// <summary>The lobby screen's three layers: the login screen, the dashboard with its five pages and tab bar, and the panel layer.</summary>
public sealed partial class LobbyScreen : Screen
{
    public const string ScreenName = "Lobby";
    public const string ComingSoon = "Coming soon";

    private readonly GameLoop loop;

    public LobbyScreen(GameLoop loop)
        : base(ScreenName)
    {
        this.loop = loop ?? throw new ArgumentNullException(nameof(loop));
    }

    /// <summary>
    /// Null until Build has finished, despite its type, so it must not be read before the screen is
    /// built.
    /// </summary>
    public LobbyManager Manager { get; private set; } = null!;

    protected override void Build()
    {
        Root.AddComponent(new CanvasPixelScaler());
        // Has to be on Root before BuildPanels runs, which looks it up for the hand list.
        Root.AddComponent(new AudioManager());
        var manager = new LobbyManager();
        LobbyKit.Fill(Root, "Background", LobbyKit.Night);

        var dashboardCanvas = Root.Add(new Element("DashboardCanvas"));
        dashboardCanvas.Stretch();
        var dashboard = BuildDashboard(dashboardCanvas, manager);
        manager.DashboardCanvas = dashboardCanvas;
        manager.dashboardManager = dashboard;

        // The black at 55 percent dims the dashboard, and blocking the pointer keeps clicks off
        // it. The panel manager lives on this element and turns it on and off together with its
        // panels.
        var uiCanvas = Root.Add(new Picture("UICanvas") { Tint = new Color(0f, 0f, 0f, 0.55f), BlocksPointer = true });
        uiCanvas.Stretch();
        var panels = BuildPanels(uiCanvas);
        uiCanvas.Active = false;
        manager.UICanvas = uiCanvas;
        manager.lobbyUIManager = panels;

        var gallery = Root.Add(new Element("Gallery"));
        gallery.Stretch();
        // Relies on BuildProfile having set dashboard.Profile; otherwise this line throws.
        dashboard.Profile!.Gallery = gallery.AddComponent(new GalleryPicker());

        var band = SplashManager.ChooseBackground(loop.ScreenWidth, loop.ScreenHeight);
        // Paints the splash only if no texture is registered under this name yet; otherwise the
        // existing one is used again.
        var login = LoginCanvas.Build(Root, loop.Textures.Find(band) ?? loop.Textures.Register(band, SplashArt.Paint(band)));
        login.DashboardCanvas = dashboardCanvas;
        manager.LoginCanvas = login.Element;
        manager.loginManager = login;

        manager.LanguagesPopup = BuildLanguages(Root);
        // Settings opens the same popup instance that the manager holds. If the page or its
        // component is absent, the link is left out.
        if (dashboard.SettingsPage?.GetComponent<Settings>() is { } settings)
        {
            settings.LanguagesPopup = manager.LanguagesPopup;
        }

        var exit = LobbyKit.Dialog(Root, "ExitConfirmationPopup", "Leave Vantelo Poker?", new Vector2(860, 560));
        LobbyKit.Label(exit.Panel, "Message", "Your seat and chips stay safe.", LobbyKit.Top, new Vector2(0, 230), new Vector2(760, 120), TypeScale.Field, LobbyKit.Ink);
        var quit = LobbyKit.Button(exit.Panel, "YesButton", "Quit", LobbyKit.Bottom, LobbyKit.PairLeftAt, LobbyKit.PairButton, LobbyKit.Red, manager.ExitPopupYesButtonClicked);
        var stay = LobbyKit.Button(exit.Panel, "NoButton", "Stay", LobbyKit.Bottom, LobbyKit.PairRightAt, LobbyKit.PairButton, LobbyKit.Felt, manager.ExitPopupNoButtonClicked);
        LobbyKit.Keys(exit, stay, quit);
        manager.ExitConfirmationPopup = exit;

        manager.profile = dashboard.Profile;
        Manager = Root.AddComponent(manager);
    }

    private Sprite Avatar() => TableAssets.Sprite(loop.Textures, TableAssets.Avatar(0));

    /// <summary>
    /// Registers one small plain texture per name and reuses it. The name alone is the key: asking
    /// again with another colour returns the first colour.
    /// </summary>
    private static Sprite Swatch(GameLoop loop, string name, Color color)
    {
        if (loop.Textures.Find(name) is { } known)
        {
            return known;
        }
        var image = new Image(8, 8);
        image.Fill(color);
        return loop.Textures.Register(name, image);
    }

    /// <summary>
    /// Lists the languages as plain labels 100 units apart from y 200. The panel is fixed at 1000
    /// high, so a longer list needs a taller one to stay clear of the Close button.
    /// </summary>
    private static Popup BuildLanguages(Element parent)
    {
        var popup = LobbyKit.Dialog(parent, "LanguagesPopup", "Languages", new Vector2(800, 1000));
        var component = popup.AddComponent(new LanguagesPopup { Popup = popup });
        for (var i = 0; i < Accounts.LanguagesPopup.Languages.Count; i++)
        {
            LobbyKit.Label(popup.Panel, "Language" + i, Accounts.LanguagesPopup.Languages[i], LobbyKit.Top, new Vector2(0, 200 + (i * 100)), new Vector2(600, 80), TypeScale.Control, LobbyKit.Ink);
        }
        var close = LobbyKit.Button(popup.Panel, "CloseButton", "Close", LobbyKit.Bottom, LobbyKit.FootButtonAt, LobbyKit.FootButton, LobbyKit.Red, component.CloseButtonClicked);
        return LobbyKit.Keys(popup, close, close);
    }
}
