namespace Vantelo.Tools.ArtGen.Raster;

/// <summary>Solid colours and gradients.</summary>
public static class Paints
{
    public static Paint Solid(Rgba color) => (_, _) => color;

    /// <summary>A gradient along the line from (x0, y0) to (x1, y1); stops are (position 0..1, colour).</summary>
    public static Paint Linear(double x0, double y0, double x1, double y1, params (float T, Rgba Color)[] stops)
    {
        var dx = x1 - x0;
        var dy = y1 - y0;
        var len2 = (dx * dx) + (dy * dy);
        return (x, y) => Sample(stops, (float)((((x - x0) * dx) + ((y - y0) * dy)) / len2));
    }

    public static Paint Vertical(double y0, double y1, params (float T, Rgba Color)[] stops) => Linear(0, y0, 0, y1, stops);

    /// <summary>A gradient by distance from a centre, on an ellipse of radii rx, ry.</summary>
    public static Paint Radial(double cx, double cy, double rx, double ry, params (float T, Rgba Color)[] stops) =>
        (x, y) =>
        {
            var u = (x - cx) / rx;
            var v = (y - cy) / ry;
            return Sample(stops, (float)Math.Sqrt((u * u) + (v * v)));
        };

    public static Paint Radial(double cx, double cy, double r, params (float T, Rgba Color)[] stops) => Radial(cx, cy, r, r, stops);

    public static Rgba Sample((float T, Rgba Color)[] stops, float t)
    {
        if (t <= stops[0].T)
        {
            return stops[0].Color;
        }
        for (var i = 1; i < stops.Length; i++)
        {
            if (t <= stops[i].T)
            {
                var a = stops[i - 1];
                var b = stops[i];
                var f = (t - a.T) / Math.Max(1e-6f, b.T - a.T);
                // Smoothstep between stops hides the banding of long gradients.
                f = f * f * (3 - (2 * f));
                return Rgba.Lerp(a.Color, b.Color, f);
            }
        }
        return stops[^1].Color;
    }
}
