using System.Numerics;

namespace Vantelo.Engine.Desktop.Rendering;

/// <summary>Where the virtual screen is drawn in the window: offset of its top-left corner and one uniform scale.</summary>
public readonly record struct Letterbox(float X, float Y, float Scale)
{
    /// <summary>The largest uniform fit of a <paramref name="width"/> × <paramref name="height"/> screen centred in the window.</summary>
    public static Letterbox Fit(int width, int height, int windowWidth, int windowHeight)
    {
        if (width <= 0 || height <= 0 || windowWidth <= 0 || windowHeight <= 0)
        {
            return new Letterbox(0, 0, 1);
        }
        var scale = MathF.Min(windowWidth / (float)width, windowHeight / (float)height);
        return new Letterbox((windowWidth - (width * scale)) * 0.5f, (windowHeight - (height * scale)) * 0.5f, scale);
    }

    /// <summary>A window point mapped back onto the virtual screen.</summary>
    public Vector2 ToVirtual(Vector2 window) => new((window.X - X) / Scale, (window.Y - Y) / Scale);
}
