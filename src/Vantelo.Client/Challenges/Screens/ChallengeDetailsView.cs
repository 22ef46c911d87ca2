/*
 * Lays out the challenge details panel and hands the finished elements to a ChallengeDetails
 * component, which fills and shows them later. Build creates the loading label and the hidden
 * body, then the result popup through BuildResult and the error popup, and registers both popups
 * for the keys. The small helpers at the end create the repeated labels and return the text whose
 * content changes. Button handlers call back into the same details object, so it is created first
 * but attached to the panel last, when its references are set.
 */
using System.Numerics;
using Vantelo.Client.Lobby;
using Vantelo.Client.TableView;
using Vantelo.Engine;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Ui;

namespace Vantelo.Client.Challenges.Screens;

/// <summary>Builds the challenge details panel with its hand list, the result popup and the error popup.</summary>
public static class ChallengeDetailsView
{
    public static ChallengeDetails Build(Element layer, GameLoop loop)
    {
        var details = new ChallengeDetails { Cards = CardSprites.FromAssets(loop.Textures), HandRowTemplate = ChallengeRows.Hand(loop) };
        // The panel's close button calls BackButtonClicked directly, so it leaves the details at
        // once and does not go through the popups as HandleBack does.
        var panel = PanelKit.Panel(layer, "ChallengeDetails", "Challenge", () => details.BackButtonClicked(), inLayer: true);
        // The loading label sits on the panel and not in the body, because it must be visible
        // while the body is still hidden.
        details.LoadingObject = LobbyKit.Label(panel, "LoadingObject", "Loading the challenge…", LobbyKit.Top, new Vector2(0, 800), new Vector2(860, 80), 44f, LobbyKit.Muted);

        var body = panel.Add(new Element("DetailsBody"));
        body.Stretch();
        details.ChallengeNameObject = LobbyKit.Label(body, "ChallengeNameObject", "", LobbyKit.Top, new Vector2(0, 210), new Vector2(900, 70), 44f, LobbyKit.Cream, bold: true);
        // Boxes are 280 wide with centres 300 apart, which leaves gaps of 20. The lower row of two
        // is shifted by 150 so that it stands centred under the row of three.
        details.OpponentNameObject = Value(body, "OpponentNameObject", "Opponent", -300, 320);
        details.NumHandsObject = Value(body, "NumHandsObject", "Hands", 0, 320);
        details.TableSizeObject = Value(body, "TableSizeObject", "Table", 300, 320);
        details.PrizeObject = Value(body, "PrizeObject", "Prize", -150, 480);
        details.WinnerObject = Value(body, "WinnerObject", "Winner", 150, 480);
        // The header takes its width from ChallengeRows so that it stays as wide as the hand rows.
        // Its captions hang on the left edge, the centre and the right edge, so a new row width
        // moves them along.
        var header = LobbyKit.Box(body, "HandHeader", LobbyKit.Top, new Vector2(0, 620), new Vector2(ChallengeRows.Width, 70), LobbyKit.Night);
        Header(header, "Cards", "Cards", new Vector2(0f, 0.5f), 110);
        Header(header, "You", "You", LobbyKit.Centre, 20);
        Header(header, "OpponentText", "Opponent", new Vector2(1f, 0.5f), -170);
        details.ChallengeHandsContent = PanelKit.List(body, "ChallengeHandsContent", 1140, 920);
        LobbyKit.Label(body, "Hint", "Tap a hand you have played to compare it with your opponent's play.", LobbyKit.Bottom, new Vector2(0, -50), new Vector2(900, 60), 30f, LobbyKit.Muted);
        // The body stays hidden until PopulateChallengeDetails has real values for it.
        body.Active = false;
        details.DetailsBody = body;

        var (completed, view) = BuildResult(panel, details);
        details.ChallengeCompletedPopup = completed;
        details.ChallengeCompletedView = view;
        var error = PanelKit.Message(panel, "DetailsErrorPopup", "Challenge", "Close", () => details.ErrorPopupCloseButtonClicked());
        details.ErrorPopup = error.Popup;
        details.ErrorPopupMessage = error.Message;

        // The error popup is registered after the result popup because the order runs from bottom
        // to top. Both have a single way out, so confirming and closing do the same.
        details.AddPopup(completed, () => details.HideChallengeCompletedPopup(), () => details.HideChallengeCompletedPopup());
        details.AddPopup(error.Popup, () => details.ErrorPopupCloseButtonClicked(), () => details.ErrorPopupCloseButtonClicked());
        // Attached after the fields and popups are set, so the component's own start-up code finds
        // them in place.
        panel.AddComponent(details);
        panel.Active = false;
        return details;
    }

    /// <summary>
    /// Builds the result popup with two alternative contents over the same area, one for waiting
    /// and one for a decided challenge. The names and texts are left empty for the
    /// ChallengeCompletedPopup view to fill.
    /// </summary>
    private static (Popup, ChallengeCompletedPopup) BuildResult(Element panel, ChallengeDetails details)
    {
        var popup = LobbyKit.Dialog(panel, "ChallengeCompletedPopup", "", new Vector2(900, 1000));
        var p = popup.Panel;
        // The dialog's title is found by name and used as the heading. The name must match what
        // the dialog creates, since a missing title would fail on the next line.
        var heading = (Text)p.Find("Title")!;
        heading.FontSize = 60f;
        var opponentName = Line(p, "OpponentName1", 170, 40f);
        var numHands = Pair(p, "NumHands", "Hands", -200, 260);
        var tableSize = Pair(p, "TableSize", "Table", 200, 260);

        var waiting = p.Add(new Element("WaitingForOpponent"));
        waiting.Stretch();
        LobbyKit.Label(waiting, "Text", "You have played every hand. The result comes as soon as your opponent has played his.", LobbyKit.Top, new Vector2(0, 520), new Vector2(780, 260), 44f, LobbyKit.Ink);

        var decided = p.Add(new Element("WinnerDecided"));
        decided.Stretch();
        var whoWon = Line(decided, "WhoWonText", 400, 50f, bold: true);
        var amount = LobbyKit.Label(decided, "WinningAmount", "", LobbyKit.Top, new Vector2(0, 490), new Vector2(780, 100), 80f, LobbyKit.FeltLight, bold: true);
        LobbyKit.Label(decided, "YourScoreLabel", "Your Score:", LobbyKit.Top, new Vector2(-180, 620), new Vector2(400, 60), 38f, LobbyKit.Ink);
        // The red and green texts of a score lie on exactly the same spot, so no more than one of
        // each pair can be visible at a time. The opponent's pair below follows the same rule.
        var yourRed = Score(decided, "YourScoreRed", 620, ScoreLook.Negative);
        var yourGreen = Score(decided, "YourScoreGreen", 620, LobbyKit.FeltLight);
        var opponentScoreName = LobbyKit.Label(decided, "OpponentNameScore", "", LobbyKit.Top, new Vector2(-180, 700), new Vector2(400, 60), 38f, LobbyKit.Ink);
        var opponentRed = Score(decided, "OpponentScoreRed", 700, ScoreLook.Negative);
        var opponentGreen = Score(decided, "OpponentScoreGreen", 700, LobbyKit.FeltLight);
        // The decided content starts hidden, because it overlaps the waiting text that is visible
        // at first.
        decided.Active = false;

        var close = LobbyKit.Button(p, "CloseButton", "OK", LobbyKit.Bottom, new Vector2(0, -90), new Vector2(360, 110), LobbyKit.Felt, () => details.HideChallengeCompletedPopup());
        // The same result view as the table's: one place decides how a result reads.
        var view = popup.AddComponent(new ChallengeCompletedPopup
        {
            HeadingText = heading,
            OpponentName1 = opponentName,
            WaitingForOpponent = waiting,
            WinnerDecided = decided,
            WhoWonText = whoWon,
            WinningAmount = amount,
            YourScoreRed = yourRed,
            YourScoreGreen = yourGreen,
            OpponentNameScore = opponentScoreName,
            OpponentScoreRed = opponentRed,
            OpponentScoreGreen = opponentGreen,
            NumHands = numHands,
            TableSize = tableSize,
            CloseButton = close,
        });
        return (popup, view);
    }

    /// <summary>
    /// Creates a captioned box and returns only the text that changes. For the name PrizeObject the
    /// box is called PrizeObjectBox and holds a fixed Label and the text PrizeObject itself.
    /// </summary>
    private static Text Value(Element body, string name, string label, float x, float y)
    {
        var box = LobbyKit.Box(body, name + "Box", LobbyKit.Top, new Vector2(x, y), new Vector2(280, 130), LobbyKit.Night);
        LobbyKit.Label(box, "Label", label, LobbyKit.Top, new Vector2(0, 30), new Vector2(270, 44), 30f, LobbyKit.Muted);
        return LobbyKit.Label(box, name, "", LobbyKit.Top, new Vector2(0, 85), new Vector2(270, 60), 42f, LobbyKit.Gold, bold: true);
    }

    private static void Header(Element header, string name, string text, System.Numerics.Vector2 anchor, float x) =>
        LobbyKit.Label(header, name, text, anchor, new Vector2(x, 0), new Vector2(260, 60), 32f, LobbyKit.Muted, bold: true);

    private static Text Line(Element parent, string name, float y, float size, bool bold = false) =>
        LobbyKit.Label(parent, name, "", LobbyKit.Top, new Vector2(0, y), new Vector2(800, 70), size, LobbyKit.Ink, bold);

    /// <summary>
    /// Places a fixed caption with its value 55 units below it, so a caption at 260 has its value
    /// at 315. Only the value is returned, since the caption does not change.
    /// </summary>
    private static Text Pair(Element parent, string name, string label, float x, float y)
    {
        LobbyKit.Label(parent, name + "Label", label, LobbyKit.Top, new Vector2(x, y), new Vector2(300, 50), 32f, LobbyKit.Muted);
        return LobbyKit.Label(parent, name, "", LobbyKit.Top, new Vector2(x, y + 55), new Vector2(300, 60), 44f, LobbyKit.Ink, bold: true);
    }

    /// <summary>
    /// The horizontal position is fixed, so both players' scores line up in one column beside their
    /// labels.
    /// </summary>
    private static Text Score(Element parent, string name, float y, Engine.Graphics.Color color) =>
        LobbyKit.Label(parent, name, "", LobbyKit.Top, new Vector2(220, y), new Vector2(300, 60), 44f, color, bold: true);
}
