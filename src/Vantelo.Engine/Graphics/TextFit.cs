using System.Numerics;

namespace Vantelo.Engine.Graphics;

/// <summary>How large a text is drawn when texts are drawn larger than their set size: as large as asked, or the largest
/// step down towards the set size at which the text still fits its box; and how far a text that may shrink does.</summary>
/// <remarks>
/// A text fits when its widest line is no wider than the box and its lines' glyphs (every line's height but the last's,
/// plus the last line's font size) are no taller; a wrapped text is broken again at each size. A text that does not fit
/// even at its set size keeps that size, unless it may shrink. Widths are measured once, at the largest size,
/// and scaled for the smaller steps, so a renderer that rasterises per size makes no atlas for sizes it never draws.
/// </remarks>
public static class TextFit
{
    /// <summary>The steps tried below the asked size, as a share of the set size.</summary>
    public const float Step = 0.05f;

    /// <summary>The size to draw <paramref name="text"/> at, set to <paramref name="fontSize"/> and asked to be
    /// <paramref name="scale"/> times larger, in a box of <paramref name="box"/>; with <paramref name="smallestShare"/>
    /// under 1, a text too large for the box at its set size shrinks by the same steps down to that share of it.</summary>
    public static float Size(string text, float fontSize, float scale, FontStyle style, Vector2 box, bool wrap, ITextMeasurer measurer, float smallestShare = 1f)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(measurer);
        scale = MathF.Max(scale, 1f);
        smallestShare = Math.Clamp(smallestShare, Step, 1f);
        if ((scale == 1f && smallestShare == 1f) || fontSize <= 0f)
        {
            return fontSize;
        }
        var largest = fontSize * scale;
        if (text.Length == 0 || box.X <= 0f || box.Y <= 0f)
        {
            return largest;
        }
        var measured = new LinearMeasurer(measurer, largest);
        var lines = new List<string>();
        var steps = (int)MathF.Round((scale - smallestShare) / Step);
        for (var k = 0; k <= steps; k++)
        {
            var size = largest - (k * fontSize * Step);
            if (Fits(text, size, style, box, wrap, measured, lines))
            {
                return size;
            }
        }
        return smallestShare < 1f ? fontSize * smallestShare : fontSize;
    }

    /// <summary>Whether <paramref name="text"/> at <paramref name="size"/> fits <paramref name="box"/>, as <see cref="Size"/> counts it.</summary>
    public static bool Fits(string text, float size, FontStyle style, Vector2 box, bool wrap, ITextMeasurer measurer, List<string> lines)
    {
        ArgumentNullException.ThrowIfNull(lines);
        var ink = Ink(text, size, style, box.X, wrap, measurer, lines);
        // A hair of slack for the rounding of the scaled widths.
        return ink.X <= box.X + 0.01f && ink.Y <= box.Y + 0.01f;
    }

    /// <summary>The width of the widest line and the glyphs' height of <paramref name="text"/> at <paramref name="size"/>,
    /// broken to <paramref name="maxWidth"/> when <paramref name="wrap"/>.</summary>
    public static Vector2 Ink(string text, float size, FontStyle style, float maxWidth, bool wrap, ITextMeasurer measurer, List<string> lines)
    {
        ArgumentNullException.ThrowIfNull(measurer);
        TextLayout.BreakLines(text, size, style, maxWidth, wrap, measurer, lines);
        var widest = 0f;
        var lineHeight = measurer.Measure(string.Empty, size, style).Y;
        foreach (var line in lines)
        {
            widest = MathF.Max(widest, measurer.Measure(line, size, style).X);
        }
        return new Vector2(widest, ((lines.Count - 1) * lineHeight) + size);
    }

    /// <summary>Measures at one size and scales the result to the size asked: widths grow in proportion to the size.</summary>
    private sealed class LinearMeasurer(ITextMeasurer inner, float at) : ITextMeasurer
    {
        public Vector2 Measure(ReadOnlySpan<char> text, float fontSize, FontStyle style) => inner.Measure(text, at, style) * (fontSize / at);
    }
}
