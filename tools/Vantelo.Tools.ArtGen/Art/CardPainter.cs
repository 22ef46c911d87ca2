/*
 * Draws card pictures by layering fills on a fresh canvas, later fills covering earlier ones.
 * Every layer starts from the same rounded outline, inset by differing amounts, which keeps faces,
 * back and overlays aligned when one is laid over another. A face is a blank card, an index in the
 * corner and then either a large emblem or, for J, Q and K, the court panel. Coordinates are
 * written for a 150 by 210 card, many of them as plain numbers, so changing the size constants
 * alone would not rescale the artwork.
 */
using Vantelo.Tools.ArtGen.Raster;

namespace Vantelo.Tools.ArtGen.Art;

/// <summary>Draws the card faces, the back and the two winning-combination overlays, all the same size.</summary>
public sealed class CardPainter(ArtStyle style, Func<char, Rgba>? suitColor = null)
{
    /// <summary>
    /// The suit colour is a function so that one painter can draw either deck; without one the
    /// usual red and black apply.
    /// </summary>
    private readonly Func<char, Rgba> colorOf = suitColor ?? ArtStyle.SuitColor;

    public const int Width = 150;
    public const int Height = 210;
    private const double Radius = 13;

    /// <summary>
    /// The corner radius shrinks with the inset, so nested outlines share their corner centres and
    /// the border between them keeps an even width. An inset of 1.5 gives a 147 by 207 shape with
    /// radius 11.5. The inset must stay below 13, where the radius reaches zero.
    /// </summary>
    private static PathBuilder Outline(double inset = 0) =>
        new PathBuilder().RoundRect(inset, inset, Width - (2 * inset), Height - (2 * inset), Radius - inset);

    private static void Blank(Canvas c)
    {
        // The darker full-size shape stays visible as a 1.5 pixel edge around the lighter one
        // painted over it.
        c.Fill(Outline(), Rgba.Hex(0xB9B4A8));
        c.Fill(Outline(1.5), Paints.Linear(0, 0, Width * 0.4, Height, (0f, Rgba.Hex(0xFFFFFF)), (1f, Rgba.Hex(0xF1EEE6))));
    }

    /// <summary>A face: a large index (rank over suit) at the top left, and a large emblem at the bottom right.</summary>
    public Canvas Face(char suit, char rank)
    {
        var c = new Canvas(Width, Height);
        Blank(c);
        var color = colorOf(suit);
        var ink = Paints.Vertical(0, Height, (0f, color.Shade(1.12f)), (1f, color.Shade(0.82f)));
        var label = rank == 'T' ? "10" : rank.ToString();
        var cap = 54.0;
        var tracking = rank == 'T' ? -7.0 : 0.0;
        var font = style.Sans;
        var (left, inkWidth) = font.InkExtent(label, cap);
        // Tracking applies only between glyphs, so the 10 has one gap and loses 7 pixels, while
        // single-letter labels are unchanged.
        inkWidth += tracking * (label.Length - 1);
        var maxWidth = 70.0;
        if (inkWidth > maxWidth)
        {
            // Everything measured at the old size shrinks by the same factor, or the label would
            // drift off centre. An 84 pixel label gives k = 0.833, which takes the cap height from
            // 54 to 45 and the tracking from -7 to about -5.8.
            var k = maxWidth / inkWidth;
            cap *= k;
            tracking *= k;
            left *= k;
            inkWidth = maxWidth;
        }
        const double indexCentre = 40;
        // A descending glyph (the J) rises so its tail stays clear of the suit below it.
        var scale = cap / font.CapHeight;
        var descent = label.Max(ch => Math.Max(0, -font.GlyphBounds(font.Glyph(ch)).YMin * scale));
        // Subtracting the left extent centres the visible ink on x = 40 rather than the glyph's
        // origin. At the 70 pixel limit the ink runs from x = 5 to 75.
        c.Fill(font.Text(label, indexCentre - (inkWidth / 2) - left, 14 + cap - descent, cap, tracking), ink);
        c.Fill(SuitShapes.Place(suit, indexCentre, 96, 20), ink, FillRule.Union);

        switch (rank)
        {
            case 'J' or 'Q' or 'K':
                Court(c, suit, rank);
                break;
            case 'A':
                c.Fill(SuitShapes.Place(suit, 96, 142, 44), ink, FillRule.Union);
                // The highlight is the same emblem moved to the origin, shrunk to 42 percent and
                // put back two pixels higher. Scaling it without the first move would also shift
                // it towards the card's corner.
                c.Fill(SuitShapes.Place(suit, 96, 142, 44).Transformed(Affine.Translate(-96, -142) * Affine.Scale(0.42) * Affine.Translate(96, 140)),
                    Rgba.White.WithAlpha(0.16f), FillRule.Union);
                break;
            // Number cards, the ten included, show one large emblem instead of a count of pips.
            default:
                c.Fill(SuitShapes.Place(suit, 100, 150, 38), ink, FillRule.Union);
                break;
        }
        return c;
    }

    /// <summary>Court cards: a framed panel with a crown whose shape tells king, queen and jack apart.</summary>
    private void Court(Canvas c, char suit, char rank)
    {
        var color = colorOf(suit);
        var panel = new PathBuilder().RoundRect(62, 92, 76, 106, 9);
        c.Fill(panel, Paints.Vertical(92, 198, (0f, color.Shade(1.25f)), (1f, color.Shade(0.7f))));
        // This inner panel sits 4 pixels inside the coloured one, which leaves that much of it
        // showing as a frame.
        c.Fill(new PathBuilder().RoundRect(66, 96, 68, 98, 6), Paints.Vertical(96, 194, (0f, Rgba.Hex(0xFFF7E0)), (1f, Rgba.Hex(0xF2E3BC))));
        var gold = ArtStyle.GoldPaint(104, 150);
        var crown = rank switch
        {
            'K' => new PathBuilder().MoveTo(74, 146).LineTo(72, 112).LineTo(86, 128).LineTo(100, 104).LineTo(114, 128)
                .LineTo(128, 112).LineTo(126, 146).Close(),
            'Q' => new PathBuilder().MoveTo(76, 146).QuadTo(70, 124, 76, 114).QuadTo(84, 130, 90, 120).QuadTo(95, 110, 100, 106)
                .QuadTo(105, 110, 110, 120).QuadTo(116, 130, 124, 114).QuadTo(130, 124, 124, 146).Close(),
            _ => new PathBuilder().MoveTo(78, 146).LineTo(78, 126).QuadTo(100, 104, 122, 126).LineTo(122, 146).Close(),
        };
        c.Shadow(crown, 0, 2, 2, Rgba.Black.WithAlpha(0.35f));
        c.Fill(crown, gold);
        c.Fill(new PathBuilder().Rect(74, 140, 52, 6), ArtStyle.GoldDark);
        // Jewels sit on the crown's tips, so their coordinates must follow the outlines above. The
        // jack's curve peaks at y = 115 (a quarter of 126, half of 104 and a quarter of 126), just
        // under its jewel at 114.
        var jewels = rank switch
        {
            'K' => new[] { (72.0, 112.0), (100.0, 104.0), (128.0, 112.0) },
            'Q' => [(76.0, 114.0), (100.0, 106.0), (124.0, 114.0)],
            _ => [(100.0, 114.0)],
        };
        foreach (var (x, y) in jewels)
        {
            c.Fill(new PathBuilder().Circle(x, y, 4.2), Paints.Radial(x - 1, y - 1, 5, (0f, Rgba.Hex(0xFFFFFF)), (1f, color)));
        }
        c.Fill(SuitShapes.Place(suit, 100, 170, 17), color, FillRule.Union);
    }

    /// <summary>The back: a burgundy field with a fine lattice, a gold frame and the house spade.</summary>
    public Canvas Back()
    {
        var c = new Canvas(Width, Height);
        c.Fill(Outline(), Rgba.Hex(0xB9B4A8));
        c.Fill(Outline(1.5), Rgba.Hex(0xFBF8F0));
        var field = Outline(8);
        c.Fill(field, Paints.Radial(Width / 2.0, Height / 2.0, Width * 0.7, Height * 0.7,
            (0f, Rgba.Hex(0x9E1B34)), (1f, Rgba.Hex(0x5A0C1C))));
        var lattice = new PathBuilder();
        // Each step adds two diagonals that cross the full height and move 210 pixels sideways.
        // Starting at -210 is what covers the left edge; lines that fall outside the field are cut
        // off by the clip.
        for (var k = -Height; k < Width + Height; k += 14)
        {
            lattice.Capsule(k, 0, k + Height, Height, 0.9);
            lattice.Capsule(k, Height, k + Height, 0, 0.9);
        }
        // Union keeps the crossings solid, where even-odd would punch a hole at each one.
        c.FillClipped(lattice, field, Paints.Solid(Rgba.Hex(0xE8C66A, 0.22f)), FillRule.Union);
        // Both rectangles wind the same way, so the even-odd fill is what leaves just the 2.5
        // pixel band between them.
        var frame = new PathBuilder().RoundRect(13, 13, Width - 26, Height - 26, 7).Append(new PathBuilder().RoundRect(15.5, 15.5, Width - 31, Height - 31, 5));
        c.Fill(frame, ArtStyle.GoldPaint(13, Height - 13), FillRule.EvenOdd);
        var cx = Width / 2.0;
        var cy = Height / 2.0;
        c.Fill(new PathBuilder().Circle(cx, cy, 34), Paints.Radial(cx, cy - 8, 40, (0f, Rgba.Hex(0x7E1428)), (1f, Rgba.Hex(0x4A0814))));
        c.Fill(new PathBuilder().Circle(cx, cy, 34).Append(new PathBuilder().Circle(cx, cy, 31)), ArtStyle.GoldPaint(cy - 34, cy + 34), FillRule.EvenOdd);
        c.Fill(SuitShapes.Place('S', cx, cy - 1, 20), ArtStyle.GoldPaint(cy - 20, cy + 20), FillRule.Union);
        return c;
    }

    /// <summary>Laid over a card of the winning hand: a glowing gold frame.</summary>
    public Canvas WinningOverlay()
    {
        var c = new Canvas(Width, Height);
        // Only a 6 pixel border is painted, so the card beneath stays readable. The glow goes down
        // first and the gold covers its middle.
        var ring = Outline(0).Append(Outline(6));
        c.Shadow(ring, 0, 0, 3, Rgba.Hex(0xFFE27A, 0.7f), FillRule.EvenOdd);
        c.Fill(ring, ArtStyle.GoldPaint(0, Height), FillRule.EvenOdd);
        c.Fill(Outline(6).Append(Outline(7.5)), Rgba.Hex(0xFFF6D0, 0.9f), FillRule.EvenOdd);
        return c;
    }

    /// <summary>Laid over a card outside the winning hand, or a folded hand: a dark veil.</summary>
    public Canvas LosingOverlay()
    {
        var c = new Canvas(Width, Height);
        c.Fill(Outline(), Rgba.Hex(0x05070A, 0.58f));
        return c;
    }
}
