/*
 * Builds new RGBA images from an existing one, blending neighbouring pixels to change the size and
 * copying row slices to cut out a region. The source is only read. Both methods index the raw
 * four-byte pixels directly, so bounds are settled before any access.
 */
namespace Vantelo.Engine.Graphics;

/// <summary>Bilinear resampling and cropping of <see cref="Image"/>s, exact and platform-independent.</summary>
public static class ImageResampler
{
    /// <summary>Resizes with bilinear filtering, sampling pixel centres (a same-size resize returns equal pixels).</summary>
    public static Image Resize(Image source, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(source);
        // The constructor throws on a zero or negative size, so the divisions below get positive
        // divisors.
        var target = new Image(width, height);
        var sx = source.Width / (double)width;
        var sy = source.Height / (double)height;
        var src = source.Pixels;
        var dst = target.Pixels;
        for (var y = 0; y < height; y++)
        {
            // Shrinking 4 rows to 2 gives sy = 2, so y = 0 maps to 0.5 and blends rows 0 and 1
            // equally. Enlarging can map to -0.25, which the clamp lifts to 0.
            var fy = Math.Clamp(((y + 0.5) * sy) - 0.5, 0, source.Height - 1);
            var y0 = (int)fy;
            // On the last row y1 equals y0, so the blend repeats that row instead of reading past
            // the buffer.
            var y1 = Math.Min(y0 + 1, source.Height - 1);
            var wy = fy - y0;
            for (var x = 0; x < width; x++)
            {
                var fx = Math.Clamp(((x + 0.5) * sx) - 0.5, 0, source.Width - 1);
                var x0 = (int)fx;
                var x1 = Math.Min(x0 + 1, source.Width - 1);
                var wx = fx - x0;
                var i00 = ((y0 * source.Width) + x0) * 4;
                var i01 = ((y0 * source.Width) + x1) * 4;
                var i10 = ((y1 * source.Width) + x0) * 4;
                var i11 = ((y1 * source.Width) + x1) * 4;
                var o = ((y * width) + x) * 4;
                for (var c = 0; c < 4; c++)
                {
                    var top = (src[i00 + c] * (1 - wx)) + (src[i01 + c] * wx);
                    var bottom = (src[i10 + c] * (1 - wx)) + (src[i11 + c] * wx);
                    // Halves round to the even number: 12.5 becomes 12.
                    dst[o + c] = (byte)Math.Clamp((int)Math.Round((top * (1 - wy)) + (bottom * wy)), 0, 255);
                }
            }
        }
        return target;
    }

    /// <summary>Copies the region (x, y, width, height) into a new image.</summary>
    public static Image Crop(Image source, int x, int y, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (x < 0 || y < 0 || width <= 0 || height <= 0 || x + width > source.Width || y + height > source.Height)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "Crop region lies outside the image.");
        }
        var target = new Image(width, height);
        for (var row = 0; row < height; row++)
        {
            // Offsets and length are in bytes; rows go singly because the two images' row lengths
            // can differ.
            Array.Copy(source.Pixels, (((y + row) * source.Width) + x) * 4, target.Pixels, row * width * 4, width * 4);
        }
        return target;
    }
}
