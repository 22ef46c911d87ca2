namespace Vantelo.Engine.Graphics;

/// <summary>Cuts pictures to shapes by their alpha, for frames a square photo would stick out of.</summary>
public static class ImageMask
{
    /// <summary>A copy of <paramref name="image"/> clear outside the largest centred circle, its edge smoothed over one pixel.</summary>
    public static Image Circle(Image image)
    {
        ArgumentNullException.ThrowIfNull(image);
        var result = image.Clone();
        var pixels = result.Pixels;
        var cx = image.Width / 2.0;
        var cy = image.Height / 2.0;
        var radius = Math.Min(image.Width, image.Height) / 2.0;
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                var dx = x + 0.5 - cx;
                var dy = y + 0.5 - cy;
                // Coverage of the pixel by the circle: 1 inside, 0 outside, a ramp across the one-pixel edge.
                var coverage = Math.Clamp(radius - Math.Sqrt((dx * dx) + (dy * dy)) + 0.5, 0, 1);
                if (coverage < 1)
                {
                    var a = ((y * image.Width) + x) * 4 + 3;
                    pixels[a] = (byte)Math.Round(pixels[a] * coverage);
                }
            }
        }
        return result;
    }
}
