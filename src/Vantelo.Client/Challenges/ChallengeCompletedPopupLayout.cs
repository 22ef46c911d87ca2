/*
 * Builds the challenge result popup in code: fixed labels, empty texts to be filled later, and a
 * close button, all placed by hand on a 900 × 700 panel. The heading, opponent and table facts sit
 * directly on the panel, while two groups below them share one area, one for the wait and one for
 * the decided result. Build hands the created elements to a ChallengeCompletedPopup, whose Init
 * writes the texts and picks the group, so Init has to run before the popup has anything to tell.
 */
using System.Numerics;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Ui;

namespace Vantelo.Client.Challenges;

/// <summary>The layout of the challenge result popup, shared by the table and the challenge details.</summary>
public static class ChallengeCompletedPopupLayout
{
    /// <summary>
    /// Set once at build time; Init only switches the group around it and never rewrites the text.
    /// </summary>
    public const string WaitingForOpponentWording = "Your hands are all played. The result follows once your opponent has played all of his.";

    private static readonly Color Gold = Color.FromHex("#F2D27A");
    /// <summary>
    /// Paired with ScoreRed: the component shows a total in green from zero upwards and in red
    /// below zero.
    /// </summary>
    private static readonly Color ScoreGreen = Color.FromHex("#5BD16E");
    private static readonly Color ScoreRed = Color.FromHex("#FF5A4E");
    private static readonly Color Muted = Color.FromHex("#AEB6C4");
    private static readonly Color ButtonGreen = Color.FromHex("#2F8F4E");

    /// <summary>Fills <paramref name="popup"/> (a 900 × 700 panel) with the result popup's texts and its close button, and adds the component.</summary>
    public static ChallengeCompletedPopup Build(Element popup, string closeLabel)
    {
        // Created empty because Init writes it. Read as box centres, the positions fit the panel:
        // 450 with a width of 860 spans 20 to 880.
        var heading = MakeText(popup, "HeadingText", string.Empty, new Vector2(450, 70), new Vector2(860, 80), 60, Gold);
        MakeText(popup, "AgainstLabel", "Against", new Vector2(450, 140), new Vector2(400, 40), 28, Muted);
        var opponent = MakeText(popup, "OpponentName1", string.Empty, new Vector2(450, 185), new Vector2(600, 55), 42, Color.White);
        // Labels whose text never changes are not kept in a variable; only what Init writes or
        // switches is.
        MakeText(popup, "HandsLabel", "Hands", new Vector2(300, 245), new Vector2(200, 40), 28, Muted);
        var hands = MakeText(popup, "NumHands", string.Empty, new Vector2(410, 245), new Vector2(100, 40), 32, Color.White);
        MakeText(popup, "SeatsLabel", "Seats", new Vector2(520, 245), new Vector2(200, 40), 28, Muted);
        var seats = MakeText(popup, "TableSize", string.Empty, new Vector2(620, 245), new Vector2(100, 40), 32, Color.White);

        // Stretched over the popup, so its children are placed in the same 900 × 700 coordinates
        // as the texts outside the group.
        var waiting = popup.Add(new Element("WaitingForOpponent"));
        waiting.Stretch();
        var wait = MakeText(waiting, "WaitingText", WaitingForOpponentWording, new Vector2(450, 400), new Vector2(760, 160), 38, Color.White);
        // The sentence is long for a 760 wide box at size 38, so it needs to break into lines.
        wait.Wrap = true;

        var decided = popup.Add(new Element("WinnerDecided"));
        decided.Stretch();
        var whoWon = MakeText(decided, "WhoWonText", string.Empty, new Vector2(450, 320), new Vector2(860, 60), 44, Color.White);
        MakeText(decided, "PrizeLabel", "Prize", new Vector2(360, 390), new Vector2(160, 50), 32, Muted);
        var amount = MakeText(decided, "WinningAmount", string.Empty, new Vector2(520, 390), new Vector2(220, 60), 48, Gold);
        MakeText(decided, "YourScoreLabel", "Your Score:", new Vector2(300, 460), new Vector2(420, 50), 34, Muted);
        // Red and green share one position and size, since Init writes the total to both and
        // leaves one active: -2.5 shows red, 0 shows green.
        var yourRed = MakeText(decided, "YourScoreRed", string.Empty, new Vector2(640, 460), new Vector2(260, 50), 40, ScoreRed);
        var yourGreen = MakeText(decided, "YourScoreGreen", string.Empty, new Vector2(640, 460), new Vector2(260, 50), 40, ScoreGreen);
        // Holds the whole opponent name plus a suffix, unlike OpponentName1, which Init cuts to
        // eight characters.
        var opponentScore = MakeText(decided, "OpponentNameScore", string.Empty, new Vector2(300, 520), new Vector2(420, 50), 34, Muted);
        var opponentRed = MakeText(decided, "OpponentScoreRed", string.Empty, new Vector2(640, 520), new Vector2(260, 50), 40, ScoreRed);
        var opponentGreen = MakeText(decided, "OpponentScoreGreen", string.Empty, new Vector2(640, 520), new Vector2(260, 50), 40, ScoreGreen);
        // Keeps the empty result rows hidden until Init has a completed challenge to show.
        decided.Active = false;

        var close = MakeButton(popup, "CloseButton", closeLabel, new Vector2(450, 630), new Vector2(420, 90), ButtonGreen, 34);
        // The compiler insists on the required members, but CloseButton is optional: leaving it
        // out would still build and give the owner null. No click handler is attached here.
        return popup.AddComponent(new ChallengeCompletedPopup
        {
            HeadingText = heading,
            OpponentName1 = opponent,
            WaitingForOpponent = waiting,
            WinnerDecided = decided,
            WhoWonText = whoWon,
            WinningAmount = amount,
            YourScoreRed = yourRed,
            YourScoreGreen = yourGreen,
            OpponentNameScore = opponentScore,
            OpponentScoreRed = opponentRed,
            OpponentScoreGreen = opponentGreen,
            NumHands = hands,
            TableSize = seats,
            CloseButton = close,
        });
    }

    private static Text MakeText(Element parent, string name, string content, Vector2 position, Vector2 size, float fontSize, Color color)
    {
        // Every text of the popup is bold; the callers vary only size and colour.
        var text = new Text(name, content) { FontSize = fontSize, Style = FontStyle.Bold, Tint = color };
        text.Place(Vector2.Zero, position, size);
        return parent.Add(text);
    }

    private static Button MakeButton(Element parent, string name, string label, Vector2 position, Vector2 size, Color color, float fontSize)
    {
        var button = new Button(name) { Tint = color };
        button.Place(Vector2.Zero, position, size);
        parent.Add(button);
        button.WithLabel(label, fontSize, Color.White);
        return button;
    }
}
