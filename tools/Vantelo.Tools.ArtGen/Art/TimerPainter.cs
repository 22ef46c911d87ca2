using Vantelo.Tools.ArtGen.Raster;

namespace Vantelo.Tools.ArtGen.Art;

/// <summary>Draws the turn-timer ring and its orbiting marker, and the winner's ring.</summary>
public static class TimerPainter
{
    public const int RingSize = 240;

    /// <summary>A white ring whose radius matches the marker's orbit, tinted and partly drawn at run time.</summary>
    public static Canvas TimerRing()
    {
        var c = new Canvas(RingSize, RingSize);
        const double mid = RingSize / 2.0;
        c.Fill(new PathBuilder().Circle(mid, mid, 111).Append(new PathBuilder().Circle(mid, mid, 101)), Rgba.White, FillRule.EvenOdd);
        return c;
    }

    /// <summary>One dash of the segmented timer ring: a white capsule pointing outwards.</summary>
    public static Canvas Dash()
    {
        var c = new Canvas(16, 40);
        c.Fill(new PathBuilder().RoundRect(2, 2, 12, 36, 6), Paints.Vertical(2, 38, (0f, Rgba.White), (1f, Rgba.Hex(0xE6E6E6))));
        return c;
    }

    /// <summary>A bright four-pointed spark with a soft halo.</summary>
    public static Canvas Marker()
    {
        var c = new Canvas(48, 48);
        c.Fill(new PathBuilder().Circle(24, 24, 22), Paints.Radial(24, 24, 22,
            (0f, Rgba.Hex(0xFFF4C0, 0.9f)), (0.35f, Rgba.Hex(0xFFD36A, 0.45f)), (1f, Rgba.Hex(0xFFB020, 0f))));
        var spark = new PathBuilder().MoveTo(24, 2).QuadTo(27, 21, 46, 24).QuadTo(27, 27, 24, 46).QuadTo(21, 27, 2, 24).QuadTo(21, 21, 24, 2).Close();
        c.Fill(spark, Paints.Radial(24, 24, 22, (0f, Rgba.White), (1f, Rgba.Hex(0xFFE08A))));
        return c;
    }

    public static Canvas WinnerRing()
    {
        const int size = 260;
        const double mid = size / 2.0;
        var c = new Canvas(size, size);
        var ring = new PathBuilder().Circle(mid, mid, 114).Append(new PathBuilder().Circle(mid, mid, 104));
        c.Shadow(ring, 0, 0, 6, Rgba.Hex(0xFFD45A, 0.9f), FillRule.EvenOdd);
        c.Fill(ring, ArtStyle.GoldPaint(mid - 114, mid + 114), FillRule.EvenOdd);
        var sparkles = new PathBuilder();
        for (var i = 0; i < 8; i++)
        {
            var a = (i * Math.PI / 4) + (Math.PI / 8);
            sparkles.Star(mid + (109 * Math.Cos(a)), mid + (109 * Math.Sin(a)), 9, 2.5, 4);
        }
        c.Fill(sparkles, Rgba.Hex(0xFFFBE6), FillRule.Union);
        return c;
    }
}
