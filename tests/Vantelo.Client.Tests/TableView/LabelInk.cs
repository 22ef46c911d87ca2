using System.Drawing;
using System.Numerics;
using Vantelo.Client.Theme;
using Vantelo.Engine;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Ui;

namespace Vantelo.Client.Tests.TableView;

/// <summary>Where a label's glyphs land on the screen at the size it is drawn: its lines' block placed by its alignments.</summary>
internal static class LabelInk
{
    public static RectangleF Bounds(Text text, ITextMeasurer measurer)
    {
        var box = text.RectSize;
        var ink = TextFit.Ink(text.Content, text.DrawnSize(measurer, box), text.Style, box.X, text.Wrap, measurer, []);
        var x = text.Horizontal switch
        {
            HorizontalAlignment.Left => 0f,
            HorizontalAlignment.Right => box.X - ink.X,
            _ => (box.X - ink.X) * 0.5f,
        };
        var y = text.Vertical switch
        {
            VerticalAlignment.Top => 0f,
            VerticalAlignment.Bottom => box.Y - ink.Y,
            _ => (box.Y - ink.Y) * 0.5f,
        };
        var a = text.LocalToWorld(new Vector2(x, y));
        var b = text.LocalToWorld(new Vector2(x + ink.X, y + ink.Y));
        return RectangleF.FromLTRB(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    /// <summary>Whether <paramref name="text"/>'s glyphs lie inside <paramref name="frame"/> (a hair of slack for rounding).</summary>
    public static bool Inside(Text text, Element frame, ITextMeasurer measurer)
    {
        var bounds = frame.WorldBounds;
        bounds.Inflate(0.5f, 0.5f);
        return bounds.Contains(Bounds(text, measurer));
    }

    /// <summary>With larger text every label that fits its frame at its set size still fits it, one that does not (a text
    /// longer than its plate was made for) keeps its set size, none shrinks but those that may, and the ones named grow.</summary>
    public static void AssertLargerTextFits(GameLoop loop, NullRenderer measurer, List<(Text Text, Element Frame)> labels, Text[] mustGrow, bool everyLabelFits = false)
    {
        loop.TextScale = 1f;
        var fitting = labels.Where(l => Inside(l.Text, l.Frame, measurer)).ToHashSet();
        Assert.True(fitting.Count >= labels.Count - 2, "the fixture's labels fit their frames at their set sizes, but for a long notice or two");
        if (everyLabelFits)
        {
            Assert.All(labels, l => Assert.True(Inside(l.Text, l.Frame, measurer), $"{l.Text} fits {l.Frame.Name} at its set size"));
        }

        loop.TextScale = TypeScale.LargerTextFactor;
        foreach (var (text, frame) in labels)
        {
            var drawn = text.DrawnSize(measurer, text.RectSize);
            if (fitting.Contains((text, frame)))
            {
                Assert.True(Inside(text, frame, measurer), $"{text} stays inside {frame.Name} with larger text: {Bounds(text, measurer)} in {frame.WorldBounds}");
                Assert.True(drawn >= text.FontSize || text.ShrinkToFit, $"{text} is never drawn smaller than set");
            }
            else
            {
                Assert.Equal(text.FontSize, drawn);
            }
        }
        foreach (var text in mustGrow)
        {
            Assert.True(text.DrawnSize(measurer, text.RectSize) > text.FontSize, $"{text} has room and grows");
        }
    }
}
