using Vantelo.Client.State;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Ui;

namespace Vantelo.Client.Stats.Dashboard;

/// <summary>The elements of one hand list of the dashboard: its button, holder, loading indicator, list and empty text.</summary>
public sealed class StatsTab
{
    public StatsTab(GameState.VanteloStatsList list, Button button, Element holder, Element loading, ScrollList content, Text empty)
    {
        List = list;
        Button = button;
        Holder = holder;
        Loading = loading;
        Content = content;
        Empty = empty;
    }

    public GameState.VanteloStatsList List { get; }

    /// <summary>The tab's button; its label is its first child.</summary>
    public Button Button { get; }

    public Element Holder { get; }

    public Element Loading { get; }

    public ScrollList Content { get; }

    public Text Empty { get; }

    /// <summary>Whether the tab's answer has come (with rows or empty) since its last load.</summary>
    public bool Answered { get; set; }
}
