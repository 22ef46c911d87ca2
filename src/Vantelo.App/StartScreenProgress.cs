using Vantelo.Engine.Routines;
using Vantelo.Engine.Screens;
using Vantelo.Engine.Ui;

namespace Vantelo.App;

/// <summary>Fills the start screen's loading bar over one second, then keeps it full.</summary>
public sealed class StartScreenProgress(Picture bar) : Component
{
    protected override void OnStart() => StartRoutine(Fill());

    private IEnumerable<Wait> Fill()
    {
        for (var i = 1; i <= 100; i++)
        {
            bar.FillAmount = i / 100f;
            yield return Wait.Seconds(0.01);
        }
    }
}
