using Vantelo.Engine;

namespace Vantelo.Client.Replay;

/// <summary>Registers the two replay screens, "Review" and "Compare", which the router opens.</summary>
public static class ReplayScreens
{
    /// <summary>Registers both screens on <paramref name="loop"/> (a screen registered before is kept).</summary>
    public static void Register(GameLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        if (!loop.Screens.IsRegistered(ReviewScreen.ScreenName))
        {
            loop.Screens.Register(ReviewScreen.ScreenName, () => ReviewScreen.Create(loop.Textures));
        }
        if (!loop.Screens.IsRegistered(CompareScreen.ScreenName))
        {
            loop.Screens.Register(CompareScreen.ScreenName, () => CompareScreen.Create(loop.Textures));
        }
    }
}
