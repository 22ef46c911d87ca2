/*
 * Records an outline as drawing commands and turns it into polygons on request. The shape methods
 * append complete closed sub-paths to the same builder, so several shapes can form one path, and
 * whether their overlaps are solid or hollow is left to the fill rule. Commands and coordinates
 * live in two parallel lists that are read in step, with no markers between them, so each command
 * must always own the same number of values. Calls change the builder and return it for chaining;
 * Transformed is the way to get a changed copy.
 */
namespace Vantelo.Tools.ArtGen.Raster;

/// <summary>A vector outline made of lines and Bézier curves, kept unflattened so transforms stay exact.</summary>
public sealed class PathBuilder
{
    private enum Kind : byte { Move, Line, Quad, Cubic, Close }

    /// <summary>
    /// One entry per command; the matching values follow in coords as x, y pairs. A new kind needs
    /// its number of pairs in Count and a matching advance of ci in Flatten, or every later command
    /// reads the wrong coordinates.
    /// </summary>
    private readonly List<Kind> kinds = [];
    private readonly List<double> coords = [];

    public PathBuilder MoveTo(double x, double y) => Add(Kind.Move, x, y);

    public PathBuilder LineTo(double x, double y) => Add(Kind.Line, x, y);

    public PathBuilder QuadTo(double cx, double cy, double x, double y) => Add(Kind.Quad, cx, cy, x, y);

    public PathBuilder CubicTo(double c1x, double c1y, double c2x, double c2y, double x, double y) =>
        Add(Kind.Cubic, c1x, c1y, c2x, c2y, x, y);

    /// <summary>
    /// Ends the sub-path without storing a point, as the last edge back to the start is implied.
    /// The next shape must begin with MoveTo, because Flatten drops points that belong to no open
    /// sub-path.
    /// </summary>
    public PathBuilder Close()
    {
        kinds.Add(Kind.Close);
        return this;
    }

    private PathBuilder Add(Kind kind, params ReadOnlySpan<double> values)
    {
        kinds.Add(kind);
        coords.AddRange(values);
        return this;
    }

    public PathBuilder Rect(double x, double y, double w, double h) =>
        MoveTo(x, y).LineTo(x + w, y).LineTo(x + w, y + h).LineTo(x, y + h).Close();

    /// <summary>Adds an ellipse as four cubic arcs, clockwise on screen.</summary>
    public PathBuilder Ellipse(double cx, double cy, double rx, double ry)
    {
        // The control points' distance from the arc's ends, as a fraction of the radius, with
        // which a cubic follows a quarter circle closely.
        const double k = 0.5522847498;
        MoveTo(cx + rx, cy);
        CubicTo(cx + rx, cy + (k * ry), cx + (k * rx), cy + ry, cx, cy + ry);
        CubicTo(cx - (k * rx), cy + ry, cx - rx, cy + (k * ry), cx - rx, cy);
        CubicTo(cx - rx, cy - (k * ry), cx - (k * rx), cy - ry, cx, cy - ry);
        CubicTo(cx + (k * rx), cy - ry, cx + rx, cy - (k * ry), cx + rx, cy);
        return Close();
    }

    public PathBuilder Circle(double cx, double cy, double r) => Ellipse(cx, cy, r, r);

    public PathBuilder RoundRect(double x, double y, double w, double h, double r)
    {
        // Limiting the radius to half the shorter side stops opposite corners from overlapping. A
        // 12 by 36 shape can have at most 6, which makes its ends fully round.
        r = Math.Min(r, Math.Min(w, h) / 2);
        const double k = 0.5522847498;
        // Distance from the square corner to each control point. A radius of 10 gives about 4.5,
        // which leaves handles of about 5.5 along the edges.
        var c = r * (1 - k);
        MoveTo(x + r, y);
        LineTo(x + w - r, y);
        CubicTo(x + w - c, y, x + w, y + c, x + w, y + r);
        LineTo(x + w, y + h - r);
        CubicTo(x + w, y + h - c, x + w - c, y + h, x + w - r, y + h);
        LineTo(x + r, y + h);
        CubicTo(x + c, y + h, x, y + h - c, x, y + h - r);
        LineTo(x, y + r);
        CubicTo(x, y + c, x + c, y, x + r, y);
        return Close();
    }

    /// <summary>A regular star with <paramref name="points"/> tips, the first pointing up.</summary>
    public PathBuilder Star(double cx, double cy, double outer, double inner, int points)
    {
        // Even steps are tips and odd steps are notches, spaced evenly round the circle. With 4
        // points the first tip is at -90 degrees, which is up because y grows downwards, the first
        // notch is at -45 and the next tip at 0.
        for (var i = 0; i < points * 2; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            var a = (-Math.PI / 2) + (i * Math.PI / points);
            var x = cx + (r * Math.Cos(a));
            var y = cy + (r * Math.Sin(a));
            if (i == 0)
            {
                MoveTo(x, y);
            }
            else
            {
                LineTo(x, y);
            }
        }
        return Close();
    }

    /// <summary>A thick line segment with round caps, as a closed outline.</summary>
    public PathBuilder Capsule(double x0, double y0, double x1, double y1, double halfWidth)
    {
        var dx = x1 - x0;
        var dy = y1 - y0;
        var len = Math.Sqrt((dx * dx) + (dy * dy));
        // A segment with no length has no direction and would divide by zero below, so it becomes
        // the dot its two caps would form.
        if (len < 1e-9)
        {
            return Circle(x0, y0, halfWidth);
        }
        // The normal, scaled to half the thickness, gives the two long sides. From (0, 0) to (10,
        // 0) with half width 1 it is (0, 1): the outline runs from (0, 1) to (10, 1), round
        // through (11, 0) to (10, -1), back to (0, -1) and round through (-1, 0). That is
        // counter-clockwise on screen, against Rect, Ellipse and RoundRect, so mixing them in one
        // path calls for FillRule.Union.
        var nx = -dy / len * halfWidth;
        var ny = dx / len * halfWidth;
        var a = Math.Atan2(dy, dx);
        MoveTo(x0 + nx, y0 + ny);
        LineTo(x1 + nx, y1 + ny);
        Arc(x1, y1, halfWidth, a + (Math.PI / 2), a - (Math.PI / 2), 8);
        LineTo(x0 - nx, y0 - ny);
        // The end angle is written as -3/2 pi rather than the equivalent +1/2 pi so that the sweep
        // goes on in the same direction and passes behind the start point.
        Arc(x0, y0, halfWidth, a - (Math.PI / 2), a - (3 * Math.PI / 2), 8);
        return Close();
    }

    /// <summary>Continues the current sub-path along a circular arc (angles in radians, y down).</summary>
    public PathBuilder Arc(double cx, double cy, double r, double from, double to, int steps)
    {
        // Starts at 1 because the path must already stand at the arc's first point. The last step
        // lands on the end angle, and an end below the start turns the other way.
        for (var i = 1; i <= steps; i++)
        {
            var a = from + ((to - from) * i / steps);
            LineTo(cx + (r * Math.Cos(a)), cy + (r * Math.Sin(a)));
        }
        return this;
    }

    public PathBuilder Append(PathBuilder other, Affine transform)
    {
        var ci = 0;
        foreach (var kind in other.kinds)
        {
            var n = Count(kind);
            kinds.Add(kind);
            for (var i = 0; i < n; i++)
            {
                // Moving control points is enough, since an affine map of a curve is the curve of
                // the mapped points. The other builder is only read, but it must not be this one,
                // as adding to a list while looping over it throws.
                var (x, y) = transform.Apply(other.coords[ci], other.coords[ci + 1]);
                coords.Add(x);
                coords.Add(y);
                ci += 2;
            }
        }
        return this;
    }

    public PathBuilder Append(PathBuilder other) => Append(other, Affine.Identity);

    public PathBuilder Transformed(Affine transform) => new PathBuilder().Append(this, transform);

    /// <summary>
    /// Pairs of coordinates per command, with Close having none.
    /// </summary>
    private static int Count(Kind kind) => kind switch
    {
        Kind.Move or Kind.Line => 1,
        Kind.Quad => 2,
        Kind.Cubic => 3,
        _ => 0,
    };

    /// <summary>Flattens the outline into closed polygons, with curve error well under a pixel.</summary>
    public List<List<(double X, double Y)>> Flatten()
    {
        var polys = new List<List<(double X, double Y)>>();
        // The polygon being filled, or null before the first Move and after a Close. Coordinates
        // are still consumed while it is null, which keeps ci in step with the commands.
        List<(double X, double Y)>? current = null;
        var ci = 0;
        (double X, double Y) last = (0, 0);
        foreach (var kind in kinds)
        {
            switch (kind)
            {
                case Kind.Move:
                    current = [];
                    polys.Add(current);
                    last = (coords[ci], coords[ci + 1]);
                    current.Add(last);
                    ci += 2;
                    break;
                case Kind.Line:
                    last = (coords[ci], coords[ci + 1]);
                    current?.Add(last);
                    ci += 2;
                    break;
                case Kind.Quad:
                    {
                        var c = (coords[ci], coords[ci + 1]);
                        var e = (coords[ci + 2], coords[ci + 3]);
                        var steps = Steps(Dist(last, c) + Dist(c, e));
                        // Step 0 is skipped because the curve's start is already in the polygon.
                        // The start must stay in last until the loop is done, since each point is
                        // computed from it.
                        for (var i = 1; i <= steps; i++)
                        {
                            var t = (double)i / steps;
                            var u = 1 - t;
                            current?.Add(((u * u * last.X) + (2 * u * t * c.Item1) + (t * t * e.Item1),
                                (u * u * last.Y) + (2 * u * t * c.Item2) + (t * t * e.Item2)));
                        }
                        last = e;
                        ci += 4;
                        break;
                    }
                case Kind.Cubic:
                    {
                        var c1 = (coords[ci], coords[ci + 1]);
                        var c2 = (coords[ci + 2], coords[ci + 3]);
                        var e = (coords[ci + 4], coords[ci + 5]);
                        var steps = Steps(Dist(last, c1) + Dist(c1, c2) + Dist(c2, e));
                        for (var i = 1; i <= steps; i++)
                        {
                            var t = (double)i / steps;
                            var u = 1 - t;
                            current?.Add(((u * u * u * last.X) + (3 * u * u * t * c1.Item1) + (3 * u * t * t * c2.Item1) + (t * t * t * e.Item1),
                                (u * u * u * last.Y) + (3 * u * u * t * c1.Item2) + (3 * u * t * t * c2.Item2) + (t * t * t * e.Item2)));
                        }
                        last = e;
                        ci += 6;
                        break;
                    }
                case Kind.Close:
                    // The polygon is already in the result, so this only stops further points from
                    // joining it. A sub-path without Close is returned just the same.
                    current = null;
                    break;
            }
        }
        return polys;
    }

    private static double Dist((double X, double Y) a, (double, double) b)
    {
        var dx = b.Item1 - a.X;
        var dy = b.Item2 - a.Y;
        return Math.Sqrt((dx * dx) + (dy * dy));
    }

    /// <summary>
    /// Aims at one segment per 1.5 units of control polygon, which is never shorter than the curve.
    /// A length of 30 gives 20 steps, anything up to 6 gives 4, and beyond 384 it stays at 256.
    /// Lengths are in the path's own units, so a path to be enlarged should be transformed before
    /// flattening.
    /// </summary>
    private static int Steps(double length) => Math.Clamp((int)Math.Ceiling(length / 1.5), 4, 256);
}
