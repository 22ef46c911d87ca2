/*
 * Compares pixels of the frames SampleRender drew and read back with the colours expected at fixed
 * points. xUnit builds that fixture once for the class, so the tests share its finished images and
 * only read them. Tests that look at pixels go through Render first, which skips them without a
 * display and checks the frame size; only then are the fixture's other nullable images used. The
 * scale theory is the exception: it calls a static function and reads no frame.
 */
using Vantelo.Engine.Graphics;

namespace Vantelo.Window.Engine;

public sealed class SampleScreenWindowTests(SampleRender sample) : IClassFixture<SampleRender>
{
    /// <summary>
    /// Allowed difference per colour channel on the 0 to 255 scale, so (243, 12, 0) still passes
    /// for pure red.
    /// </summary>
    private const int Tolerance = 12;

    /// <summary>
    /// Points sit in the 540 x 960 frame. The half-transparent row is a blend: 0.5 × 255 + 0.5 × 64
    /// ≈ 160. The rotated-square rows work together: a point 45 px right of the centre is filled
    /// while one 33 px off both ways is not, which no upright square centred there could give.
    /// </summary>
    public static TheoryData<string, int, int, byte, byte, byte> Samples => new()
    {
        // what, device x, device y, expected r, g, b
        { "plain picture", 70, 70, 255, 0, 0 },
        { "sprite top-left texel", 175, 45, 255, 0, 0 },
        { "sprite top-right texel", 225, 45, 0, 255, 0 },
        { "sprite bottom-left texel", 175, 95, 0, 0, 255 },
        { "sprite bottom-right texel", 225, 95, 255, 255, 255 },
        { "horizontal fill, filled half", 330, 45, 0, 0, 255 },
        { "horizontal fill, empty half", 430, 45, 64, 64, 64 },
        { "radial quarter, swept", 355, 125, 0, 255, 0 },
        { "radial quarter, before the start", 305, 125, 64, 64, 64 },
        { "radial quarter, past the end", 355, 175, 64, 64, 64 },
        { "button body", 30, 290, 255, 128, 0 },
        { "rotated square, centre", 400, 280, 255, 255, 0 },
        { "rotated square, inside its tip", 445, 280, 255, 255, 0 },
        { "rotated square, outside its edge", 433, 313, 64, 64, 64 },
        { "half-transparent white over grey", 70, 375, 160, 160, 160 },
        { "mask, inside", 175, 375, 255, 0, 0 },
        { "mask, cut off", 225, 375, 64, 64, 64 },
        { "slider fill", 30, 440, 51, 153, 255 },
        { "slider handle", 70, 440, 255, 255, 255 },
        { "slider track", 150, 440, 64, 64, 64 },
        { "text input field", 490, 455, 255, 255, 255 },
        { "list row 0", 120, 520, 255, 0, 0 },
        { "list row 1", 120, 590, 0, 255, 0 },
        { "list clipped below its rectangle", 120, 650, 64, 64, 64 },
        { "drag blocker draws nothing", 300, 550, 64, 64, 64 },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void Every_element_kind_draws_where_it_is_placed(string what, int x, int y, byte r, byte g, byte b)
    {
        var image = Render(popup: false);
        AssertPixel(image, x, y, r, g, b, what);
    }

    [Fact]
    public void Text_is_drawn_with_the_shipped_font_as_dark_glyphs_on_its_panel()
    {
        var image = Render(popup: false);
        var dark = 0;
        for (var y = 155; y < 225; y++)
        {
            for (var x = 25; x < 245; x++)
            {
                // The grey background, 64 / 255 ≈ 0.25, would also count as dark here; without the
                // white panel all 220 × 70 = 15,400 pixels would pass, above the upper bound of
                // 12,000.
                if (image.GetPixel(x, y).R < 0.3f)
                {
                    dark++;
                }
            }
        }
        // Three capital Ws at 60 px cover far more than this; a missing or empty font draws none.
        Assert.InRange(dark, 1500, 12000);
        AssertPixel(image, 245, 155, 255, 255, 255, "panel corner beside the text");
    }

    [Fact]
    public void Translucent_drawing_leaves_the_frame_opaque()
    {
        // Blending alpha the way colour is blended would leave 0.5 × 0.5 + 0.5 × 1 = 0.75 at this
        // half-transparent point.
        Assert.Equal(1f, Render(popup: false).GetPixel(70, 375).A);
        Assert.Equal(1f, Render(popup: true).GetPixel(70, 70).A);
    }

    [Fact]
    public void A_shown_popup_dims_the_screen_and_draws_its_panel_on_top()
    {
        var image = Render(popup: true);
        // A black backdrop at 60% leaves 40% of the red: 0.4 × 255 = 102.
        AssertPixel(image, 70, 70, 102, 0, 0, "red under the 60% backdrop");
        AssertPixel(image, 270, 480, 255, 255, 255, "popup panel");
    }

    [Fact]
    public void A_drawn_picture_keeps_drawing_from_the_driver_copy_and_shows_new_pixels_given_later()
    {
        // The popup frame is drawn after the sprite's pixels left memory.
        AssertPixel(Render(popup: true), 175, 45, 102, 0, 0, "sprite under the backdrop, drawn after its pixels were released");
        Assert.True(sample.PixelsReleased, "the sprite's pixels stayed in memory after the upload");
        // This frame was drawn with the popup hidden again, so no backdrop darkens the green; the
        // second point was white before the pixels changed.
        AssertPixel(sample.Replaced!, 175, 45, 0, 255, 0, "sprite after new pixels");
        AssertPixel(sample.Replaced!, 225, 95, 0, 255, 0, "sprite after new pixels, other corner");
    }

    public static TheoryData<string, int, int, byte, byte, byte> HalfSizeSamples => new()
    {
        // what, device x, y of the full-size sample (halved in the window's frame), expected r, g, b
        { "plain picture", 70, 70, 255, 0, 0 },
        { "sprite top-left texel", 175, 45, 255, 0, 0 },
        { "sprite bottom-right texel", 225, 95, 255, 255, 255 },
        { "button body", 30, 290, 255, 128, 0 },
        { "list row 1", 120, 590, 0, 255, 0 },
        { "list clipped below its rectangle", 120, 650, 64, 64, 64 },
    };

    [Theory]
    [MemberData(nameof(HalfSizeSamples))]
    public void Drawn_at_a_half_size_window_every_element_lands_at_half_its_place(string what, int x, int y, byte r, byte g, byte b)
    {
        // Called for its skip and its checks, with the image dropped: the fixture sets HalfSize
        // whenever it sets Plain.
        Render(popup: false);
        var half = sample.HalfSize!;
        Assert.Equal((SampleRender.ScreenWidth / 2, SampleRender.ScreenHeight / 2), (half.Width, half.Height));
        // Integer division drops the half pixel: (175, 45) is read at (87, 22).
        AssertPixel(half, x / 2, y / 2, r, g, b, what);
    }

    /// <summary>
    /// The smaller of the two ratios counts, capped at 1: 1000 × 960 gives min(0.93, 0.5) = 0.5.
    /// For 541 × 961, 541 / 1080 ≈ 0.501 is just over 8 sixteenths and rounds up to 9 / 16 =
    /// 0.5625. A window of size zero gives 1.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f)]
    [InlineData(1080, 1920, 1f)]
    [InlineData(2000, 3000, 1f)]
    [InlineData(541, 961, 0.5625f)]
    [InlineData(1000, 960, 0.5f)]
    [InlineData(0, 0, 1f)]
    public void The_frame_is_drawn_at_the_window_scale_rounded_up_to_a_sixteenth(int windowWidth, int windowHeight, float expected) =>
        Assert.Equal(expected, Vantelo.Engine.Desktop.Hosting.DesktopHost.RenderScaleFor(1080, 1920, windowWidth, windowHeight));

    private Image Render(bool popup)
    {
        var image = sample.Require(popup);
        Assert.Equal(SampleRender.ScreenWidth, image.Width);
        Assert.Equal(SampleRender.ScreenHeight, image.Height);
        return image;
    }

    private static void AssertPixel(Image image, int x, int y, byte r, byte g, byte b, string what)
    {
        var p = image.GetPixel(x, y);
        var (pr, pg, pb) = (Color.ToByte(p.R), Color.ToByte(p.G), Color.ToByte(p.B));
        var ok = Math.Abs(pr - r) <= Tolerance && Math.Abs(pg - g) <= Tolerance && Math.Abs(pb - b) <= Tolerance;
        Assert.True(ok, $"{what} at ({x}, {y}): expected ({r}, {g}, {b}), got ({pr}, {pg}, {pb})");
    }
}
