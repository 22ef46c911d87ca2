/*
 * Draws a star into a new square image, pixel by pixel. Draw lays out ten corner points, then asks
 * Inside about four sample positions in each pixel and turns the share of hits into alpha.
 */
using Vantelo.Engine.Graphics;

namespace Vantelo.Client.Rewards;

/// <summary>Draws the five-pointed star behind the first three ranks of a board.</summary>
public static class StarArt
{
    /// <summary>A star of <paramref name="color"/> filling a square of <paramref name="size"/>, its edge smoothed.</summary>
    public static Image Draw(int size, Color color)
    {
        var image = new Image(size, size);
        var c = (size - 1) / 2f;
        var outer = size * 0.48f;
        var inner = outer * 0.45f;
        var points = new (float X, float Y)[10];
        for (var i = 0; i < 10; i++)
        {
            // Corners step by 36 degrees from the one with the smallest y; even ones lie on the
            // outer radius, odd ones on the inner.
            var angle = (-MathF.PI / 2) + (i * MathF.PI / 5);
            var r = i % 2 == 0 ? outer : inner;
            points[i] = (c + (r * MathF.Cos(angle)), c + (r * MathF.Sin(angle)));
        }
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Four samples per pixel smooth the edge.
                var hits = 0;
                for (var s = 0; s < 4; s++)
                {
                    // s from 0 to 3 gives offsets (0.25, 0.25), (0.75, 0.25), (0.25, 0.75) and
                    // (0.75, 0.75).
                    if (Inside(points, x + 0.25f + (0.5f * (s % 2)), y + 0.25f + (0.5f * (s / 2))))
                    {
                        hits++;
                    }
                }
                if (hits > 0)
                {
                    // Coverage replaces the colour's own alpha: 2 hits of 4 give 0.5.
                    image.SetPixel(x, y, color with { A = hits / 4f });
                }
            }
        }
        return image;
    }

    private static bool Inside((float X, float Y)[] polygon, float x, float y)
    {
        var inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var (xi, yi) = polygon[i];
            var (xj, yj) = polygon[j];
            // Edges with yi equal to yj fail the first test, so the division never sees zero.
            if ((yi > y) != (yj > y) && x < ((xj - xi) * (y - yi) / (yj - yi)) + xi)
            {
                inside = !inside;
            }
        }
        return inside;
    }
}
