using Vantelo.Engine.Routines;
using Vantelo.Engine.Screens;
using Vantelo.Engine.Timing;
using Vantelo.Engine.Ui;

namespace Vantelo.App;

/// <summary>Fills the start screen's loading bar over one second, then keeps it full; the back key (or the window's close button) quits.</summary>
public sealed class StartScreenProgress(Picture bar) : Component
{
    protected override void OnStart() => StartRoutine(Fill());

    protected override void OnUpdate(in FrameTime time)
    {
        if (Loop.Input.BackPressed)
        {
            Loop.RequestQuit();
        }
    }

    private IEnumerable<Wait> Fill()
    {
        for (var i = 1; i <= 100; i++)
        {
            bar.FillAmount = i / 100f;
            yield return Wait.Seconds(0.01);
        }
    }
}
