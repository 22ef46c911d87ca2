/*
 * Switches between the hand tabs of the dashboard. A button click reaches Select, which recolours
 * the buttons at once and then changes the holders directly while the panel is closed, or runs
 * TabSwitch over several frames while it is open. TabSwitch stops early if the tab is already up;
 * otherwise both ways end in Show, which works out what is visible from the tab's Answered flag
 * and row count.
 */
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Routines;
using Vantelo.Engine.Ui;

namespace Vantelo.Client.Stats.Dashboard;

public sealed partial class VanteloStats
{
    public void LastHandsButtonClicked() => Select(LastHands);

    public void BestWinsButtonClicked() => Select(BestWins);

    public void WorstHandsButtonClicked() => Select(WorstHands);

    /// <summary>The tab whose holder is shown, looked for in list order.</summary>
    public StatsTab? ShownTab => Tabs().FirstOrDefault(t => t.Holder.Active);

    private void Select(StatsTab? destination)
    {
        if (destination is null)
        {
            return;
        }
        foreach (var tab in Tabs())
        {
            var own = ReferenceEquals(tab, destination);
            // Alpha 0 makes the other buttons' white tint invisible, so their labels are white
            // while the chosen tab's label is black.
            tab.Button.Tint = Color.White with { A = own ? 1f : 0f };
            if (tab.Button.Children.FirstOrDefault() is Text label)
            {
                label.Tint = own ? Color.Black : Color.White;
            }
        }
        if (IsOpen)
        {
            StartRoutine(TabSwitch(destination), nameof(TabSwitch));
        }
        else
        {
            // Before the panel first opens there is no frame to wait for.
            foreach (var tab in Tabs())
            {
                tab.Holder.Active = ReferenceEquals(tab, destination);
            }
            Show(destination);
        }
    }

    /// <summary>One step a frame: find the tab shown, hide it, show the destination with its indicator, then its list.</summary>
    private IEnumerable<Wait> TabSwitch(StatsTab destination)
    {
        yield return Wait.NextFrame;
        // The shown tab is read from the holders rather than stored, so it is looked up after the
        // wait, when it is current.
        if (ReferenceEquals(ShownTab, destination))
        {
            yield break;
        }
        if (ShownTab is { } shown)
        {
            shown.Content.Active = false;
            shown.Holder.Active = false;
        }
        yield return Wait.NextFrame;
        destination.Holder.Active = true;
        destination.Loading.Active = !destination.Answered;
        yield return Wait.NextFrame;
        Show(destination);
    }

    private static void Show(StatsTab destination)
    {
        destination.Holder.Active = true;
        // No rows means empty only once the answer has come; before that the tab is still loading.
        var empty = destination.Answered && destination.Content.Rows.Count == 0;
        destination.Content.Active = !empty;
        destination.Empty.Active = empty;
        destination.Loading.Active = !destination.Answered;
    }
}
