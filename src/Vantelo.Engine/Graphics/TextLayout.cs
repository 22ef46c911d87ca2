using System.Numerics;

namespace Vantelo.Engine.Graphics;

/// <summary>Breaks text into lines and places them in a rectangle; shared by every renderer so wrapping is the same headless and on screen.</summary>
public static class TextLayout
{
    /// <summary>Splits <paramref name="text"/> at line breaks and, when <paramref name="wrap"/>, at spaces so each line fits <paramref name="maxWidth"/>.</summary>
    public static void BreakLines(string text, float fontSize, FontStyle style, float maxWidth, bool wrap, ITextMeasurer measurer, List<string> lines)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(measurer);
        ArgumentNullException.ThrowIfNull(lines);
        lines.Clear();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (!wrap || maxWidth <= 0 || measurer.Measure(paragraph, fontSize, style).X <= maxWidth)
            {
                lines.Add(paragraph);
                continue;
            }
            var line = string.Empty;
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && measurer.Measure(candidate, fontSize, style).X > maxWidth)
                {
                    lines.Add(line);
                    line = word;
                }
                else
                {
                    line = candidate;
                }
            }
            lines.Add(line);
        }
    }

    /// <summary>The top-left corner of each line inside a rectangle of <paramref name="size"/>, per the alignments.</summary>
    public static Vector2 LineOrigin(int index, int count, float lineWidth, float lineHeight, Vector2 size, HorizontalAlignment horizontal, VerticalAlignment vertical)
    {
        var blockHeight = count * lineHeight;
        var top = vertical switch
        {
            VerticalAlignment.Top => 0f,
            VerticalAlignment.Bottom => size.Y - blockHeight,
            _ => (size.Y - blockHeight) * 0.5f,
        };
        var left = horizontal switch
        {
            HorizontalAlignment.Left => 0f,
            HorizontalAlignment.Right => size.X - lineWidth,
            _ => (size.X - lineWidth) * 0.5f,
        };
        return new Vector2(left, top + (index * lineHeight));
    }
}
