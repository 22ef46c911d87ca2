/*
 * Draws chips in two views: ChipTop from straight above, which Chip puts on a canvas of its own,
 * and ChipSide at a low angle, which Stacks repeats to build columns. Both work from the given
 * radii, so a chip keeps its proportions at any size. Later fills cover earlier ones, so the order
 * of drawing decides what is in front. DealerButton is separate and needs the style's font for its
 * letter.
 */
using Vantelo.Tools.ArtGen.Raster;

namespace Vantelo.Tools.ArtGen.Art;

/// <summary>Draws casino chips, the chip stacks that stand for bets and the pot, and the dealer button.</summary>
public sealed class ChipPainter(ArtStyle style)
{
    public static readonly (string Name, Rgba Color)[] Colors =
    [
        ("Red", Rgba.Hex(0xC62834)),
        ("Blue", Rgba.Hex(0x2456B8)),
        ("Green", Rgba.Hex(0x1E8A4C)),
        ("Black", Rgba.Hex(0x24262B)),
        ("Purple", Rgba.Hex(0x6B36A8)),
    ];

    /// <summary>One chip seen from above: coloured rim with six inserts, a dashed inner ring and a plain centre.</summary>
    public static void ChipTop(Canvas c, double cx, double cy, double r, Rgba color)
    {
        c.Fill(new PathBuilder().Circle(cx, cy, r), Paints.Radial(cx - (r * 0.3), cy - (r * 0.35), r * 1.5,
            (0f, color.Shade(1.25f)), (1f, color.Shade(0.7f))));
        var inserts = new PathBuilder();
        for (var i = 0; i < 6; i++)
        {
            // Each insert spans 0.4 radians centred on a multiple of 60 degrees. The outline
            // follows the outer arc forwards and the inner arc, at 0.7 r, backwards, so it closes
            // without crossing itself.
            var a0 = (i * Math.PI / 3) - 0.2;
            var a1 = a0 + 0.4;
            inserts.MoveTo(cx + (r * Math.Cos(a0)), cy + (r * Math.Sin(a0)))
                .Arc(cx, cy, r, a0, a1, 6)
                .LineTo(cx + (r * 0.7 * Math.Cos(a1)), cy + (r * 0.7 * Math.Sin(a1)))
                .Arc(cx, cy, r * 0.7, a1, a0, 6)
                .Close();
        }
        c.Fill(inserts, Rgba.Hex(0xF4F1EA));
        c.Fill(new PathBuilder().Circle(cx, cy, r * 0.62), Paints.Radial(cx, cy - (r * 0.2), r * 0.8,
            (0f, color.Shade(1.15f)), (1f, color.Shade(0.85f))));
        // The inner ring is an unbroken, slightly transparent band between 0.5 r and 0.55 r.
        c.Fill(new PathBuilder().Circle(cx, cy, r * 0.55).Append(new PathBuilder().Circle(cx, cy, r * 0.5)), Rgba.Hex(0xF4F1EA, 0.7f), FillRule.EvenOdd);
        c.Fill(new PathBuilder().Circle(cx, cy, r).Append(new PathBuilder().Circle(cx, cy, r * 0.96)), Rgba.Black.WithAlpha(0.25f), FillRule.EvenOdd);
    }

    /// <summary>A chip seen from the side at a low angle, for stacks.</summary>
    private static void ChipSide(Canvas c, double cx, double cy, double rx, double ry, double thick, Rgba color)
    {
        // cy is the centre of the top face, and the side hangs below it by thick. A cubic curve
        // reaches three quarters of the way to its control points, so 1.33 × ry dips by about ry
        // and matches the front of the ellipse.
        var body = new PathBuilder().MoveTo(cx - rx, cy).LineTo(cx - rx, cy + thick)
            .CubicTo(cx - rx, cy + thick + (ry * 1.33), cx + rx, cy + thick + (ry * 1.33), cx + rx, cy + thick)
            .LineTo(cx + rx, cy).Close();
        c.Fill(body, Paints.Linear(cx - rx, 0, cx + rx, 0, (0f, color.Shade(0.55f)), (0.4f, color.Shade(0.95f)), (1f, color.Shade(0.5f))));
        var stripes = new PathBuilder();
        for (var i = 0; i < 4; i++)
        {
            // Stripes sit at −0.8, −0.3, 0.2 and 0.7 of rx. Each is lowered to follow the front of
            // the ellipse: at −0.8 the square root is 0.6, so by 0.6 × ry. Math.Max keeps the root
            // valid if a changed step goes beyond 1.
            var t = -0.8 + (i * 0.5);
            var x = cx + (rx * t);
            var y = cy + (thick / 2) + (ry * Math.Sqrt(Math.Max(0, 1 - (t * t))));
            stripes.Rect(x - (rx * 0.07), y - (thick * 0.45), rx * 0.14, thick * 0.9);
        }
        c.Fill(stripes, Rgba.Hex(0xF4F1EA, 0.9f));
        // The top face goes on after the side and stripes, hiding whatever reaches above its front
        // edge.
        c.Fill(new PathBuilder().Ellipse(cx, cy, rx, ry), Paints.Radial(cx - (rx * 0.3), cy - (ry * 0.4), rx * 1.3, ry * 1.3,
            (0f, color.Shade(1.3f)), (1f, color.Shade(0.8f))));
        c.Fill(new PathBuilder().Ellipse(cx, cy, rx * 0.6, ry * 0.6).Append(new PathBuilder().Ellipse(cx, cy, rx * 0.52, ry * 0.52)),
            Rgba.Hex(0xF4F1EA, 0.75f), FillRule.EvenOdd);
    }

    public static Canvas Chip(Rgba color)
    {
        var c = new Canvas(64, 64);
        c.Shadow(new PathBuilder().Circle(32, 33, 29), 0, 1, 2, Rgba.Black.WithAlpha(0.5f));
        ChipTop(c, 32, 32, 29, color);
        return c;
    }

    /// <summary>Stacks of chips side by side; each column lists its chip colours from the bottom up.</summary>
    public static Canvas Stacks(int width, int height, double rx, params (double X, Rgba[] Chips)[] columns)
    {
        var c = new Canvas(width, height);
        var ry = rx * 0.42;
        var thick = rx * 0.32;
        // The height at which the lowest chip's top face is centred; the others are counted up
        // from here.
        var baseY = height - ry - 6;
        // All shadows come before any chip, so that one column's shadow cannot fall on its
        // neighbour. An empty column still gets a shadow.
        foreach (var (x, _) in columns)
        {
            c.Shadow(new PathBuilder().Ellipse(x, baseY + thick, rx * 1.05, ry * 1.1), 0, 2, 3, Rgba.Black.WithAlpha(0.55f));
        }
        foreach (var (x, chips) in columns)
        {
            // Must run from the bottom up, since each chip covers most of the face below. With rx
            // = 25 a chip is 8 thick, so the third stands 16 pixels above the first.
            for (var i = 0; i < chips.Length; i++)
            {
                ChipSide(c, x, baseY - (i * thick), rx, ry, thick, chips[i]);
            }
        }
        return c;
    }

    public Canvas DealerButton()
    {
        var c = new Canvas(64, 64);
        c.Shadow(new PathBuilder().Circle(32, 34, 27), 0, 2, 3, Rgba.Black.WithAlpha(0.6f));
        c.Fill(new PathBuilder().Circle(32, 32, 28), Paints.Vertical(4, 60, (0f, Rgba.Hex(0xFFFFFF)), (1f, Rgba.Hex(0xC9CCD2))));
        // This gradient gets lighter downwards, the reverse of the outer disc, which makes the
        // centre look sunken.
        c.Fill(new PathBuilder().Circle(32, 32, 23), Paints.Vertical(9, 55, (0f, Rgba.Hex(0xF2F3F5)), (1f, Rgba.Hex(0xFFFFFF))));
        c.Fill(new PathBuilder().Circle(32, 32, 23).Append(new PathBuilder().Circle(32, 32, 21.5)), ArtStyle.Gold, FillRule.EvenOdd);
        c.Fill(style.Sans.TextCentered("D", 32, 32, 24), Rgba.Hex(0x1A1D24));
        return c;
    }
}
