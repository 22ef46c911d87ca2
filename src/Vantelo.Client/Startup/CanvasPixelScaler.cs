using System.Globalization;
using Vantelo.Engine.Layout;
using Vantelo.Engine.Logging;
using Vantelo.Engine.Screens;

namespace Vantelo.Client.Startup;

/// <summary>Sets its screen's UI scaling from the screen shape: tall phones match the reference width, tablets and wider phones its height.</summary>
public sealed class CanvasPixelScaler : Component
{
    public const string AspectRatioLog = "Aspect ratio: ";

    /// <summary>The blend the scaler chose (0 width, 0.5 exactly 16:9, 1 height).</summary>
    public float Match { get; private set; }

    protected override void OnStart()
    {
        var ratio = CanvasScaler.AspectRatio(Loop.ScreenWidth, Loop.ScreenHeight);
        Log.Info(AspectRatioLog + ratio.ToString(CultureInfo.InvariantCulture));
        Match = CanvasScaler.MatchForAspect(ratio);
        Scope.Canvas.MatchWidthOrHeight = Match;
    }
}
