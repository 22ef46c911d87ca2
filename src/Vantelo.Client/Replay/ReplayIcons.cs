/*
 * Draws the play and pause pictures pixel by pixel and keeps them in the texture registry under
 * fixed names. Both share one disc and rim; a test function passed to the drawing loop decides
 * which pixels belong to the symbol.
 */
using Vantelo.Engine.Graphics;

namespace Vantelo.Client.Replay;

/// <summary>The replay button's two looks, drawn here rather than shipped as files: a play triangle and pause bars on a dark disc.</summary>
public static class ReplayIcons
{
    public const string PlayName = "Replay/Play";
    public const string PauseName = "Replay/Pause";
    private const int Size = 128;

    private static readonly Color Disc = new(0.06f, 0.12f, 0.09f, 0.85f);
    private static readonly Color Rim = Color.FromHex("#F2D27A");
    private static readonly Color Mark = Color.FromHex("#FFF8E6");

    public static Sprite Play(TextureRegistry textures) => Get(textures, PlayName, InTriangle);

    public static Sprite Pause(TextureRegistry textures) => Get(textures, PauseName, InBars);

    private static Sprite Get(TextureRegistry textures, string name, Func<float, float, bool> mark)
    {
        ArgumentNullException.ThrowIfNull(textures);
        // Drawn only when the name is not yet registered, so the two names must differ or one icon
        // would be returned for the other.
        return textures.Find(name) ?? textures.Register(name, Draw(mark));
    }

    private static Image Draw(Func<float, float, bool> mark)
    {
        var image = new Image(Size, Size);
        const float r = Size / 2f;
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                // Coordinates from the centre, in units of the radius.
                var u = (x + 0.5f - r) / r;
                // The half samples the pixel's middle: pixel 0 gives -0.992 and pixel 127 gives
                // 0.992.
                var v = (y + 0.5f - r) / r;
                var d = MathF.Sqrt((u * u) + (v * v));
                // The first match wins: outside the disc, then rim, then symbol, then disc.
                var color = d > 1f ? Color.Clear : d > 0.92f ? Rim : mark(u, v) ? Mark : Disc;
                image.SetPixel(x, y, color);
            }
        }
        return image;
    }

    /// <summary>
    /// The half height shrinks from 0.434 at the left side to 0 at the tip, u = 0.42.
    /// </summary>
    private static bool InTriangle(float u, float v) => u >= -0.28f && u <= 0.42f && MathF.Abs(v) <= (0.42f - u) * 0.62f;

    /// <summary>
    /// Two bars 0.24 wide and 0.8 high, mirrored about the centre with a gap of 0.2.
    /// </summary>
    private static bool InBars(float u, float v) => MathF.Abs(v) <= 0.4f && ((u >= -0.34f && u <= -0.1f) || (u >= 0.1f && u <= 0.34f));
}
