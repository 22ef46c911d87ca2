/*
 * Assembles the review screen's element tree and wires it together. The table comes first, since
 * its player supplies the table area and is what the control bar follows. The ReviewSceneManager
 * goes on last, because its initialiser takes the finished elements; from then on it reacts to
 * opening, fetching and exporting. Both the back button and the control bar leave through the same
 * Back function.
 */
using System.Numerics;
using Vantelo.Client.Startup;
using Vantelo.Client.TableView;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Screens;
using Vantelo.Engine.Ui;

namespace Vantelo.Client.Replay;

/// <summary>Builds the "Review" screen: one stored hand replayed on a table, with the replay controls and the export button.</summary>
public static class ReviewScreen
{
    public const string ScreenName = "Review";
    public const string TitleWording = "Hand review";
    public const string CongratsWording = "One of your best hands";
    public const string ExportWording = "Export";

    public static Screen Create(TextureRegistry textures)
    {
        ArgumentNullException.ThrowIfNull(textures);
        var screen = new Screen(ScreenName);
        var root = screen.Root;
        root.AddComponent(new CanvasPixelScaler());
        var player = ReplayTableBuilder.Build(root, textures, "TableArea");
        var area = player.Element;

        // Back is handed out before the manager exists, so it captures this variable and looks it
        // up when pressed; until the assignment below, a press does nothing.
        ReviewSceneManager? manager = null;
        void Back() => manager?.BackButtonClicked();
        ReplayChrome.BuildBack(root, Back);
        ReplayChrome.Label(root, "Title", TitleWording, new Vector2(540, 60), new Vector2(520, 80), 48, ReplayChrome.Gold);
        var loading = ReplayChrome.BuildLoading(root, "LoadingObject", SeatLayout.TableCentre + new Vector2(0, 160));
        // The manager switches this banner on or off by review type when the screen opens.
        var congrats = root.Add(new Picture("CongratsHolder") { Tint = ReplayChrome.Bar });
        congrats.Place(Vector2.Zero, new Vector2(540, 150), new Vector2(700, 80));
        var congratsText = congrats.Add(new Text("Text", CongratsWording) { FontSize = 38, Tint = ReplayChrome.Gold, Style = FontStyle.Bold });
        congratsText.Stretch();

        // The bar comes back through the out parameter because the export button is placed inside
        // it.
        var controls = ReplayChrome.BuildControls(root, Back, out var bar);
        var export = ReplayChrome.Make(bar, "ExportButton", ExportWording, 420, 200, ReplayChrome.Grey);
        var status = ReplayChrome.Label(root, "ExportStatus", string.Empty, new Vector2(540, 1700), new Vector2(1000, 60), 32, ReplayChrome.Cream);
        controls.Follow(player);

        manager = root.AddComponent(new ReviewSceneManager
        {
            Player = player,
            TableArea = area,
            LoadingObject = loading,
            CongratsHolder = congrats,
            ExportButton = export,
            ExportStatus = status,
        });
        return screen;
    }
}
