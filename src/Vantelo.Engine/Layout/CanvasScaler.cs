using System.Numerics;

namespace Vantelo.Engine.Layout;

/// <summary>Chooses how many device pixels one canvas unit takes, by blending between matching the reference width and the reference height.</summary>
/// <remarks>
/// The blend is logarithmic: scale = 2^lerp(log2(w / refW), log2(h / refH), match), so match 0 fits the
/// reference width, 1 the reference height. <see cref="MatchForAspect"/> is the game's rule for choosing match.
/// </remarks>
public sealed class CanvasScaler
{
    /// <summary>The portrait reference resolution screens are laid out for.</summary>
    public static readonly Vector2 DefaultReference = new(1080, 1920);

    /// <summary>16:9 as height over width, in single precision.</summary>
    public const float SixteenByNine = 16f / 9f;

    /// <summary>The size the screen's layout was authored for.</summary>
    public Vector2 ReferenceResolution { get; set; } = DefaultReference;

    /// <summary>0 matches the reference width, 1 the reference height; null follows <see cref="MatchForAspect"/> for the current screen.</summary>
    public float? MatchWidthOrHeight { get; set; }

    /// <summary>Device pixels per canvas unit on a screen of <paramref name="width"/> × <paramref name="height"/>.</summary>
    public float ScaleFactor(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            return 1f;
        }
        var match = MatchWidthOrHeight ?? MatchForAspect(AspectRatio(width, height));
        var logW = MathF.Log2(width / ReferenceResolution.X);
        var logH = MathF.Log2(height / ReferenceResolution.Y);
        return MathF.Pow(2f, logW + ((logH - logW) * match));
    }

    /// <summary>Height over width, divided in single precision and rounded to two decimals, halves to even.</summary>
    /// <remarks>The rounding works on the exact value of the single-precision quotient (widened to double), so 1136 / 640,
    /// held as 1.77499998, rounds to 1.77 rather than being nudged up to a half by a single-precision multiply.</remarks>
    public static float AspectRatio(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        var ratio = height / (float)width;
        return (float)Math.Round((double)ratio, 2, MidpointRounding.ToEven);
    }

    /// <summary>The match for a rounded aspect ratio: 0 (width) when taller than 16:9, 0.5 at exactly 16:9, else 1 (height).</summary>
    public static float MatchForAspect(float ratio)
    {
        if (ratio > SixteenByNine)
        {
            return 0f;
        }
        return ratio == SixteenByNine ? 0.5f : 1f;
    }
}
