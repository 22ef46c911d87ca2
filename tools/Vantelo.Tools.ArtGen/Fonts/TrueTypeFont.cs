/*
 * Loads a whole font file into memory and decodes it on demand. The constructor indexes the tables
 * by tag and copies the header values, then ReadCmap fills the character map, so later calls only
 * read shared state. Text and Measure turn characters into glyph numbers with Glyph, scale by the
 * wanted cap height, and step a pen by Advance. AppendGlyph finds a glyph's bytes through
 * GlyphRange and either decodes its contours or hands over to AppendComposite, which calls
 * AppendGlyph again for each component. Offsets passed to the read helpers are absolute positions
 * in the file.
 */
using System.Buffers.Binary;
using Vantelo.Tools.ArtGen.Raster;

namespace Vantelo.Tools.ArtGen.Fonts;

/// <summary>Reads glyph outlines and advances from a TrueType file, enough to draw labels and card indices.</summary>
public sealed class TrueTypeFont
{
    private readonly byte[] data;
    /// <summary>
    /// Maps a four-character table tag to the table's absolute offset in data.
    /// </summary>
    private readonly Dictionary<string, int> tables = [];
    private readonly int glyf;
    private readonly int loca;
    /// <summary>
    /// True when the loca table holds 32-bit byte offsets, false when it holds 16-bit offsets
    /// counted in units of two bytes.
    /// </summary>
    private readonly bool longLoca;
    private readonly int hmtx;
    /// <summary>
    /// Number of full four-byte records in hmtx, which can be smaller than the number of glyphs.
    /// </summary>
    private readonly int metricsCount;
    private readonly Dictionary<int, int> charToGlyph = [];

    public TrueTypeFont(string path)
    {
        data = File.ReadAllBytes(path);
        var count = U16(4);
        for (var i = 0; i < count; i++)
        {
            // The table directory follows a 12-byte header in 16-byte records, with the tag first
            // and the offset 8 bytes in, so the third record starts at 12 + 32 = 44.
            var rec = 12 + (i * 16);
            tables[System.Text.Encoding.ASCII.GetString(data, rec, 4)] = (int)U32(rec + 8);
        }
        // The dictionary indexer throws KeyNotFoundException if the font lacks a table, so a font
        // without one of the tables looked up here fails at load and not while drawing.
        var head = tables["head"];
        UnitsPerEm = U16(head + 18);
        longLoca = S16(head + 50) == 1;
        glyf = tables["glyf"];
        loca = tables["loca"];
        hmtx = tables["hmtx"];
        var hhea = tables["hhea"];
        Ascender = S16(hhea + 4);
        Descender = S16(hhea + 6);
        metricsCount = U16(hhea + 34);
        ReadCmap(tables["cmap"]);
    }

    public int UnitsPerEm { get; }

    /// <summary>
    /// In font units above the baseline; Descender is signed and is normally negative, below it.
    /// </summary>
    public int Ascender { get; }

    public int Descender { get; }

    /// <summary>Height of capital letters in font units, measured from "H".</summary>
    public double CapHeight => GlyphBounds(Glyph('H')).YMax;

    /// <summary>
    /// TrueType numbers are big-endian. The result is widened to int so that it can be used
    /// directly in offset arithmetic.
    /// </summary>
    private int U16(int o) => BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(o));

    private short S16(int o) => BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(o));

    private uint U32(int o) => BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(o));

    /// <summary>
    /// Looks through the encoding records for the Windows Unicode BMP map (platform 3, encoding 1)
    /// in format 4, and reads the first match. Subtable offsets count from the start of cmap, not
    /// from the start of the file.
    /// </summary>
    private void ReadCmap(int cmap)
    {
        var n = U16(cmap + 2);
        for (var i = 0; i < n; i++)
        {
            var platform = U16(cmap + 4 + (i * 8));
            var encoding = U16(cmap + 6 + (i * 8));
            var sub = cmap + (int)U32(cmap + 8 + (i * 8));
            if (platform == 3 && encoding == 1 && U16(sub) == 4)
            {
                ReadFormat4(sub);
                return;
            }
        }
        throw new InvalidDataException("font has no Unicode BMP character map");
    }

    private void ReadFormat4(int sub)
    {
        // The subtable stores twice the segment count. Four parallel arrays of 16-bit values
        // follow, and the extra 2 in starts skips the padding word after the end codes.
        var segs = U16(sub + 6) / 2;
        var ends = sub + 14;
        var starts = ends + (segs * 2) + 2;
        var deltas = starts + (segs * 2);
        var offsets = deltas + (segs * 2);
        for (var s = 0; s < segs; s++)
        {
            var end = U16(ends + (s * 2));
            var start = U16(starts + (s * 2));
            var delta = S16(deltas + (s * 2));
            var ro = U16(offsets + (s * 2));
            // The last segment of a format 4 map is a sentinel at 0xFFFF, which is not a real
            // character and so is left out.
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int g;
                if (ro == 0)
                {
                    // The delta is added modulo 65536. With a delta of -29, character 65 maps to
                    // glyph 36.
                    g = (c + delta) & 0xFFFF;
                }
                else
                {
                    // A non-zero range offset counts from the position of its own slot in the
                    // offsets array, so that slot's address is part of the sum.
                    var at = offsets + (s * 2) + ro + ((c - start) * 2);
                    g = U16(at);
                    // Zero here means that the character has no glyph, so the delta must not be
                    // added to it.
                    if (g != 0)
                    {
                        g = (g + delta) & 0xFFFF;
                    }
                }
                charToGlyph[c] = g;
            }
        }
    }

    /// <summary>
    /// Characters missing from the map give glyph 0, the font's missing-glyph shape, so callers
    /// need no check.
    /// </summary>
    public int Glyph(char c) => charToGlyph.GetValueOrDefault(c);

    /// <summary>
    /// Each hmtx record is an advance and a side bearing, four bytes in all. Glyphs past the last
    /// record share its advance, as in monospaced fonts, hence the Math.Min.
    /// </summary>
    public int Advance(int glyph) => U16(hmtx + (Math.Min(glyph, metricsCount - 1) * 4));

    /// <summary>
    /// The length comes from the next loca entry, as the table holds one more entry than there are
    /// glyphs. Equal neighbours give length 0, which marks a glyph with no outline, such as a
    /// space.
    /// </summary>
    private (int Start, int Length) GlyphRange(int glyph)
    {
        int a, b;
        if (longLoca)
        {
            a = (int)U32(loca + (glyph * 4));
            b = (int)U32(loca + (glyph * 4) + 4);
        }
        else
        {
            a = U16(loca + (glyph * 2)) * 2;
            b = U16(loca + (glyph * 2) + 2) * 2;
        }
        return (glyf + a, b - a);
    }

    /// <summary>
    /// Reads the box stored in the glyph header after the contour count, in font units with y up. A
    /// glyph without an outline gives zeros, because its offset points at some other glyph's data.
    /// </summary>
    public (double XMin, double YMin, double XMax, double YMax) GlyphBounds(int glyph)
    {
        var (o, len) = GlyphRange(glyph);
        return len == 0 ? (0, 0, 0, 0) : (S16(o + 2), S16(o + 4), S16(o + 6), S16(o + 8));
    }

    /// <summary>Adds the glyph's outline in font units (y up), transformed by <paramref name="t"/>.</summary>
    public void AppendGlyph(PathBuilder path, int glyph, Affine t)
    {
        var (o, len) = GlyphRange(glyph);
        if (len == 0)
        {
            return;
        }
        var contours = S16(o);
        // A negative contour count marks a glyph built from other glyphs; its component list
        // starts after the 10-byte header.
        if (contours < 0)
        {
            AppendComposite(path, o + 10, t);
            return;
        }
        var endPts = new int[contours];
        for (var i = 0; i < contours; i++)
        {
            endPts[i] = U16(o + 10 + (i * 2));
        }
        // endPts holds the inclusive index of each contour's last point, so the final entry plus
        // one is the point count.
        var points = contours == 0 ? 0 : endPts[^1] + 1;
        var p = o + 10 + (contours * 2);
        // Skips the hinting instructions: a two-byte length and then that many bytes.
        p += 2 + U16(p);
        var flags = new byte[points];
        for (var i = 0; i < points;)
        {
            var f = data[p++];
            flags[i++] = f;
            // Bit 8 says that the next byte counts further copies of this flag. A flag followed by
            // 3 therefore covers four points.
            if ((f & 8) != 0)
            {
                var repeat = data[p++];
                for (var r = 0; r < repeat; r++)
                {
                    flags[i++] = f;
                }
            }
        }
        var xs = new int[points];
        var ys = new int[points];
        // Coordinates are stored as differences from the previous point, with all x values before
        // all y values. The running sum restarts at zero for y, and p must pass through both loops
        // in this order.
        var v = 0;
        for (var i = 0; i < points; i++)
        {
            v += ReadCoord(flags[i], 2, 16, ref p);
            xs[i] = v;
        }
        v = 0;
        for (var i = 0; i < points; i++)
        {
            v += ReadCoord(flags[i], 4, 32, ref p);
            ys[i] = v;
        }
        var first = 0;
        foreach (var end in endPts)
        {
            AppendContour(path, xs, ys, flags, first, end, t);
            first = end + 1;
        }
    }

    /// <summary>
    /// Decodes one difference and moves p past the bytes it used. With shortBit set, one byte holds
    /// the size and sameBit gives the sign, so byte 20 without sameBit is -20. Without shortBit,
    /// sameBit means no change and uses no bytes; otherwise a signed 16-bit value follows.
    /// </summary>
    private int ReadCoord(byte flag, int shortBit, int sameBit, ref int p)
    {
        if ((flag & shortBit) != 0)
        {
            var d = data[p++];
            return (flag & sameBit) != 0 ? d : -d;
        }
        if ((flag & sameBit) != 0)
        {
            return 0;
        }
        var w = S16(p);
        p += 2;
        return w;
    }

    private static void AppendContour(PathBuilder path, int[] xs, int[] ys, byte[] flags, int first, int last, Affine t)
    {
        var n = last - first + 1;
        if (n < 2)
        {
            return;
        }
        (double X, double Y) P(int i) => t.Apply(xs[first + (i % n)], ys[first + (i % n)]);
        // Bit 1 marks a point on the curve; the others are quadratic control points. Both local
        // functions wrap the index, so start + k may run past the contour's end.
        bool On(int i) => (flags[first + (i % n)] & 1) != 0;
        // Start on an on-curve point, or on the midpoint of two off-curve points.
        var start = 0;
        while (start < n && !On(start))
        {
            start++;
        }
        (double X, double Y) startPt;
        if (start == n)
        {
            var a = P(0);
            var b = P(1);
            startPt = ((a.X + b.X) / 2, (a.Y + b.Y) / 2);
            start = 0;
        }
        else
        {
            startPt = P(start);
        }
        path.MoveTo(startPt.X, startPt.Y);
        (double X, double Y)? control = null;
        // The pass with k == n ends on startPt, so the last segment, straight or curved, returns
        // to where the contour began.
        for (var k = 1; k <= n; k++)
        {
            var i = start + k;
            var pt = k == n ? startPt : P(i);
            var on = k == n || On(i);
            if (on)
            {
                if (control is { } c)
                {
                    path.QuadTo(c.X, c.Y, pt.X, pt.Y);
                    control = null;
                }
                else
                {
                    path.LineTo(pt.X, pt.Y);
                }
            }
            else if (control is { } c)
            {
                // Two control points in a row imply an on-curve point halfway between them.
                // Controls at (0, 0) and (10, 0) end the first curve at (5, 0), and the second
                // control stays pending.
                var mid = ((c.X + pt.X) / 2, (c.Y + pt.Y) / 2);
                path.QuadTo(c.X, c.Y, mid.Item1, mid.Item2);
                control = pt;
            }
            else
            {
                control = pt;
            }
        }
        if (control is { } last2)
        {
            path.QuadTo(last2.X, last2.Y, startPt.X, startPt.Y);
        }
        path.Close();
    }

    private void AppendComposite(PathBuilder path, int p, Affine t)
    {
        while (true)
        {
            // Bits of flags give the layout of the record: 1 for 16-bit offsets, 8, 0x40 or 0x80
            // for the kind of scale, and 0x20 when another component follows.
            var flags = U16(p);
            var glyph = U16(p + 2);
            p += 4;
            double dx, dy;
            if ((flags & 1) != 0)
            {
                dx = S16(p);
                dy = S16(p + 2);
                p += 4;
            }
            else
            {
                // The cast to sbyte keeps the sign of one-byte offsets, so 0xF6 is read as -10.
                dx = (sbyte)data[p];
                dy = (sbyte)data[p + 1];
                p += 2;
            }
            double sx = 1, sy = 1;
            if ((flags & 8) != 0)
            {
                // Scales are signed fixed-point numbers with 14 fraction bits, so a stored 24576
                // means 1.5.
                sx = sy = S16(p) / 16384.0;
                p += 2;
            }
            else if ((flags & 0x40) != 0)
            {
                sx = S16(p) / 16384.0;
                sy = S16(p + 2) / 16384.0;
                p += 4;
            }
            else if ((flags & 0x80) != 0)
            {
                sx = S16(p) / 16384.0;
                sy = S16(p + 6) / 16384.0;
                p += 8;
            }
            // The component is scaled first, then moved within the composite, then placed by the
            // caller's transform. The offset itself is therefore not affected by sx and sy.
            AppendGlyph(path, glyph, Affine.Scale(sx, sy) * Affine.Translate(dx, dy) * t);
            if ((flags & 0x20) == 0)
            {
                return;
            }
        }
    }

    /// <summary>Width of a text in pixels at a given cap height.</summary>
    public double Measure(string text, double capHeight, double tracking = 0)
    {
        var s = capHeight / CapHeight;
        var w = 0.0;
        foreach (var ch in text)
        {
            w += (Advance(Glyph(ch)) * s) + tracking;
        }
        // The loop adds tracking after every character, so the one after the last is taken off
        // again. Three characters with tracking 2 gain 4 pixels.
        return w - tracking;
    }

    /// <summary>The outline of a text whose capitals are <paramref name="capHeight"/> pixels tall, baseline at y.</summary>
    public PathBuilder Text(string text, double x, double baseline, double capHeight, double tracking = 0)
    {
        var s = capHeight / CapHeight;
        var path = new PathBuilder();
        foreach (var ch in text)
        {
            var g = Glyph(ch);
            // The negative y scale turns the font's y-up outline into the canvas's y-down space,
            // with the baseline as the fixed line.
            AppendGlyph(path, g, Affine.Scale(s, -s) * Affine.Translate(x, baseline));
            x += (Advance(g) * s) + tracking;
        }
        return path;
    }

    /// <summary>A text centred horizontally on cx with its capitals centred vertically on cy.</summary>
    public PathBuilder TextCentered(string text, double cx, double cy, double capHeight, double tracking = 0) =>
        Text(text, cx - (Measure(text, capHeight, tracking) / 2), cy + (capHeight / 2), capHeight, tracking);

    /// <summary>Left offset and width of the ink of a text, for optical centring of single glyphs.</summary>
    public (double Left, double Width) InkExtent(string text, double capHeight)
    {
        var s = capHeight / CapHeight;
        var x = 0.0;
        var min = double.MaxValue;
        var max = double.MinValue;
        foreach (var ch in text)
        {
            var g = Glyph(ch);
            var b = GlyphBounds(g);
            // Joins the glyph boxes, each shifted by the pen position x. At a scale of 0.5, one
            // glyph spanning 100 to 500 gives left 50 and width 200. No tracking is applied here.
            min = Math.Min(min, x + (b.XMin * s));
            max = Math.Max(max, x + (b.XMax * s));
            x += Advance(g) * s;
        }
        return (min, max - min);
    }
}
