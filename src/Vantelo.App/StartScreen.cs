/*
 * Builds the loading screen as a tree of pictures and texts under Root. Build lays out the table,
 * title, suit row and loading bar, then hands the bar to a StartScreenProgress component. That
 * component does the filling and listens for the back key, so this class holds layout only.
 * Positions are given as a fraction of the parent, an offset and a size.
 */
using System.Numerics;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Screens;
using Vantelo.Engine.Ui;

namespace Vantelo.App;

/// <summary>The first screen the window shows: the game's name, the four suits and a filling loading bar.</summary>
public sealed class StartScreen : Screen
{
    /// <summary>The name screens are registered and loaded under.</summary>
    public const string ScreenName = "Start";

    public const string Title = "Vantelo Poker";

    public StartScreen()
        : base(ScreenName)
    {
    }

    /// <summary>The progress bar (a horizontal fill).</summary>
    public Picture LoadingBar { get; private set; } = null!;

    protected override void Build()
    {
        var felt = Root.Add(new Picture("Background") { Tint = Color.FromHex("#0B5D3B") });
        felt.Stretch();
        var rim = Root.Add(new Picture("Rim") { Tint = Color.FromHex("#083D28") });
        // Rim, title and suits share the anchor (0.5, 0.4), so they must be moved together; the
        // title and suits are then set apart by their offsets of -40 and 110. The table is 60
        // smaller than the rim, which leaves a border 30 wide.
        rim.Place(new Vector2(0.5f, 0.4f), Vector2.Zero, new Vector2(760, 760));
        var table = rim.Add(new Picture("Table") { Tint = Color.FromHex("#117A4E") });
        table.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(700, 700));

        var title = Root.Add(new Text("Title", Title) { FontSize = 110, Style = FontStyle.Bold, Tint = Color.FromHex("#F5E6B8") });
        title.Place(new Vector2(0.5f, 0.4f), new Vector2(0, -40), new Vector2(1000, 140));
        var suits = Root.Add(new Element("Suits"));
        suits.Place(new Vector2(0.5f, 0.4f), new Vector2(0, 110), new Vector2(520, 130));
        string[] glyphs = ["♠", "♥", "♦", "♣"];
        for (var i = 0; i < glyphs.Length; i++)
        {
            // Indexes 1 and 2 are the heart and the diamond; reordering the glyphs means changing
            // this test.
            var red = i is 1 or 2;
            var suit = suits.Add(new Text("Suit" + i, glyphs[i]) { FontSize = 110, Tint = red ? Color.FromHex("#D8343A") : Color.FromHex("#111111") });
            // Centres each glyph in its quarter of the row: 0.125, 0.375, 0.625 and 0.875. In a
            // row 520 wide that is a step of 130, the glyph box's own width, so the boxes meet
            // without overlapping.
            suit.Place(new Vector2((i + 0.5f) / glyphs.Length, 0.5f), Vector2.Zero, new Vector2(130, 130));
        }

        var track = Root.Add(new Picture("LoadingTrack") { Tint = Color.FromHex("#04261A") });
        track.Place(new Vector2(0.5f, 0.8f), Vector2.Zero, new Vector2(800, 36));
        LoadingBar = track.Add(new Picture("LoadingBar") { Tint = Color.FromHex("#E8B64C"), Fill = FillMethod.Horizontal, FillAmount = 0f });
        LoadingBar.Stretch();
        var caption = Root.Add(new Text("Caption", "Shuffling the deck…") { FontSize = 44, Tint = Color.FromHex("#CFE8DA") });
        caption.Place(new Vector2(0.5f, 0.8f), new Vector2(0, 80), new Vector2(900, 60));
        // Comes last because the component takes the bar, which must exist by then.
        Root.AddComponent(new StartScreenProgress(LoadingBar));
    }
}
