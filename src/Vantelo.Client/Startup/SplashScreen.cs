/*
 * Builds the splash's element tree in code and hands the elements to a SplashManager, which does
 * the work from then on. Build creates the background, titles, loading bar and two dialogs, wires
 * both buttons to the manager's methods, and adds the manager to Root last. The manager then picks
 * the background picture, moves the bar, writes the loading line and shows a dialog when the
 * version check or the backend connection calls for it. The static text helpers are also used by
 * the manager for its connecting and error lines.
 */
using System.Numerics;
using Vantelo.Client.Lobby;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Screens;
using Vantelo.Engine.Ui;

namespace Vantelo.Client.Startup;

/// <summary>The splash screen's elements: background, title, loading bar and the popups of the version gate and of a server that cannot be reached.</summary>
public sealed class SplashScreen : Screen
{
    public const string ScreenName = "Splash";
    public const string UpdateTitle = "Update required";
    public const string UpdateMessage = "A new version of Vantelo Poker is out. Please update to keep playing.";
    public const string UpdateButtonLabel = "Update";
    /// <summary>
    /// Also becomes the loading line under the bar when the manager shows an error, so it must read
    /// well in both places.
    /// </summary>
    public const string ErrorTitle = "Can't reach the game";
    public const string ErrorMessage = "The game server could not be checked. Please try again in a moment.";
    public const string RetryButtonLabel = "Try again";

    /// <summary>The message when the server at <paramref name="address"/> cannot be reached or refuses the game.</summary>
    public static string UnreachableMessage(string address) =>
        "The game server at " + address + " cannot be reached. Check that it is running and the address is right, then try again.";

    /// <summary>The loading line while the server at <paramref name="address"/> is being tried.</summary>
    public static string ConnectingLabel(string address) => "Connecting to " + address + "…";

    public SplashScreen()
        : base(ScreenName)
    {
    }

    /// <summary>The splash controller, once built.</summary>
    public SplashManager Manager { get; private set; } = null!;

    /// <summary>The button of the can't-reach popup.</summary>
    public Button RetryButton { get; private set; } = null!;

    /// <summary>The button of the update-required popup.</summary>
    public Button UpdateButton { get; private set; } = null!;

    /// <summary>
    /// Manager, RetryButton and UpdateButton are null until this has run, despite their
    /// non-nullable types.
    /// </summary>
    protected override void Build()
    {
        Root.AddComponent(new CanvasPixelScaler());
        // Gets no sprite here: the manager's OnOpen assigns the one matching the screen's shape.
        var background = Root.Add(new Picture("BackgroundImage") { Tint = Color.White });
        background.Stretch();
        LobbyKit.Label(Root, "Title", "VANTELO", LobbyKit.Top, new Vector2(0, 360), new Vector2(1000, 200), 150f, LobbyKit.Gold, bold: true);
        LobbyKit.Label(Root, "Subtitle", "POKER", LobbyKit.Top, new Vector2(0, 500), new Vector2(1000, 100), 72f, LobbyKit.Cream, bold: true);

        var track = LobbyKit.Box(Root, "LoadingBarTrack", LobbyKit.Bottom, new Vector2(0, -150), new Vector2(760, 36), new Color(0f, 0f, 0f, 0.55f));
        // The manager overwrites the fill on each update with (load + wait + 0.1) × 0.5, so with
        // both at 0 the bar already shows 0.05.
        var bar = track.Add(new Picture("LoadingBar") { Tint = LobbyKit.Gold, Fill = FillMethod.Horizontal, FillAmount = 0f });
        bar.Stretch();
        bar.Size = new Vector2(-8, -8);
        var loadingText = LobbyKit.Label(Root, "LoadingText", SplashManager.LoadingLabel, LobbyKit.Bottom, new Vector2(0, -210), new Vector2(1000, 60), 34f, LobbyKit.Cream);

        var update = LobbyKit.Dialog(Root, "UpdateRequiredPopup", UpdateTitle, new Vector2(860, 560));
        LobbyKit.Label(update.Panel, "Message", UpdateMessage, LobbyKit.Top, new Vector2(0, 230), new Vector2(740, 200), 38f, LobbyKit.Ink);
        // Created before the buttons because their click handlers are its methods; the error
        // elements are assigned further down for the same reason.
        var manager = new SplashManager { BackgroundImage = background, LoadingBar = bar, LoadingText = loadingText, UpdateRequiredPopup = update };
        // Clicking opens the store page but leaves the popup up, and the lobby stays held while
        // requiresUpdate is true.
        UpdateButton = LobbyKit.Button(update.Panel, "UpdateButton", UpdateButtonLabel, LobbyKit.Bottom, new Vector2(0, -90), new Vector2(420, 110), LobbyKit.Felt, manager.UpdateButtonClicked);

        var error = LobbyKit.Dialog(Root, "ErrorPopup", ErrorTitle, new Vector2(860, 600));
        // Only the initial text: the manager replaces it before each showing, with the server's
        // address if that is what failed.
        manager.ErrorMessageText = LobbyKit.Label(error.Panel, "Message", ErrorMessage, LobbyKit.Top, new Vector2(0, 250), new Vector2(740, 240), 38f, LobbyKit.Ink);
        RetryButton = LobbyKit.Button(error.Panel, "RetryButton", RetryButtonLabel, LobbyKit.Bottom, new Vector2(0, -90), new Vector2(420, 110), LobbyKit.Felt, manager.RetryButtonClicked);
        manager.ErrorPopup = error;

        // Added once its fields are set; it skips null ones, so a forgotten assignment would fail
        // silently, for example as a popup that never appears.
        Manager = Root.AddComponent(manager);
    }
}
