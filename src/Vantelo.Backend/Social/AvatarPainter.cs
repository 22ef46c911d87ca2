/*
 * Turns a seed string into PNG bytes without stored images or random input. Paint hashes the seed
 * once and splits the digest: byte 0 gives both colours through Colour, bytes 1 and 2 hold the
 * pattern that IsOn reads cell by cell.
 */
using System.Security.Cryptography;
using System.Text;
using StbImageWriteSharp;

namespace Vantelo.Backend.Social;

/// <summary>Paints a person's picture from their id: a symmetric 5 × 5 pattern on a soft background, as PNG.</summary>
/// <remarks>The same id always gives the same picture, so friends are recognisable from one run to the next.</remarks>
public static class AvatarPainter
{
    private const int Cells = 5;
    public const int MaxSide = 1024;

    public static byte[] Paint(string seed, int width, int height)
    {
        // Sizes out of range are clamped, not refused, which also caps the pixel buffer at 1024 ×
        // 1024 × 4 bytes.
        width = Math.Clamp(width, 1, MaxSide);
        height = Math.Clamp(height, 1, MaxSide);
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(seed));
        var (fr, fg, fb) = Colour(hash[0], 0.55, 0.45);
        // The byte cast wraps, so the background hue lies half the colour circle away: 200 + 128
        // becomes 72.
        var (br, bg, bb) = Colour((byte)(hash[0] + 128), 0.35, 0.88);
        var side = Math.Min(width, height);
        var margin = side / 10;
        // A 50 × 50 picture gets margin 5, cell 8 and a grid starting at 5; under 5 pixels the
        // cell stays 1 and the grid is cropped.
        var cell = Math.Max(1, (side - (2 * margin)) / Cells);
        var left = (width - (cell * Cells)) / 2;
        var top = (height - (cell * Cells)) / 2;
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // Integer division rounds toward zero, so without the sign test pixels just left
                // of the grid would count as column 0.
                var cx = x - left < 0 ? -1 : (x - left) / cell;
                var cy = y - top < 0 ? -1 : (y - top) / cell;
                var on = cx is >= 0 and < Cells && cy is >= 0 and < Cells && IsOn(hash, cx, cy);
                var i = ((y * width) + x) * 4;
                pixels[i] = on ? fr : br;
                pixels[i + 1] = on ? fg : bg;
                pixels[i + 2] = on ? fb : bb;
                pixels[i + 3] = 255;
            }
        }
        using var output = new MemoryStream();
        new ImageWriter().WritePng(pixels, width, height, ColorComponents.RedGreenBlueAlpha, output);
        return output.ToArray();
    }

    // Columns 3 and 4 mirror 1 and 0, so 15 bits of the hash decide the pattern.
    private static bool IsOn(byte[] hash, int column, int row)
    {
        var source = column < 3 ? column : Cells - 1 - column;
        var bit = (source * Cells) + row;
        return (hash[1 + (bit / 8)] & (1 << (bit % 8))) != 0;
    }

    /// <summary>
    /// Converts HSL to RGB. A byte hue keeps h below 6, so the last arm is sector 5; hue 0 with
    /// 0.55 and 0.45 gives (178, 52, 52).
    /// </summary>
    private static (byte R, byte G, byte B) Colour(byte hue, double saturation, double lightness)
    {
        var h = hue / 256.0 * 6;
        var c = (1 - Math.Abs((2 * lightness) - 1)) * saturation;
        var x = c * (1 - Math.Abs((h % 2) - 1));
        var (r, g, b) = ((int)h) switch
        {
            0 => (c, x, 0.0),
            1 => (x, c, 0.0),
            2 => (0.0, c, x),
            3 => (0.0, x, c),
            4 => (x, 0.0, c),
            _ => (c, 0.0, x),
        };
        var m = lightness - (c / 2);
        return ((byte)Math.Round((r + m) * 255), (byte)Math.Round((g + m) * 255), (byte)Math.Round((b + m) * 255));
    }
}
