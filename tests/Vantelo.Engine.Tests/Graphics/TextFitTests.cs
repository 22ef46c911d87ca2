/*
 * Checks the size at which a text is drawn, first through TextFit directly with a table of boxes
 * and scales, then through a label in a headless host. Expected sizes follow from the fixed glyph
 * measures of the headless renderer, so they can be worked out by hand and depend on no font.
 */
using System.Numerics;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Ui;
using Vantelo.Testing.Engine;

namespace Vantelo.Engine.Tests.Graphics;

/// <summary>Larger text grows as asked, or by the largest step at which it still fits its box; never past the box, never below its set size.</summary>
public sealed class TextFitTests
{
    // The headless measurer: every glyph 0.6 of the size wide, lines 1.2 of it high.
    private static readonly NullRenderer Measurer = new();

    /// <summary>
    /// For nine glyphs the width is 9 x 0.6 = 5.4 times the size: 37.5 needs 202.5 and is too wide
    /// for 200, 36 needs 194.4 and fits. Size 37 would fit as well, at 199.8, but sizes move in
    /// steps.
    /// </summary>
    public static TheoryData<string, string, float, float, float, bool, float, float, float> Cases => new()
    {
        // why, text, set size, box width, box height, wrap, scale, smallest share, expected size
        { "room to spare: the full factor", "Pot", 30f, 400f, 100f, false, 1.25f, 1f, 37.5f },
        { "too wide at 1.25: the largest step that fits", "123456789", 30f, 200f, 100f, false, 1.25f, 1f, 36f },
        { "too low for the full size: glyphs count, not leading", "Alice", 30f, 400f, 34f, false, 1.25f, 1f, 33f },
        { "already overflowing: stays as set", "A very long display name", 30f, 200f, 100f, false, 1.25f, 1f, 30f },
        { "wrapped: a second line at any larger size does not fit", "aaaa bbbb cccc", 30f, 260f, 40f, true, 1.25f, 1f, 30f },
        { "wrapped: two lines that still fit grow", "one two three four", 30f, 420f, 90f, true, 1.25f, 1f, 37.5f },
        { "empty text: nothing to fit", "", 30f, 10f, 10f, false, 1.25f, 1f, 37.5f },
        { "as set, nothing to do", "A very long display name", 30f, 200f, 100f, false, 1f, 1f, 30f },
        { "overflowing and may shrink: the largest step that fits", "Player8991305450", 30f, 236f, 40f, false, 1f, 0.5f, 24f },
        { "overflowing, larger text, may shrink: the same step", "Player8991305450", 30f, 236f, 40f, false, 1.25f, 0.5f, 24f },
        { "even half too wide: half", "A display name far too long for any plate", 30f, 200f, 40f, false, 1f, 0.5f, 15f },
        { "fits as set and may shrink: as set", "Bo", 30f, 236f, 40f, false, 1f, 0.5f, 30f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_text_is_drawn_as_large_as_asked_as_far_as_its_box_holds_it(string why, string text, float size, float width, float height, bool wrap, float scale, float smallest, float expected)
    {
        var box = new Vector2(width, height);
        var drawn = TextFit.Size(text, size, scale, FontStyle.Regular, box, wrap, Measurer, smallest);

        Assert.True(MathF.Abs(expected - drawn) < 0.001f, $"{why}: expected {expected}, got {drawn}");
        Assert.InRange(drawn, size * smallest, size * scale);
        // The fit is checked only where it can be promised. A text that overflows at its set size
        // and may not shrink stays too wide, and one at its smallest size may still overflow, as
        // the 41 glyphs at size 15 do: 369 against 200.
        if (text.Length > 0 && (smallest < 1f || TextFit.Fits(text, size, FontStyle.Regular, box, wrap, Measurer, [])) && drawn > size * smallest)
        {
            Assert.True(TextFit.Fits(text, drawn, FontStyle.Regular, box, wrap, Measurer, []), why + ": what is drawn fits");
        }
    }

    [Fact]
    public void A_text_follows_its_loops_text_scale_and_its_own_changes_and_an_unusable_scale_is_refused()
    {
        using var host = new HeadlessHost();
        Text label = null!;
        host.OpenScreen("Texts", s => label = s.Root.Add(new Text("Label", "Pot") { FontSize = 30f, Size = new Vector2(400, 100) }));
        var box = label.RectSize;
        Assert.Equal(30f, label.DrawnSize(Measurer, box));

        host.Loop.TextScale = 1.25f;
        // Nothing is rebuilt after the scale changes; the label takes it from its loop when asked
        // for its size.
        Assert.Equal(37.5f, label.DrawnSize(Measurer, box));
        label.Content = "1234567890123456789012";
        // 22 glyphs at size 30 take 396 of the 400 available, which leaves no room for a larger
        // step.
        Assert.Equal(30f, label.DrawnSize(Measurer, box));

        host.Loop.TextScale = 1f;
        label.Content = "Pot";
        Assert.Equal(30f, label.DrawnSize(Measurer, box));
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Loop.TextScale = 0.8f);
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Loop.TextScale = float.NaN);
        // A refused value leaves the earlier scale in force.
        Assert.Equal(1f, host.Loop.TextScale);
    }
}
