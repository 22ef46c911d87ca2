/*
 * Builds the whole statistics panel in code and wires it to a VanteloStats component. Build
 * creates that component first, lets the helpers add elements and store them in its fields, and
 * attaches it to the panel once the fields are filled. The tabs' rows are not built here: Tabs
 * supplies a RowTemplate that the list code calls for each hand. Header and Row place their
 * columns by the same numbers, so a change to one has to be made in the other.
 */
using System.Numerics;
using Vantelo.Client.Lobby;
using Vantelo.Client.State;
using Vantelo.Client.TableView;
using Vantelo.Engine;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Ui;

namespace Vantelo.Client.Stats.Dashboard;

/// <summary>Builds the statistics panel's elements on the lobby's panel layer, hidden.</summary>
public static class VanteloStatsView
{
    public const string PanelName = "VanteloStats";
    public const string EmptyListText = "No hands here yet. Play a few at the tables!";
    public const string NoChartText = "Your scores appear here once you have played.";

    private static readonly Vector2 PanelSize = new(1020, 1800);
    private const float RowHeight = 124f;

    public static VanteloStats Build(Element layer, GameLoop loop)
    {
        ArgumentNullException.ThrowIfNull(layer);
        ArgumentNullException.ThrowIfNull(loop);
        var panel = LobbyKit.Box(layer, PanelName, LobbyKit.Centre, new Vector2(0, 10), PanelSize, LobbyKit.Felt);
        panel.BlocksPointer = true;
        // Created before the elements because the close and tab buttons bind to its methods, but
        // attached to the panel only after the helpers have filled its fields.
        var stats = new VanteloStats { Cards = panel.AddComponent(CardSprites.FromAssets(loop.Textures)) };
        LobbyKit.Box(panel, "Rail", LobbyKit.Top, new Vector2(0, 6), new Vector2(PanelSize.X, 12), LobbyKit.Gold);
        LobbyKit.Label(panel, "Title", "Your statistics", LobbyKit.Top, new Vector2(0, 80), new Vector2(800, 90), 60f, LobbyKit.Gold, bold: true);
        LobbyKit.Button(panel, "CloseButton", "✕", new Vector2(1f, 0f), new Vector2(-70, 70), new Vector2(100, 100), LobbyKit.Red, stats.OnCloseButtonClicked);

        LevelBar(panel, stats);
        Figures(panel, stats);
        stats.Chart = Chart(panel);
        Tabs(panel, stats, loop);

        var component = panel.AddComponent(stats);
        // Needs the tabs to exist, as selecting a null tab does nothing. Tab leaves its holder
        // hidden, so this call is what gives the panel a first visible list.
        component.LastHandsButtonClicked();
        panel.Active = false;
        return component;
    }

    private static void LevelBar(Element panel, VanteloStats stats)
    {
        LobbyKit.Label(panel, "LevelCaption", "Hands played", LobbyKit.Top, new Vector2(0, 170), new Vector2(600, 50), 32f, LobbyKit.Muted);
        var track = LobbyKit.Box(panel, "LevelTrack", LobbyKit.Top, new Vector2(0, 230), new Vector2(700, 36), LobbyKit.Night);
        // SetLevelBar drives FillAmount: 30 hands fall in the range 10 to 50, so (30 - 10) / 40
        // fills half of the 700 wide track.
        var fill = new Picture("HandsPlayedLevelBar") { Tint = LobbyKit.Gold, Fill = FillMethod.Horizontal, FillAmount = 0f };
        fill.Stretch();
        stats.HandsPlayedLevelBar = track.Add(fill);
        // The end texts are more than decoration: SetLevelBar parses them back into numbers. They
        // start as "0" and "10", the range for a player without hands, and must stay plain
        // integers.
        stats.MinHandsPlayed = LobbyKit.Label(panel, "MinHandsPlayed", "0", LobbyKit.Top, new Vector2(-420, 230), new Vector2(120, 50), 36f, LobbyKit.Cream, bold: true);
        stats.MaxHandsPlayed = LobbyKit.Label(panel, "MaxHandsPlayed", "10", LobbyKit.Top, new Vector2(420, 230), new Vector2(120, 50), 36f, LobbyKit.Cream, bold: true);
    }

    private static void Figures(Element panel, VanteloStats stats)
    {
        // Tiles are 300 by 140 and their positions step by 320 across and 160 down, which leaves a
        // gap of 20 both ways.
        stats.TotalWin = Figure(panel, "TotalWin", "Total win", new Vector2(-320, 360));
        stats.BiggestWin = Figure(panel, "BiggestWin", "Biggest win", new Vector2(0, 360));
        stats.GlobalPosition = Figure(panel, "GlobalPosition", "Rank", new Vector2(320, 360));
        stats.BestPlayer = Figure(panel, "BestPlayer", "Best player", new Vector2(-160, 520));
        stats.TopHands = Figure(panel, "TopHands", "Top hands", new Vector2(160, 520));
    }

    /// <summary>
    /// Builds one captioned tile and returns just its value text, which starts with the loading
    /// text until the component writes an answer into it.
    /// </summary>
    private static Text Figure(Element panel, string name, string caption, Vector2 position)
    {
        var tile = LobbyKit.Box(panel, name + "Tile", LobbyKit.Top, position, new Vector2(300, 140), LobbyKit.FeltLight);
        LobbyKit.Label(tile, "Caption", caption, LobbyKit.Top, new Vector2(0, 32), new Vector2(280, 44), 30f, LobbyKit.Muted);
        return LobbyKit.Label(tile, name, VanteloStats.LoadingText, LobbyKit.Top, new Vector2(0, 92), new Vector2(290, 60), 44f, LobbyKit.Gold, bold: true);
    }

    private static ScoreChart Chart(Element panel)
    {
        var frame = LobbyKit.Box(panel, "ScoreChart", LobbyKit.Top, new Vector2(0, 745), new Vector2(940, 230), LobbyKit.Night);
        LobbyKit.Label(frame, "Caption", "Score, last hands", new Vector2(0f, 0f), new Vector2(150, 24), new Vector2(280, 36), 26f, LobbyKit.Muted);
        var area = frame.Add(new Element("Bars"));
        // ScoreChart sizes its bars from this area. A height of 160 gives 80 on each side of the
        // zero line, of which the largest bar takes 76; ten scores give bars (900 - 14 * 11) / 10
        // = 74.6 wide.
        area.Place(LobbyKit.Centre, new Vector2(0, 22), new Vector2(900, 160));
        // Sits at the area's centre, where the bars are anchored. It is not in the chart's own bar
        // list, so redrawing the bars does not destroy it.
        LobbyKit.Box(area, "ZeroLine", LobbyKit.Centre, Vector2.Zero, new Vector2(900, 2), ScoreChart.AxisColor);
        var empty = LobbyKit.Label(frame, "EmptyText", NoChartText, LobbyKit.Centre, new Vector2(0, 12), new Vector2(860, 60), 32f, LobbyKit.Muted);
        // Hidden until the chart's first Show, which turns it on if there are no scores.
        empty.Active = false;
        return frame.AddComponent(new ScoreChart { Area = area, EmptyText = empty });
    }

    private static void Tabs(Element panel, VanteloStats stats, GameLoop loop)
    {
        // The click method can be passed before LastHands is assigned, because it reads the field
        // on each click; the same holds for the other two tabs.
        stats.LastHands = Tab(panel, "LastHands", "Last hands", -315, GameState.VanteloStatsList.LAST_HANDS, stats.LastHandsButtonClicked);
        stats.BestWins = Tab(panel, "BestWins", "Best wins", 0, GameState.VanteloStatsList.BEST_WINS, stats.BestWinsButtonClicked);
        stats.WorstHands = Tab(panel, "WorstHands", "Worst hands", 315, GameState.VanteloStatsList.WORST_HANDS, stats.WorstHandsButtonClicked);
        // The lambda captures the loop, so the list code can ask for a row without knowing where
        // its textures come from.
        stats.RowTemplate = list => Row(list, loop);
    }

    /// <summary>
    /// Builds a tab's button and, as a separate child of the panel, its holder with header, loading
    /// text, list and empty text. The three holders share one place, so no more than one should be
    /// active at a time.
    /// </summary>
    private static StatsTab Tab(Element panel, string name, string label, float x, GameState.VanteloStatsList list, Action onClick)
    {
        var button = new Button(name + "Button") { Tint = Color.White };
        button.Place(LobbyKit.Top, new Vector2(x, 925), new Vector2(300, 84));
        // The label has to remain the button's first child: Select finds it there to recolour it.
        // It must also exist before its style is set on the next line.
        button.WithLabel(label, 34f, Color.White);
        button.Label!.Style = FontStyle.Bold;
        button.Clicked += onClick;
        panel.Add(button);

        var holder = panel.Add(new Element(name + "Holder"));
        holder.Place(LobbyKit.Top, new Vector2(0, 1370), new Vector2(960, 790));
        var header = LobbyKit.Box(holder, "Header", LobbyKit.Top, new Vector2(0, 24), new Vector2(960, 48), LobbyKit.Night);
        Header(header);
        var loading = LobbyKit.Label(holder, name + "LoadingHolder", "Loading…", LobbyKit.Centre, Vector2.Zero, new Vector2(800, 80), 40f, LobbyKit.Muted);
        var content = new ScrollList(name + "ListContent") { Spacing = 10f };
        content.Place(LobbyKit.Top, new Vector2(0, 420), new Vector2(960, 720));
        holder.Add(content);
        var empty = LobbyKit.Label(holder, name + "EmptyText", EmptyListText, LobbyKit.Centre, Vector2.Zero, new Vector2(800, 120), 38f, LobbyKit.Cream);
        empty.Active = false;
        // Starts hidden, so ShownTab finds nothing until a tab is selected. The loading text can
        // stay active, as it shows only together with its holder.
        holder.Active = false;
        return new StatsTab(list, button, holder, loading, content, empty);
    }

    private static void Header(Element header)
    {
        (string Text, float X, float Width)[] columns = [("When", 20, 230), ("Seats", 255, 80), ("Stakes", 335, 100), ("Hand", 445, 130), ("Score", 585, 130), ("Best other", 725, 220)];
        // X is a column's left edge, but labels are placed by their centre, hence half the width
        // is added: "Seats" at 255 with width 80 is centred on 295. The element name is the
        // caption without spaces, such as "BestOther".
        foreach (var (text, x, width) in columns)
        {
            var label = LobbyKit.Label(header, text.Replace(" ", string.Empty, StringComparison.Ordinal), text, new Vector2(0f, 0.5f), new Vector2(x + (width / 2), 0), new Vector2(width, 40), 26f, LobbyKit.Muted);
            label.Wrap = false;
        }
    }

    /// <summary>
    /// Builds one row without values: the texts are empty and Cards is unset until
    /// ProcessAndDisplaySpecificHands fills them in.
    /// </summary>
    private static VanteloStatsHandButtonManager Row(ScrollList list, GameLoop loop)
    {
        var button = new Button("HandRow") { Tint = LobbyKit.FeltLight };
        button.Size = new Vector2(0, RowHeight);
        list.AddRow(button);
        var left = new Vector2(0f, 0.5f);
        var row = new VanteloStatsHandButtonManager
        {
            RowButton = button,
            Timestamp = Cell(button, "Timestamp", 20, 230, 30f),
            TableSize = Cell(button, "TableSize", 255, 80, 36f),
            Stakes = Cell(button, "Stakes", 335, 100, 36f),
            YourScore = Cell(button, "YourScore", 585, 130, 40f, bold: true),
            OpponentName = Cell(button, "OpponentName", 725, 220, 30f, y: -22),
            OpponentScore = Cell(button, "OpponentScore", 725, 220, 36f, y: 22, bold: true),
        };
        // Both cards start as backs and stay so if DisplayCards gets no codes or finds no sprite.
        var back = TableAssets.Sprite(loop.Textures, TableAssets.CardBack);
        row.Card1 = button.Add(new Picture("Card1", back) { PreserveAspect = true });
        // The two cards fill the "Hand" column: centred on 476 and 544 and 62 wide, they span 445
        // to 507 and 513 to 575.
        row.Card1.Place(left, new Vector2(476, 0), new Vector2(62, 96));
        row.Card2 = button.Add(new Picture("Card2", back) { PreserveAspect = true });
        row.Card2.Place(left, new Vector2(544, 0), new Vector2(62, 96));
        var component = button.AddComponent(row);
        button.Clicked += component.OnVanteloStatsHandButtonClicked;
        return component;
    }

    /// <summary>
    /// Takes the same left edge and width as the header's columns and turns them into a centre. The
    /// y offset lets two texts share a column, as the opponent's name at -22 and score at 22 do;
    /// wrapping is off so that a long value stays on one line.
    /// </summary>
    private static Text Cell(Element row, string name, float x, float width, float fontSize, float y = 0, bool bold = false)
    {
        var text = LobbyKit.Label(row, name, string.Empty, new Vector2(0f, 0.5f), new Vector2(x + (width / 2), y), new Vector2(width, 50), fontSize, LobbyKit.Cream, bold);
        text.Wrap = false;
        return text;
    }
}
