/*
 * Lays out a lobby panel in code and attaches the ReviewHands component that runs it. Build
 * creates the list, the loading and empty texts and the close button first, because the component
 * receives them in its initialiser. Rows are made on demand: each call of the NewRow delegate runs
 * Row, which adds one button to the list and returns the ProHandButtonManager holding that row's
 * texts and cards. The panel is handed back inactive, so a caller has to activate it.
 */
using System.Numerics;
using Vantelo.Client.TableView;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Ui;

namespace Vantelo.Client.Replay;

/// <summary>Builds the lobby's hand list panel with its rows.</summary>
public static class ReviewHandsPanel
{
    public const string PanelName = "ReviewHands";
    public const string TitleWording = "Your hands";
    public const string NoHandsWording = "No hands yet. Play a few hands and your best ones show up here.";
    public const string LoadingWording = "Loading your hands…";

    /// <summary>
    /// Place offsets work as centres here: a row 900 wide in the middle of a panel 980 wide leaves
    /// 40 on each side.
    /// </summary>
    private static readonly Vector2 PanelSize = new(980, 1500);
    private static readonly Vector2 RowSize = new(900, 200);

    /// <summary>Adds the hidden panel under the lobby's panel layer and returns its list component.</summary>
    public static ReviewHands Build(Element layer, TextureRegistry textures, AudioManager? clickAudio)
    {
        ArgumentNullException.ThrowIfNull(layer);
        ArgumentNullException.ThrowIfNull(textures);
        var panel = layer.Add(new Picture(PanelName) { Tint = ReplayChrome.Bar.WithAlpha(1f), BlocksPointer = true });
        panel.Place(new Vector2(0.5f), Vector2.Zero, PanelSize);
        var band = panel.Add(new Picture("Rail") { Tint = ReplayChrome.Gold });
        band.Place(new Vector2(0.5f, 0f), new Vector2(0, 6), new Vector2(PanelSize.X, 12));
        ReplayChrome.Label(panel, "Title", TitleWording, new Vector2(490, 100), new Vector2(800, 100), 60, ReplayChrome.Gold);

        var list = panel.Add(new ScrollList("List") { Spacing = 20 });
        list.Place(new Vector2(0.5f, 0f), new Vector2(0, 840), new Vector2(RowSize.X, 1260));
        var loading = ReplayChrome.Label(panel, "LoadingObject", LoadingWording, new Vector2(490, 500), new Vector2(800, 80), 40, ReplayChrome.Cream);
        // Starts hidden and is centred on the same point as the loading text, (490, 500), so the
        // two would overlap if both were active.
        var none = panel.Add(new Text("NoHandsText", NoHandsWording) { FontSize = 42, Tint = ReplayChrome.Cream, Wrap = true, Active = false });
        none.Place(Vector2.Zero, new Vector2(490, 500), new Vector2(800, 200));

        // Resolved once per Build and captured by NewRow, so the rows share one set of card
        // sprites.
        var cards = CardSprites.FromAssets(textures);
        // Declared before the close button because its handler captures the variable, not its
        // value; the component assigned below is what a later click finds.
        ReviewHands? hands = null;
        var close = ReplayChrome.Make(panel, "CloseButton", "✕", 0, 100, ReplayChrome.Red);
        close.Place(new Vector2(1f, 0f), new Vector2(-70, 70), new Vector2(100, 100));
        close.Clicked += () => hands?.BackButtonClicked();

        hands = panel.AddComponent(new ReviewHands
        {
            List = list,
            LoadingObject = loading,
            NoHandsText = none,
            NewRow = () => Row(list, textures, cards, clickAudio),
        });
        panel.Active = false;
        return hands;
    }

    /// <summary>
    /// Builds one row on request; both cards begin as the card back, and the texts have no content
    /// until something fills them through the manager.
    /// </summary>
    private static ProHandButtonManager Row(ScrollList list, TextureRegistry textures, CardSprites cards, AudioManager? clickAudio)
    {
        var row = list.AddRow(new Button("HandRow") { Tint = ReplayChrome.Felt });
        row.Size = RowSize;
        var back = TableAssets.Sprite(textures, TableAssets.CardBack);
        var card1 = row.Add(new Picture("Card1", back) { PreserveAspect = true });
        card1.Place(new Vector2(0f, 0.5f), new Vector2(80, 0), new Vector2(110, 154));
        var card2 = row.Add(new Picture("Card2", back) { PreserveAspect = true });
        card2.Place(new Vector2(0f, 0.5f), new Vector2(200, 0), new Vector2(110, 154));
        // Adds one line of text to this row. As x is the centre, lines share a left edge only when
        // x minus half the width agrees: 560 - 250 and 460 - 150 both give 310.
        Text Line(string name, float x, float y, float width, float size, Color color, HorizontalAlignment align)
        {
            var text = row.Add(new Text(name) { FontSize = size, Tint = color, Style = FontStyle.Bold, Horizontal = align });
            text.Place(new Vector2(0f, 0f), new Vector2(x, y), new Vector2(width, 60));
            return text;
        }
        var manager = new ProHandButtonManager
        {
            ScoreObject = Line("ScoreObject", 560, 55, 500, 44, ReplayChrome.Gold, HorizontalAlignment.Left),
            StakesObject = Line("StakesObject", 460, 120, 300, 32, ReplayChrome.Cream, HorizontalAlignment.Left),
            PlayersObject = Line("PlayersObject", 720, 120, 220, 32, ReplayChrome.Cream, HorizontalAlignment.Left),
            TimestampObject = Line("TimestampObject", 560, 165, 500, 28, ReplayChrome.Cream.WithAlpha(0.7f), HorizontalAlignment.Left),
            Card1 = card1,
            Card2 = card2,
            CardSprites = cards,
            ButtonClickAudio = clickAudio,
        };
        return row.AddComponent(manager);
    }
}
