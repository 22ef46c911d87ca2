/*
 * Checks how a virtual screen is fitted into a window, when a display counts as present, and which
 * glyphs the font atlas holds. Everything is a plain calculation or static data, so no window is
 * opened here.
 */
using System.Numerics;
using Vantelo.Engine.Desktop.Hosting;
using Vantelo.Engine.Desktop.Rendering;

namespace Vantelo.Window.Engine;

public sealed class LetterboxTests
{
    /// <summary>
    /// Columns are virtual size, window size, bar offset and scale. The expected scale is the
    /// smaller ratio: for 1280 x 960 that is 960 / 1920 = 0.5, the picture is 540 wide, and (1280 -
    /// 540) / 2 leaves a 370 pixel bar.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 540, 960, 0f, 0f, 0.5f)]
    [InlineData(1080, 1920, 1280, 960, 370f, 0f, 0.5f)]
    [InlineData(1080, 1920, 540, 1200, 0f, 120f, 0.5f)]
    [InlineData(1080, 1920, 2160, 3840, 0f, 0f, 2f)]
    public void The_portrait_screen_fits_the_window_centred_with_bars(int w, int h, int ww, int wh, float x, float y, float scale)
    {
        Assert.Equal(new Letterbox(x, y, scale), Letterbox.Fit(w, h, ww, wh));
    }

    [Fact]
    public void Window_points_map_back_onto_the_virtual_screen()
    {
        var box = Letterbox.Fit(1080, 1920, 1280, 960);
        Assert.Equal(new Vector2(0, 0), box.ToVirtual(new Vector2(370, 0)));
        // 910 is the picture's right edge: 370 + 1080 * 0.5.
        Assert.Equal(new Vector2(1080, 1920), box.ToVirtual(new Vector2(910, 960)));
        Assert.Equal(new Vector2(540, 960), box.ToVirtual(new Vector2(640, 480)));
    }

    [Theory]
    [InlineData(":0", true)]
    [InlineData(":99.0", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void A_window_is_only_opened_when_a_display_is_set(string? display, bool expected)
    {
        Assert.Equal(expected, DesktopHost.HasDisplay(name => name == "DISPLAY" ? display : null));
    }

    [Fact]
    public void The_font_atlas_includes_the_card_suits_and_latin_1()
    {
        var glyphs = FontSet.Glyphs;
        Assert.Contains(0x2660, glyphs);
        Assert.Contains(0x2665, glyphs);
        Assert.Contains(0x2666, glyphs);
        Assert.Contains(0x2663, glyphs);
        Assert.Contains('é', glyphs);
        Assert.Contains('ß', glyphs);
        Assert.Equal(glyphs.Count, glyphs.Distinct().Count());
    }
}
