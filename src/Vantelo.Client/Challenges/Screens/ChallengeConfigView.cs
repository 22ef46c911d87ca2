/*
 * Builds the element tree of the challenge creation screen and connects it to a ChallengeConfig,
 * which it returns with the screen hidden. The component is made first so that the button
 * callbacks can capture it, and its widget fields are filled as the elements are created. Name,
 * prize and fee start empty, because ChallengeConfig.Init and the hand buttons write them later. A
 * private helper builds the three hand-count buttons and returns the mark that shows the choice.
 */
using System.Numerics;
using Vantelo.Client.Lobby;
using Vantelo.Client.TableView;
using Vantelo.Engine;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Ui;

namespace Vantelo.Client.Challenges.Screens;

/// <summary>Builds the creation screen over the challenge menu.</summary>
public static class ChallengeConfigView
{
    public static ChallengeConfig Build(Element panel, GameLoop loop)
    {
        // One sprite serves twice: as the first content of the profile picture and as the
        // DummyPicture that the component hands to its PlayerPicture.
        var avatar = TableAssets.Sprite(loop.Textures, TableAssets.Avatar(1));
        var config = new ChallengeConfig { DummyPicture = avatar };
        var screen = PanelKit.Panel(panel, "ChallengeConfig", "New challenge", () => config.BackButtonClicked());
        // The frame is 230 square and the picture placed at the same point is 200 square, so 15
        // units of gold remain on each side. Move or resize the two together.
        LobbyKit.Box(screen, "PictureFrame", LobbyKit.Top, new Vector2(0, 340), new Vector2(230, 230), LobbyKit.Gold);
        config.ProfilePictureObject = screen.Add(new Picture("ProfilePictureObject", avatar));
        config.ProfilePictureObject.Place(LobbyKit.Top, new Vector2(0, 340), new Vector2(200, 200));
        config.DisplayNameObject = LobbyKit.Label(screen, "DisplayNameObject", "", LobbyKit.Top, new Vector2(0, 510), new Vector2(900, 90), 58f, LobbyKit.Cream, bold: true);
        // The seat count is fixed text and does not follow config.TableSize, so a change to the
        // table size constant needs a matching edit here.
        LobbyKit.Label(screen, "TableSizeText", "Pro · 6-seat table", LobbyKit.Top, new Vector2(0, 585), new Vector2(900, 60), 36f, LobbyKit.Muted);

        LobbyKit.Label(screen, "HandsHeading", "How many hands?", LobbyKit.Top, new Vector2(0, 700), new Vector2(900, 70), 44f, LobbyKit.Cream, bold: true);
        // Each button calls its own handler on the component, and the captions "20", "50" and
        // "100" must agree with the numbers those handlers choose.
        config.TwentyHandsButton = Count(screen, "TwentyHandsButton", "20", -310, () => config.TwentyHandsButtonClicked());
        config.FiftyHandsButton = Count(screen, "FiftyHandsButton", "50", 0, () => config.FiftyHandsButtonClicked());
        config.HundredHandsButton = Count(screen, "HundredHandsButton", "100", 310, () => config.HundredHandsButtonClicked());

        var prize = LobbyKit.Box(screen, "PrizeBox", LobbyKit.Top, new Vector2(-225, 1130), new Vector2(430, 190), LobbyKit.Night);
        LobbyKit.Label(prize, "Label", "Prize", LobbyKit.Top, new Vector2(0, 45), new Vector2(400, 60), 36f, LobbyKit.Muted);
        // Left empty because Init selects 20 hands, which fills both this text and the fee.
        config.PrizeText = LobbyKit.Label(prize, "PrizeText", "", LobbyKit.Top, new Vector2(0, 120), new Vector2(400, 90), 64f, LobbyKit.Gold, bold: true);
        var fee = LobbyKit.Box(screen, "FeeBox", LobbyKit.Top, new Vector2(225, 1130), new Vector2(430, 190), LobbyKit.Night);
        LobbyKit.Label(fee, "Label", "Entry fee", LobbyKit.Top, new Vector2(0, 45), new Vector2(400, 60), 36f, LobbyKit.Muted);
        config.TableFeesAmountText = LobbyKit.Label(fee, "TableFeesAmountText", "", LobbyKit.Top, new Vector2(0, 120), new Vector2(400, 90), 64f, LobbyKit.Cream, bold: true);
        LobbyKit.Label(screen, "FeeHint", "The fee is paid when you start the first hand. You both play the same hands; the higher total score wins the prize.", LobbyKit.Top, new Vector2(0, 1300), new Vector2(860, 120), 32f, LobbyKit.Muted);

        config.CreateChallengeButton = LobbyKit.Button(screen, "CreateChallengeButton", "CREATE CHALLENGE", LobbyKit.Top, new Vector2(0, 1500), new Vector2(760, 160), LobbyKit.Gold, () => config.CreateChallengeButtonClicked(), LobbyKit.Ink);

        // Shown when the create button is pressed and hidden again by Init and by the reply
        // handlers.
        config.LoadingPopup = LobbyKit.Dialog(screen, "ConfigLoadingPopup", "Creating the challenge…", new Vector2(760, 300));
        var error = PanelKit.Message(screen, "ConfigErrorPopup", "Challenge not created", "Go back", () => config.GoBackButtonClicked());
        config.ErrorPopup = error.Popup;
        config.ErrorPopupMessage = error.Message;
        // The default error text. The error handler without a message writes none, so this is what
        // the popup shows until a specific message replaces it.
        error.Message.Content = "The challenge could not be created. Please try again.";

        // Attached once the widget fields are set, then the screen is hidden until it is needed.
        screen.AddComponent(config);
        screen.Active = false;
        return config;
    }

    /// <summary>
    /// Returns the mark and not the button, because ChallengeConfig shows the choice through the
    /// mark's alpha. It starts at 0, so no count looks chosen before Init.
    /// </summary>
    private static Picture Count(Element screen, string name, string hands, float x, Action press)
    {
        var button = LobbyKit.Button(screen, name + "Frame", "", LobbyKit.Top, new Vector2(x, 880), new Vector2(280, 220), LobbyKit.FeltLight, press);
        var mark = button.Add(new Picture(name) { Tint = Color.White with { A = 0f } });
        mark.Stretch();
        // A box of 256 by 196 in a frame of 280 by 220 leaves 12 units on each side for the
        // stretched mark to show as a border.
        var inner = LobbyKit.Box(button, "Inner", LobbyKit.Centre, Vector2.Zero, new Vector2(256, 196), LobbyKit.Felt);
        LobbyKit.Label(inner, "Hands", hands, LobbyKit.Centre, new Vector2(0, -25), new Vector2(250, 120), 96f, LobbyKit.Gold, bold: true);
        LobbyKit.Label(inner, "Caption", "hands", LobbyKit.Centre, new Vector2(0, 60), new Vector2(250, 50), 32f, LobbyKit.Cream);
        return mark;
    }
}
