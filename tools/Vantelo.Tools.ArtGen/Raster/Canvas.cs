/*
 * Collects painted shapes in a float buffer and exports them as PNG. The fill methods and Shadow
 * get a coverage mask from Rasterizer, may alter it, and pass it to FillMask, which blends the
 * paint into the buffer pixel by pixel. Later calls land on top of earlier ones, so call order is
 * layer order. ToRgba8 undoes the premultiplication only on export.
 */
using StbImageWriteSharp;

namespace Vantelo.Tools.ArtGen.Raster;

/// <summary>An RGBA picture in premultiplied floating point, composited source-over.</summary>
public sealed class Canvas
{
    /// <summary>
    /// Four floats per pixel (R, G, B, A), row by row from the top, with colour already multiplied
    /// by alpha. A new canvas is all zeros, which is fully transparent.
    /// </summary>
    private readonly float[] px;

    public Canvas(int width, int height)
    {
        Width = width;
        Height = height;
        px = new float[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    public void Fill(PathBuilder path, Rgba color, FillRule rule = FillRule.NonZero) => Fill(path, Paints.Solid(color), rule);

    public void Fill(PathBuilder path, Paint paint, FillRule rule = FillRule.NonZero) =>
        FillMask(Rasterizer.Coverage(path, Width, Height, rule), paint);

    /// <summary>
    /// The mask needs one value per pixel in the same row order as the canvas. The paint is sampled
    /// at pixel centres, hence the added 0.5.
    /// </summary>
    public void FillMask(float[] mask, Paint paint, float opacity = 1f)
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var i = (y * Width) + x;
                var cov = mask[i] * opacity;
                if (cov <= 0f)
                {
                    continue;
                }
                Blend(i * 4, paint(x + 0.5, y + 0.5), cov);
            }
        }
    }

    /// <summary>
    /// Source-over: c has straight alpha and is multiplied by it here. White at alpha 1 and
    /// coverage 0.5 on an empty pixel stores 0.5 in all four channels.
    /// </summary>
    private void Blend(int o, Rgba c, float coverage)
    {
        var a = c.A * coverage;
        var k = 1f - a;
        px[o] = (c.R * a) + (px[o] * k);
        px[o + 1] = (c.G * a) + (px[o + 1] * k);
        px[o + 2] = (c.B * a) + (px[o + 2] * k);
        px[o + 3] = a + (px[o + 3] * k);
    }

    /// <summary>A soft shadow or glow of the outline: its mask offset, blurred and filled with one colour.</summary>
    public void Shadow(PathBuilder path, double dx, double dy, int blur, Rgba color, FillRule rule = FillRule.NonZero)
    {
        var mask = Rasterizer.Coverage(path.Transformed(Affine.Translate(dx, dy)), Width, Height, rule);
        // Three box passes come close to a Gaussian blur. Each spreads the mask by blur pixels, so
        // the glow reaches up to three times that distance.
        BoxBlur(mask, Width, Height, blur);
        BoxBlur(mask, Width, Height, blur);
        BoxBlur(mask, Width, Height, blur);
        FillMask(mask, Paints.Solid(color));
    }

    /// <summary>Fills the outline clipped to another outline.</summary>
    public void FillClipped(PathBuilder path, PathBuilder clip, Paint paint, FillRule rule = FillRule.NonZero)
    {
        var mask = Rasterizer.Coverage(path, Width, Height, rule);
        var clipMask = Rasterizer.Coverage(clip, Width, Height);
        for (var i = 0; i < mask.Length; i++)
        {
            // Multiplying the coverages keeps soft edges from both outlines: 0.5 times 0.5 leaves
            // 0.25.
            mask[i] *= clipMask[i];
        }
        FillMask(mask, paint);
    }

    /// <summary>Adds fine grain, so large flat areas read as cloth rather than plastic.</summary>
    public void Grain(float amount, uint seed)
    {
        for (var i = 0; i < Width * Height; i++)
        {
            var a = px[(i * 4) + 3];
            if (a <= 0f)
            {
                continue;
            }
            // The noise depends on just the pixel index and the seed, so repeated runs draw the
            // same grain.
            var h = Hash((uint)i ^ seed);
            // Maps the low 16 bits to -1..1, then scales by amount and by alpha, because the
            // stored colours are premultiplied.
            var n = (((h & 0xFFFF) / 65535f) - 0.5f) * 2f * amount * a;
            for (var c = 0; c < 3; c++)
            {
                // Colour may not exceed alpha in premultiplied form, so alpha is the upper limit.
                px[(i * 4) + c] = Math.Clamp(px[(i * 4) + c] + n, 0f, a);
            }
        }
    }

    private static uint Hash(uint x)
    {
        x ^= x >> 16;
        x *= 0x7feb352d;
        x ^= x >> 15;
        x *= 0x846ca68b;
        x ^= x >> 16;
        return x;
    }

    /// <summary>
    /// Blurs m in place, rows into tmp and then columns back, with a window of 2r + 1 pixels. A
    /// radius of zero or less leaves m as it is.
    /// </summary>
    public static void BoxBlur(float[] m, int w, int h, int r)
    {
        if (r <= 0)
        {
            return;
        }
        var tmp = new float[m.Length];
        var norm = 1f / ((2 * r) + 1);
        for (var y = 0; y < h; y++)
        {
            var sum = 0f;
            for (var x = -r; x <= r; x++)
            {
                // Positions outside the row repeat the edge pixel, so the window has full weight
                // at the borders.
                sum += m[(y * w) + Math.Clamp(x, 0, w - 1)];
            }
            for (var x = 0; x < w; x++)
            {
                tmp[(y * w) + x] = sum * norm;
                // Slides the window by adding the pixel that enters and dropping the one that
                // leaves, so the cost per pixel does not grow with r.
                sum += m[(y * w) + Math.Min(w - 1, x + r + 1)] - m[(y * w) + Math.Max(0, x - r)];
            }
        }
        for (var x = 0; x < w; x++)
        {
            var sum = 0f;
            for (var y = -r; y <= r; y++)
            {
                sum += tmp[(Math.Clamp(y, 0, h - 1) * w) + x];
            }
            for (var y = 0; y < h; y++)
            {
                m[(y * w) + x] = sum * norm;
                sum += tmp[(Math.Min(h - 1, y + r + 1) * w) + x] - tmp[(Math.Max(0, y - r) * w) + x];
            }
        }
    }

    public byte[] ToRgba8()
    {
        var bytes = new byte[Width * Height * 4];
        for (var i = 0; i < Width * Height; i++)
        {
            var a = px[(i * 4) + 3];
            for (var c = 0; c < 3; c++)
            {
                // Divides by alpha because PNG stores straight colour; empty pixels become black
                // to avoid dividing by zero.
                var v = a > 0f ? px[(i * 4) + c] / a : 0f;
                bytes[(i * 4) + c] = (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
            }
            bytes[(i * 4) + 3] = (byte)Math.Clamp((int)MathF.Round(a * 255f), 0, 255);
        }
        return bytes;
    }

    public void SavePng(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var stream = File.Create(path);
        new ImageWriter().WritePng(ToRgba8(), Width, Height, ColorComponents.RedGreenBlueAlpha, stream);
    }
}
