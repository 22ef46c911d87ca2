/*
 * Assembles the element tree of the compare screen in code and hands it to a CompareSceneManager,
 * which runs it. Create builds the two tables first, then the labels, scores, loading indicators,
 * notice and controls around them. The manager is attached last, because it needs references to
 * those elements. When the screen opens, it chooses from GameState which of them show; it then
 * fetches the hand records and passes them to the two players.
 */
using System.Numerics;
using Vantelo.Client.Startup;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Screens;
using Vantelo.Engine.Ui;

namespace Vantelo.Client.Replay;

/// <summary>Builds the "Compare" screen: the user's and the opponent's play of one hand on two half-size tables, side by side.</summary>
public static class CompareScreen
{
    public const string ScreenName = "Compare";
    public const string TitleWording = "Compare";
    public const string YouWording = "You";
    public const string OpponentWording = "Opponent";
    public const string NotPlayedWording = "Your opponent has not played this hand yet.";
    public const string KeysWording = "Space play/pause · Right step · 1 2 4 speed · Esc back";

    /// <summary>Each table is drawn at this share of its design size.</summary>
    public const float TableScale = 0.5f;

    /// <summary>
    /// Only Y is used: Table takes each table's X from its caller. The loading indicators and the
    /// not-played notice repeat 1010, so they must move with it.
    /// </summary>
    private static readonly Vector2 TableCentre = new(0, 1010);

    public static Screen Create(TextureRegistry textures)
    {
        ArgumentNullException.ThrowIfNull(textures);
        var screen = new Screen(ScreenName);
        var root = screen.Root;
        root.AddComponent(new CanvasPixelScaler());
        var back = root.Add(new Picture("Background") { Tint = Color.FromHex("#0B1F17") });
        back.Stretch();

        // The columns lie 270 to either side of the title's X of 540: 540 - 270 = 270 and 540 +
        // 270 = 810. Labels, scores and loading indicators repeat these numbers.
        var player1 = Table(root, textures, "TableArea1", 270);
        var player2 = Table(root, textures, "TableArea2", 810);

        // Declared before it exists because the back button and the controls need Back earlier.
        // Back captures the variable, not its value, so it reaches the manager assigned below;
        // until then it does nothing.
        CompareSceneManager? manager = null;
        void Back() => manager?.BackButtonClicked();
        ReplayChrome.BuildBack(root, Back);
        ReplayChrome.Label(root, "Title", TitleWording, new Vector2(540, 60), new Vector2(520, 80), 48, ReplayChrome.Gold);
        ReplayChrome.Label(root, "YouLabel", YouWording, new Vector2(270, 400), new Vector2(500, 60), 42, ReplayChrome.Cream);
        ReplayChrome.Label(root, "OpponentLabel", OpponentWording, new Vector2(810, 400), new Vector2(500, 60), 42, ReplayChrome.Cream);
        // Green and red share one spot, and ShowScore leaves just one active: -2.5 shows red and
        // hides green.
        var userGreen = ReplayChrome.Label(root, "UserScoreGreen", "0", new Vector2(270, 465), new Vector2(500, 70), 56, ReplayChrome.Green);
        var userRed = ReplayChrome.Label(root, "UserScoreRed", "0", new Vector2(270, 465), new Vector2(500, 70), 56, ReplayChrome.Red);
        var opponentGreen = ReplayChrome.Label(root, "OpponentScoreGreen", "0", new Vector2(810, 465), new Vector2(500, 70), 56, ReplayChrome.Green);
        var opponentRed = ReplayChrome.Label(root, "OpponentScoreRed", "0", new Vector2(810, 465), new Vector2(500, 70), 56, ReplayChrome.Red);

        var loading1 = ReplayChrome.BuildLoading(root, "LoadingObject1", new Vector2(270, 1010));
        var loading2 = ReplayChrome.BuildLoading(root, "LoadingObject2", new Vector2(810, 1010));
        // Starts hidden in the second table's place; the manager shows it only when that table is
        // switched off.
        var notPlayed = root.Add(new Picture("NotPlayedText") { Tint = ReplayChrome.Bar, Active = false });
        notPlayed.Place(Vector2.Zero, new Vector2(810, 1010), new Vector2(500, 300));
        var notPlayedText = notPlayed.Add(new Text("Text", NotPlayedWording) { FontSize = 40, Tint = ReplayChrome.Cream, Wrap = true });
        notPlayedText.Stretch();

        ReplayChrome.Label(root, "KeysHint", KeysWording, new Vector2(540, 1620), new Vector2(1000, 60), 32, ReplayChrome.Cream.WithAlpha(0.6f));
        var controls = ReplayChrome.BuildControls(root, Back, out _);
        controls.Follow(player1);
        controls.Follow(player2);

        manager = root.AddComponent(new CompareSceneManager
        {
            Player1 = player1,
            Player2 = player2,
            TableArea1 = player1.Element,
            TableArea2 = player2.Element,
            LoadingObject1 = loading1,
            LoadingObject2 = loading2,
            UserScoreGreen = userGreen,
            UserScoreRed = userRed,
            OpponentScoreGreen = opponentGreen,
            OpponentScoreRed = opponentRed,
            NotPlayedText = notPlayed,
        });
        return screen;
    }

    private static VideoPlayer Table(Element root, TextureRegistry textures, string name, float x)
    {
        var player = ReplayTableBuilder.Build(root, textures, name);
        var area = player.Element;
        // Replaces the builder's own placement, so the anchor, position and half scale must be set
        // after Build.
        area.Anchor = Vector2.Zero;
        area.Position = new Vector2(x, TableCentre.Y);
        area.Scale = new Vector2(TableScale);
        return player;
    }
}
