/*
 * Draws the small pieces shown around a seat and for a winner, each on a new canvas of fixed size.
 * The methods are independent and keep no state; those with lettering take the sans font from the
 * style. They share a recipe: a shadow first where there is one, then the body, then an outline
 * made of two nested shapes filled even-odd, and details on top. Some sizes have to agree between
 * pieces, such as the name plate and its mask, or the picture mask and the avatars.
 */
using Vantelo.Tools.ArtGen.Raster;

namespace Vantelo.Tools.ArtGen.Art;

/// <summary>Draws labels and seat decorations: action pictures, the pro badge, plates, masks and winner pieces.</summary>
public sealed class BadgePainter(ArtStyle style)
{
    /// <summary>
    /// Text is the wording for the label and Color its pill colour; Name is a separate key without
    /// spaces, as in AllIn against ALL IN.
    /// </summary>
    public static readonly (string Name, string Text, Rgba Color)[] Actions =
    [
        ("Check", "CHECK", Rgba.Hex(0x2E9D5B)),
        ("Fold", "FOLD", Rgba.Hex(0x6B7280)),
        ("Call", "CALL", Rgba.Hex(0x2B6FD6)),
        ("Raise", "RAISE", Rgba.Hex(0xE07B1A)),
        ("AllIn", "ALL IN", Rgba.Hex(0xD0263A)),
        ("Bet", "BET", Rgba.Hex(0x159A9C)),
        ("SittingOut", "SITTING OUT", Rgba.Hex(0x4B5160)),
    ];

    /// <summary>A glossy pill with a white label, the way a seat shows the last action.</summary>
    public Canvas Pill(string text, Rgba color)
    {
        const int w = 200;
        const int h = 60;
        var c = new Canvas(w, h);
        // The pill covers y 6 to 52 and leaves 8 pixels below for its shadow. A radius of half the
        // height, 23, makes both ends half circles.
        var pill = new PathBuilder().RoundRect(6, 6, w - 12, h - 14, (h - 14) / 2.0);
        c.Shadow(pill, 0, 3, 3, Rgba.Black.WithAlpha(0.55f));
        c.Fill(pill, Paints.Vertical(6, h - 8, (0f, color.Shade(1.3f)), (0.5f, color), (1f, color.Shade(0.7f))));
        c.Fill(new PathBuilder().RoundRect(12, 8, w - 24, 16, 8), Rgba.White.WithAlpha(0.18f));
        // The inner shape is inset by 1.5 on every side and its radius drops by the same 1.5, so
        // the outline keeps an even width round the ends.
        c.Fill(pill.Append(new PathBuilder().RoundRect(7.5, 7.5, w - 15, h - 17, (h - 17) / 2.0)), Rgba.White.WithAlpha(0.35f), FillRule.EvenOdd);
        var cap = 20.0;
        // Lowers the cap height one step at a time until the label fits in 164 pixels; labels that
        // already fit keep 20. Measure must get the same tracking, 1.5, as TextCentered below, or
        // the result would not match what is drawn.
        while (style.Sans.Measure(text, cap, 1.5) > w - 36)
        {
            cap -= 1;
        }
        var label = style.Sans.TextCentered(text, w / 2.0, (h - 8) / 2.0 + 1, cap, 1.5);
        c.Shadow(label, 0, 1, 1, Rgba.Black.WithAlpha(0.45f));
        c.Fill(label, Rgba.White);
        return c;
    }

    public Canvas ProBadge()
    {
        var c = new Canvas(96, 44);
        var body = new PathBuilder().RoundRect(4, 4, 88, 34, 17);
        c.Shadow(body, 0, 2, 2, Rgba.Black.WithAlpha(0.5f));
        c.Fill(body, ArtStyle.GoldPaint(4, 38));
        c.Fill(body.Append(new PathBuilder().RoundRect(6, 6, 84, 30, 15)), Rgba.Hex(0x7A5A1C, 0.8f), FillRule.EvenOdd);
        // Star and lettering both centre on y = 21, halfway down the body (4 to 38), so moving the
        // body means moving them and the gradient ends too.
        c.Fill(new PathBuilder().Star(24, 21, 11, 4.6, 5), Rgba.Hex(0x5B3F0E));
        c.Fill(style.Sans.TextCentered("PRO", 58, 21, 15, 1.5), Rgba.Hex(0x4A330A));
        return c;
    }

    /// <summary>The dark name plate under a seat's picture.</summary>
    public static Canvas NamePlate()
    {
        var c = new Canvas(190, 64);
        // PlateMask repeats this rectangle and canvas size; change both together or the mask will
        // no longer cover the plate.
        var plate = new PathBuilder().RoundRect(4, 4, 182, 54, 14);
        c.Shadow(plate, 0, 3, 3, Rgba.Black.WithAlpha(0.6f));
        c.Fill(plate, Paints.Vertical(4, 58, (0f, Rgba.Hex(0x2A303C)), (1f, Rgba.Hex(0x12151C))));
        c.Fill(plate.Append(new PathBuilder().RoundRect(5.5, 5.5, 179, 51, 12.5)), Rgba.Hex(0xE8C66A, 0.55f), FillRule.EvenOdd);
        // A faint line at y = 31, the middle of the plate, splits it into two rows.
        c.Fill(new PathBuilder().Rect(18, 31, 154, 1), Rgba.White.WithAlpha(0.1f));
        return c;
    }

    /// <summary>The bet holder: a small dark capsule that carries the amount beside a chip.</summary>
    public static Canvas BetPlate()
    {
        var c = new Canvas(120, 40);
        var plate = new PathBuilder().RoundRect(3, 3, 114, 32, 16);
        // The fill is partly transparent and casts no shadow, so what lies behind shows through.
        c.Fill(plate, Rgba.Hex(0x06080C, 0.62f));
        c.Fill(plate.Append(new PathBuilder().RoundRect(4, 4, 112, 30, 15)), Rgba.White.WithAlpha(0.12f), FillRule.EvenOdd);
        return c;
    }

    public static Canvas PictureMask()
    {
        var c = new Canvas(200, 200);
        // Matches the disc of an avatar, 200 square with radius 100, so it darkens the picture
        // right to its edge.
        c.Fill(new PathBuilder().Circle(100, 100, 100), Rgba.Hex(0x000000, 0.6f));
        return c;
    }

    public static Canvas PlateMask()
    {
        var c = new Canvas(190, 64);
        // Uses NamePlate's outline without its shadow margin, so only the plate itself is dimmed.
        c.Fill(new PathBuilder().RoundRect(4, 4, 182, 54, 14), Rgba.Hex(0x000000, 0.55f));
        return c;
    }

    /// <summary>The frame laid over every profile picture.</summary>
    public static Canvas PictureFrame()
    {
        // The frame is 20 pixels larger than an avatar. Centred over one, its hole of radius 100
        // meets the edge of the picture.
        var c = new Canvas(220, 220);
        var ring = new PathBuilder().Circle(110, 110, 108).Append(new PathBuilder().Circle(110, 110, 100));
        // The shadow needs the even-odd rule as well, or the hole would count as solid and the
        // picture below would be darkened.
        c.Shadow(ring, 0, 2, 2, Rgba.Black.WithAlpha(0.5f), FillRule.EvenOdd);
        c.Fill(ring, Paints.Vertical(2, 218, (0f, Rgba.Hex(0x4A5263)), (1f, Rgba.Hex(0x1A1E27))), FillRule.EvenOdd);
        // The gold line runs from 99.5 to 101, half a pixel into the hole, and so covers the seam
        // between picture and frame.
        c.Fill(new PathBuilder().Circle(110, 110, 101).Append(new PathBuilder().Circle(110, 110, 99.5)), Rgba.Hex(0xE8C66A, 0.7f), FillRule.EvenOdd);
        return c;
    }

    public Canvas WinnerBanner()
    {
        const int w = 560;
        const int h = 96;
        var c = new Canvas(w, h);
        // The right tail mirrors the left by using w minus each x. Both tails reach x = 60 from
        // their side while the body starts at 40, so the body has to be painted later to hide
        // their inner ends.
        var ribbon = new PathBuilder().MoveTo(8, 24).LineTo(60, 24).LineTo(60, 80).LineTo(8, 80).LineTo(26, 52).Close()
            .MoveTo(w - 8, 24).LineTo(w - 60, 24).LineTo(w - 60, 80).LineTo(w - 8, 80).LineTo(w - 26, 52).Close();
        c.Shadow(ribbon, 0, 3, 3, Rgba.Black.WithAlpha(0.5f));
        c.Fill(ribbon, Paints.Vertical(24, 80, (0f, Rgba.Hex(0xB8892E)), (1f, Rgba.Hex(0x6E4F14))));
        var body = new PathBuilder().RoundRect(40, 12, w - 80, 62, 14);
        c.Shadow(body, 0, 4, 4, Rgba.Black.WithAlpha(0.6f));
        c.Fill(body, Paints.Vertical(12, 74, (0f, Rgba.Hex(0x3A1420)), (1f, Rgba.Hex(0x1C0810))));
        c.Fill(body.Append(new PathBuilder().RoundRect(43, 15, w - 86, 56, 11)), ArtStyle.GoldPaint(12, 74), FillRule.EvenOdd);
        // The star is centred on the body's top edge and so stands half above it. No lettering is
        // painted here, unlike in WinnerLabel.
        c.Fill(new PathBuilder().Star(w / 2.0, 12, 13, 5.5, 5), ArtStyle.GoldPaint(0, 25));
        return c;
    }

    public Canvas WinnerLabel()
    {
        var c = new Canvas(170, 48);
        var body = new PathBuilder().RoundRect(4, 4, 162, 38, 19);
        c.Shadow(body, 0, 2, 3, Rgba.Black.WithAlpha(0.6f));
        c.Fill(body, ArtStyle.GoldPaint(4, 42));
        c.Fill(body.Append(new PathBuilder().RoundRect(6, 6, 158, 34, 17)), Rgba.Hex(0x7A5A1C, 0.7f), FillRule.EvenOdd);
        c.Fill(style.Sans.TextCentered("WINNER", 85, 23, 17, 2.5), Rgba.Hex(0x3E2A06));
        return c;
    }

    /// <summary>The extra-time badge: a clock face whose centre leaves room for the seconds.</summary>
    public static Canvas ExtraTime()
    {
        var c = new Canvas(72, 72);
        c.Shadow(new PathBuilder().Circle(36, 37, 31), 0, 2, 3, Rgba.Black.WithAlpha(0.6f));
        c.Fill(new PathBuilder().Circle(36, 36, 31), Paints.Vertical(5, 67, (0f, Rgba.Hex(0xFFB443)), (1f, Rgba.Hex(0xD2661A))));
        // The dark face of radius 25 over the disc of 31 leaves a 6-pixel orange rim, where the
        // ticks go.
        c.Fill(new PathBuilder().Circle(36, 36, 25), Paints.Vertical(11, 61, (0f, Rgba.Hex(0x2A1A0C)), (1f, Rgba.Hex(0x140B04))));
        var ticks = new PathBuilder();
        for (var i = 0; i < 12; i++)
        {
            // Ticks are 30 degrees apart, starting at the right. As y grows downwards, i = 3 lands
            // at the bottom, from (36, 64) to (36, 66).
            var a = i * Math.PI / 6;
            ticks.Capsule(36 + (28 * Math.Cos(a)), 36 + (28 * Math.Sin(a)), 36 + (30 * Math.Cos(a)), 36 + (30 * Math.Sin(a)), 0.9);
        }
        c.Fill(ticks, Rgba.Hex(0x3A2008), FillRule.Union);
        return c;
    }
}
