/*
 * Paints one round profile picture for an index. Avatar lays down a shaded disc, has Person or Bot
 * draw a figure on a second canvas of the same size, and Composite then copies that figure through
 * the disc's coverage, so whatever runs past the circle is cut at its edge. A thin pale ring goes
 * on last, above the figure. Backdrops supplies both the disc colour and the bots' accent, and its
 * length sets the range of valid indexes.
 */
using Vantelo.Tools.ArtGen.Raster;

namespace Vantelo.Tools.ArtGen.Art;

/// <summary>Draws the 14 placeholder profile pictures: a person (4), a challenge opponent (5), and twelve bots.</summary>
public static class AvatarPainter
{
    public const int Size = 200;
    public const int PersonIndex = 4;
    public const int OpponentIndex = 5;

    /// <summary>
    /// Has one entry per picture, so an index outside 0 to 13 throws in Avatar. A new picture needs
    /// a new entry here.
    /// </summary>
    private static readonly uint[] Backdrops =
    [
        0x3B82C4, 0xC45A3B, 0x3BA57A, 0x8B5CC4, 0x5B6B82, 0x7A2F4F, 0xC49A3B,
        0x2F8F8F, 0xB0456E, 0x4F6FD0, 0x6E8B3D, 0xD07A2F, 0x3D5A7A, 0x9C3D3D,
    ];

    public static Canvas Avatar(int index)
    {
        var c = new Canvas(Size, Size);
        var disc = new PathBuilder().Circle(100, 100, 100);
        var back = Rgba.Hex(Backdrops[index]);
        c.Fill(disc, Paints.Radial(80, 60, 170, (0f, back.Shade(1.35f)), (1f, back.Shade(0.55f))));
        // The figure gets its own canvas because its body or shoulders reach into the corners,
        // which must stay empty outside the disc.
        var figure = new Canvas(Size, Size);
        switch (index)
        {
            case PersonIndex:
                Person(figure, Rgba.Hex(0xE9EDF3), false);
                break;
            case OpponentIndex:
                Person(figure, Rgba.Hex(0xF3E9DC), true);
                break;
            default:
                Bot(figure, index);
                break;
        }
        Composite(c, figure, disc);
        // Even-odd leaves only the band between radius 96 and 100, a rim 4 pixels wide.
        c.Fill(disc.Append(new PathBuilder().Circle(100, 100, 96)), Rgba.White.WithAlpha(0.12f), FillRule.EvenOdd);
        return c;
    }

    /// <summary>Copies the figure into the picture, keeping only what lies inside the disc.</summary>
    private static void Composite(Canvas target, Canvas figure, PathBuilder disc)
    {
        var mask = Rasterizer.Coverage(disc, Size, Size);
        var pixels = figure.ToRgba8();
        target.FillMask(mask, (x, y) =>
        {
            // Truncating the sample position gives the pixel, and each pixel takes four bytes, row
            // by row: (10, 2) reads from (2 × 200 + 10) × 4 = 1640. The figure must therefore be
            // exactly Size pixels wide.
            var i = (((int)y * Size) + (int)x) * 4;
            return new Rgba(pixels[i] / 255f, pixels[i + 1] / 255f, pixels[i + 2] / 255f, pixels[i + 3] / 255f);
        });
    }

    private static void Person(Canvas c, Rgba tone, bool crowned)
    {
        // The body ends at y = 210, below the canvas, so no lower edge shows.
        var body = new PathBuilder().MoveTo(22, 210).CubicTo(22, 150, 60, 130, 100, 130).CubicTo(140, 130, 178, 150, 178, 210).Close();
        var head = new PathBuilder().Ellipse(100, 86, 36, 41);
        var paint = Paints.Vertical(40, 200, (0f, tone), (1f, tone.Shade(0.78f)));
        // Head and body cast one joint shadow before either is filled; a separate shadow for the
        // head would darken the body.
        c.Shadow(head.Append(body), 0, 6, 6, Rgba.Black.WithAlpha(0.35f));
        c.Fill(body, paint);
        c.Fill(head, paint);
        if (crowned)
        {
            // The crown's foot at y = 52 overlaps the top of the head at 45, so it must be painted
            // after the head to sit on it.
            var shape = new PathBuilder().MoveTo(70, 52).LineTo(66, 22).LineTo(84, 36).LineTo(100, 14).LineTo(116, 36).LineTo(134, 22).LineTo(130, 52).Close();
            c.Shadow(shape, 0, 3, 3, Rgba.Black.WithAlpha(0.4f));
            c.Fill(shape, ArtStyle.GoldPaint(14, 52));
            c.Fill(new PathBuilder().Circle(100, 40, 4.5), Rgba.Hex(0xC4122F));
        }
    }

    /// <summary>A friendly robot whose head, eyes, mouth and antenna vary with the index.</summary>
    private static void Bot(Canvas c, int index)
    {
        // Each feature takes its own remainder of the index, so neighbours differ. Index 7 gives
        // the second metal tone (7 % 3 = 1), the six-sided head (7 % 4 = 3), two antennas (odd)
        // and round eyes (7 / 2 % 3 = 0).
        var metal = Rgba.Hex(index % 3 == 0 ? 0xDCE3EAu : index % 3 == 1 ? 0xE9E2D0u : 0xD5DCE8u);
        // Stepping five entries on, with wrap-around, keeps the accent from being the bot's own
        // backdrop entry: index 12 takes entry 17 % 14 = 3.
        var accent = Rgba.Hex(Backdrops[(index + 5) % Backdrops.Length]).Shade(1.1f);
        var paint = Paints.Vertical(40, 190, (0f, metal.Shade(1.1f)), (1f, metal.Shade(0.7f)));
        var shoulders = new PathBuilder().RoundRect(36, 160, 128, 70, 26);
        c.Shadow(shoulders, 0, 4, 4, Rgba.Black.WithAlpha(0.35f));
        c.Fill(shoulders, paint);
        c.Fill(new PathBuilder().RoundRect(84, 140, 32, 26, 6), Paints.Solid(metal.Shade(0.6f)));
        // Every head must enclose the visor and mouth drawn at fixed places below. Parity also
        // ties heads to antennas: even indexes have a rounded box and one antenna, odd ones an
        // ellipse or hexagon and two.
        var head = (index % 4) switch
        {
            0 => new PathBuilder().RoundRect(46, 52, 108, 96, 22),
            1 => new PathBuilder().Ellipse(100, 100, 56, 50),
            2 => new PathBuilder().RoundRect(52, 46, 96, 104, 40),
            _ => new PathBuilder().MoveTo(100, 46).LineTo(154, 72).LineTo(154, 126).LineTo(100, 152).LineTo(46, 126).LineTo(46, 72).Close(),
        };
        // Antenna first, so the head covers its foot.
        if (index % 2 == 0)
        {
            c.Fill(new PathBuilder().Capsule(100, 52, 100, 26, 3), Paints.Solid(metal.Shade(0.6f)));
            c.Fill(new PathBuilder().Circle(100, 24, 8), Paints.Radial(97, 21, 10, (0f, Rgba.White), (1f, accent)));
        }
        else
        {
            c.Fill(new PathBuilder().Capsule(60, 70, 48, 44, 3).Capsule(140, 70, 152, 44, 3), Paints.Solid(metal.Shade(0.6f)), FillRule.Union);
            c.Fill(new PathBuilder().Circle(48, 42, 6).Circle(152, 42, 6), accent, FillRule.Union);
        }
        c.Shadow(head, 0, 5, 5, Rgba.Black.WithAlpha(0.4f));
        c.Fill(head, paint);
        var visor = new PathBuilder().RoundRect(60, 78, 80, 40, 16);
        c.Fill(visor, Paints.Vertical(78, 118, (0f, Rgba.Hex(0x1B2330)), (1f, Rgba.Hex(0x0A0E14))));
        var eye = accent.Shade(1.4f);
        // Integer division gives both indexes of a pair the same eyes, so 8 and 9 both get bars (4
        // % 3 = 1).
        switch ((index / 2) % 3)
        {
            case 0:
                c.Fill(new PathBuilder().Circle(82, 98, 9).Circle(118, 98, 9), Paints.Radial(100, 98, 30, (0f, Rgba.White), (1f, eye)), FillRule.Union);
                break;
            case 1:
                c.Fill(new PathBuilder().RoundRect(70, 92, 24, 10, 5).RoundRect(106, 92, 24, 10, 5), eye, FillRule.Union);
                break;
            default:
                // Each eye goes out along a high curve and back along a lower one, leaving an arch
                // about 4 pixels thick at the top.
                c.Fill(new PathBuilder().MoveTo(72, 104).QuadTo(82, 84, 92, 104).LineTo(88, 104).QuadTo(82, 92, 76, 104).Close()
                    .MoveTo(108, 104).QuadTo(118, 84, 128, 104).LineTo(124, 104).QuadTo(118, 92, 112, 104).Close(), eye, FillRule.Union);
                break;
        }
        var mouth = new PathBuilder();
        for (var i = 0; i < 5; i++)
        {
            // Bars 6 wide start every 10 pixels, so the last runs from 116 to 122.
            mouth.RoundRect(76 + (i * 10), 128, 6, 10, 2);
        }
        c.Fill(mouth, Paints.Solid(metal.Shade(0.45f)));
        c.Fill(new PathBuilder().Ellipse(76, 64, 18, 6), Rgba.White.WithAlpha(0.45f));
    }
}
