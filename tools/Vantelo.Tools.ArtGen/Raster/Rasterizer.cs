/*
 * Fills a path's polygons into a row-by-row mask of coverage values from 0 to 1. Coverage flattens
 * the path, stores its usable edges from smaller to larger Y with a direction, and sweeps sample
 * lines down through them in order of their start. On each line the sorted crossings and the fill
 * rule select the inside spans, which AddSpan adds to a row buffer that is then copied into the
 * mask.
 */
namespace Vantelo.Tools.ArtGen.Raster;

/// <summary>Turns outlines into anti-aliased coverage masks: exact horizontal coverage, 16 sub-scanlines per pixel.</summary>
public static class Rasterizer
{
    private const int SubSamples = 16;

    public static float[] Coverage(PathBuilder path, int width, int height, FillRule rule = FillRule.NonZero)
    {
        var mask = new float[width * height];
        var edges = new List<(double X0, double Y0, double X1, double Y1, int Dir)>();
        foreach (var poly in path.Flatten())
        {
            // Union turns polygons of negative area around, so overlapping windings add up and
            // cannot cancel into a hole; the other rules keep the drawn direction.
            var sign = rule == FillRule.Union && SignedArea(poly) < 0 ? -1 : 1;
            for (var i = 0; i < poly.Count; i++)
            {
                var a = poly[i];
                var b = poly[(i + 1) % poly.Count];
                // A nearly flat edge has almost no height to divide by when t is computed below;
                // its neighbours supply the crossings.
                if (Math.Abs(a.Y - b.Y) < 1e-12)
                {
                    continue;
                }
                edges.Add(a.Y < b.Y ? (a.X, a.Y, b.X, b.Y, sign) : (b.X, b.Y, a.X, a.Y, -sign));
            }
        }
        if (edges.Count == 0)
        {
            return mask;
        }
        edges.Sort((p, q) => p.Y0.CompareTo(q.Y0));
        var minY = Math.Max(0, (int)Math.Floor(edges.Min(e => e.Y0)));
        var maxY = Math.Min(height, (int)Math.Ceiling(edges.Max(e => e.Y1)));
        var crossings = new List<(double X, int Dir)>();
        // The extra cell takes the write at index width when a span ends on the right border; it
        // is not copied to the mask.
        var row = new float[width + 1];
        var active = new List<int>();
        var next = 0;
        const float weight = 1f / SubSamples;
        for (var py = minY; py < maxY; py++)
        {
            Array.Clear(row);
            for (var s = 0; s < SubSamples; s++)
            {
                var y = py + ((s + 0.5) / SubSamples);
                // y only grows, across rows too, so with edges sorted by Y0 each one is activated
                // once and next need not go back.
                while (next < edges.Count && edges[next].Y0 <= y)
                {
                    active.Add(next++);
                }
                crossings.Clear();
                // Runs backwards so that RemoveAt does not shift entries still to be visited.
                for (var i = active.Count - 1; i >= 0; i--)
                {
                    var e = edges[active[i]];
                    // An edge covers Y0 up to but not including Y1, so where one edge ends and the
                    // next begins on a sample line, only one crossing counts.
                    if (e.Y1 <= y)
                    {
                        active.RemoveAt(i);
                        continue;
                    }
                    if (e.Y0 > y)
                    {
                        continue;
                    }
                    var t = (y - e.Y0) / (e.Y1 - e.Y0);
                    crossings.Add((e.X0 + ((e.X1 - e.X0) * t), e.Dir));
                }
                crossings.Sort((p, q) => p.X.CompareTo(q.X));
                var winding = 0;
                for (var i = 0; i < crossings.Count - 1; i++)
                {
                    winding += crossings[i].Dir;
                    var inside = rule == FillRule.EvenOdd ? (winding & 1) != 0 : winding != 0;
                    if (inside)
                    {
                        AddSpan(row, width, crossings[i].X, crossings[i + 1].X, weight);
                    }
                }
            }
            var offset = py * width;
            for (var x = 0; x < width; x++)
            {
                mask[offset + x] = Math.Min(1f, row[x]);
            }
        }
        return mask;
    }

    private static double SignedArea(List<(double X, double Y)> poly)
    {
        var area = 0.0;
        for (var i = 0; i < poly.Count; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Count];
            area += (a.X * b.Y) - (b.X * a.Y);
        }
        return area;
    }

    /// <summary>
    /// Splits a span over the pixels it touches. From 2.25 to 4.5, pixel 2 gains 0.75 of the
    /// weight, pixel 3 all of it and pixel 4 half.
    /// </summary>
    private static void AddSpan(float[] row, int width, double x0, double x1, float weight)
    {
        x0 = Math.Clamp(x0, 0, width);
        x1 = Math.Clamp(x1, 0, width);
        if (x1 <= x0)
        {
            return;
        }
        var i0 = (int)x0;
        var i1 = (int)x1;
        if (i0 == i1)
        {
            row[i0] += (float)(x1 - x0) * weight;
            return;
        }
        row[i0] += (float)(i0 + 1 - x0) * weight;
        for (var i = i0 + 1; i < i1; i++)
        {
            row[i] += weight;
        }
        row[i1] += (float)(x1 - i1) * weight;
    }
}
