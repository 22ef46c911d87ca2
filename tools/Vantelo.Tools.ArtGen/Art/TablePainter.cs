/*
 * Paints the large scenery: the room, the table and the logos for its felt. Table works from the
 * outside in, with each layer bounded by Stadium outlines at growing insets, so rail, gold trim,
 * felt and line stay parallel. Logo lays out an emblem, a title and a subtitle, and leaves the
 * emblem to a delegate. The three emblem methods fit that delegate: each draws round the point it
 * is given, with the paint it is given.
 */
using Vantelo.Tools.ArtGen.Raster;

namespace Vantelo.Tools.ArtGen.Art;

/// <summary>Draws the room behind the table, the portrait table in its two felts, and the three table logos.</summary>
public sealed class TablePainter(ArtStyle style)
{
    public const int TableWidth = 620;
    public const int TableHeight = 1000;
    private const double Margin = 14;
    private const double Rail = 40;

    public static Canvas Room(int width, int height)
    {
        var c = new Canvas(width, height);
        c.Fill(new PathBuilder().Rect(0, 0, width, height), Paints.Radial(width / 2.0, height * 0.45, width * 0.9, height * 0.7,
            (0f, Rgba.Hex(0x2B3446)), (0.6f, Rgba.Hex(0x161B26)), (1f, Rgba.Hex(0x07090D))));
        // A faint damask of diamonds gives the wall some depth without drawing the eye.
        var damask = new PathBuilder();
        for (var y = 0; y < height + 60; y += 56)
        {
            // Odd rows start 28 pixels in, half a step, so the diamonds are staggered: y = 56
            // gives 56 / 56 % 2 × 28 = 28. Both loops run past the edge so that cut-off diamonds
            // still appear there.
            for (var x = (y / 56 % 2) * 28; x < width + 60; x += 56)
            {
                damask.MoveTo(x, y - 12).LineTo(x + 8, y).LineTo(x, y + 12).LineTo(x - 8, y).Close();
            }
        }
        c.Fill(damask, Rgba.Hex(0xFFFFFF, 0.025f));
        c.Grain(0.012f, 7);
        return c;
    }

    /// <summary>
    /// The radius is half the outline's own width, so the short ends are half circles. Stadium(40)
    /// is 512 × 892 with radius 256.
    /// </summary>
    private static PathBuilder Stadium(double inset) =>
        new PathBuilder().RoundRect(Margin + inset, Margin + inset, TableWidth - (2 * (Margin + inset)), TableHeight - (2 * (Margin + inset)),
            (TableWidth / 2.0) - Margin - inset);

    public static Canvas Table(Rgba feltCentre, Rgba feltEdge)
    {
        var c = new Canvas(TableWidth, TableHeight);
        c.Shadow(Stadium(0), 0, 10, 9, Rgba.Black.WithAlpha(0.7f));
        c.Fill(Stadium(0), Paints.Linear(0, 0, TableWidth * 0.3, TableHeight,
            (0f, Rgba.Hex(0x4A2C1A)), (0.5f, Rgba.Hex(0x2C170C)), (1f, Rgba.Hex(0x1A0D06))));
        // Highlight along the upper half of the padded rail.
        c.Fill(Stadium(3).Append(Stadium(Rail - 6)), Paints.Vertical(0, TableHeight,
            (0f, Rgba.Hex(0xFFFFFF, 0.16f)), (0.5f, Rgba.Hex(0xFFFFFF, 0.02f)), (1f, Rgba.Hex(0xFFFFFF, 0f))), FillRule.EvenOdd);
        c.Grain(0.02f, 11);
        c.Fill(Stadium(Rail - 4).Append(Stadium(Rail)), ArtStyle.GoldPaint(Margin, TableHeight - Margin), FillRule.EvenOdd);
        var felt = Stadium(Rail);
        // The middle stop is 60 percent of the way to the edge colour at 70 percent of the radius,
        // so the darkening speeds up towards the rail.
        c.Fill(felt, Paints.Radial(TableWidth / 2.0, TableHeight * 0.46, TableWidth * 0.62, TableHeight * 0.55,
            (0f, feltCentre), (0.7f, Rgba.Lerp(feltCentre, feltEdge, 0.6f)), (1f, feltEdge)));
        // Inner shadow where the felt meets the rail.
        var inner = Rasterizer.Coverage(felt, TableWidth, TableHeight);
        var blurred = (float[])inner.Clone();
        var rim = Rasterizer.Coverage(Stadium(Rail + 6), TableWidth, TableHeight);
        // Blurs in place; the second pass softens the falloff further.
        Canvas.BoxBlur(rim, TableWidth, TableHeight, 12);
        Canvas.BoxBlur(rim, TableWidth, TableHeight, 12);
        for (var i = 0; i < blurred.Length; i++)
        {
            // Outside the felt inner is 0, so the rail gets no shadow; deep inside rim is 1, so it
            // fades out there too. Where inner is 1 and rim 0.25 the mask is 0.75, which at 0.45
            // opacity darkens by about 0.34.
            blurred[i] = inner[i] * (1f - rim[i]);
        }
        c.FillMask(blurred, Paints.Solid(Rgba.Black.WithAlpha(0.45f)));
        c.Grain(0.022f, 23);
        c.Fill(Stadium(Rail + 52).Append(Stadium(Rail + 55)), Rgba.Hex(0xFFFFFF, 0.14f), FillRule.EvenOdd);
        return c;
    }

    /// <summary>A logo painted in soft gold, meant to sit on the felt under the pot.</summary>
    public Canvas Logo(string title, string subtitle, Action<Canvas, double, double, Paint> emblem)
    {
        const int w = 420;
        const int h = 170;
        var c = new Canvas(w, h);
        var gold = ArtStyle.GoldPaint(10, h - 10);
        emblem(c, w / 2.0, 40, gold);
        var cap = 34.0;
        // Shrinks the title until it fits in 380 pixels, measured with the same tracking of 3 that
        // is used to draw it.
        while (style.Serif.Measure(title, cap, 3) > w - 40)
        {
            cap -= 1;
        }
        var titlePath = style.Serif.TextCentered(title, w / 2.0, 100, cap, 3);
        c.Shadow(titlePath, 0, 2, 2, Rgba.Black.WithAlpha(0.45f));
        c.Fill(titlePath, gold);
        var subWidth = style.Sans.Measure(subtitle, 12, 5);
        // Each rule is 44 long and stops 12 short of the subtitle. For a subtitle 100 wide they
        // run from 104 to 148 and from 272 to 316.
        var rule = new PathBuilder().Rect((w / 2.0) - (subWidth / 2) - 56, 139, 44, 1.6).Rect((w / 2.0) + (subWidth / 2) + 12, 139, 44, 1.6);
        c.Fill(rule, ArtStyle.Gold.WithAlpha(0.8f));
        var sub = style.Sans.TextCentered(subtitle, w / 2.0, 140, 12, 5);
        c.Fill(sub, ArtStyle.Gold.WithAlpha(0.9f));
        return c;
    }

    public static void SpadeEmblem(Canvas c, double x, double y, Paint gold)
    {
        var ring = new PathBuilder().Circle(x, y, 30).Append(new PathBuilder().Circle(x, y, 27));
        c.Fill(ring, gold, FillRule.EvenOdd);
        c.Fill(SuitShapes.Place('S', x, y - 1, 18), gold, FillRule.Union);
    }

    public static void SwordsEmblem(Canvas c, double x, double y, Paint gold)
    {
        var swords = new PathBuilder();
        foreach (var dir in new[] { -1.0, 1.0 })
        {
            // Each sword is drawn upright round the origin, so it has to be turned before it is
            // moved; the other order would swing it round the canvas corner.
            var t = Affine.Rotate(dir * Math.PI / 4) * Affine.Translate(x, y);
            swords.Append(new PathBuilder().MoveTo(-3.5, -30).LineTo(0, -36).LineTo(3.5, -30).LineTo(3.5, 16).LineTo(-3.5, 16).Close(), t);
            swords.Append(new PathBuilder().RoundRect(-12, 16, 24, 5, 2.5), t);
            swords.Append(new PathBuilder().Rect(-2.5, 21, 5, 10).Circle(0, 33, 4), t);
        }
        c.Fill(swords, gold, FillRule.Union);
    }

    public static void TargetEmblem(Canvas c, double x, double y, Paint gold)
    {
        // With even-odd, five nested circles give two rings (30 to 26 and 18 to 14) and a solid
        // centre of radius 6.
        var rings = new PathBuilder().Circle(x, y, 30).Circle(x, y, 26).Circle(x, y, 18).Circle(x, y, 14).Circle(x, y, 6);
        c.Fill(rings, gold, FillRule.EvenOdd);
        // The arrow is filled on its own with Union; as part of the rings' even-odd path it would
        // punch holes where it crosses them.
        c.Fill(new PathBuilder().Capsule(x + 4, y - 4, x + 34, y - 34, 2).Star(x + 34, y - 34, 7, 3, 4), gold, FillRule.Union);
    }
}
