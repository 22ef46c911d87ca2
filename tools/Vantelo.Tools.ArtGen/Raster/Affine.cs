/*
 * Holds the 2-D transforms that place glyphs and outlines; products are built left to right and
 * used through Apply.
 */
namespace Vantelo.Tools.ArtGen.Raster;

/// <summary>A 2-D affine transform: x' = A x + C y + E, y' = B x + D y + F.</summary>
public readonly record struct Affine(double A, double B, double C, double D, double E, double F)
{
    public static readonly Affine Identity = new(1, 0, 0, 1, 0, 0);

    public static Affine Translate(double x, double y) => new(1, 0, 0, 1, x, y);

    public static Affine Scale(double sx, double sy) => new(sx, 0, 0, sy, 0, 0);

    public static Affine Scale(double s) => Scale(s, s);

    /// <summary>
    /// Positive angles turn the x axis towards the y axis, which is clockwise on screen with y
    /// down.
    /// </summary>
    public static Affine Rotate(double radians) =>
        new(Math.Cos(radians), Math.Sin(radians), -Math.Sin(radians), Math.Cos(radians), 0, 0);

    /// <summary>Applies <paramref name="first"/>, then <paramref name="then"/>.</summary>
    public static Affine operator *(Affine first, Affine then) => new(
        (then.A * first.A) + (then.C * first.B),
        (then.B * first.A) + (then.D * first.B),
        (then.A * first.C) + (then.C * first.D),
        (then.B * first.C) + (then.D * first.D),
        (then.A * first.E) + (then.C * first.F) + then.E,
        (then.B * first.E) + (then.D * first.F) + then.F);

    /// <summary>
    /// Order matters in products: Scale(2) * Translate(5, 0) takes (1, 0) to (7, 0), while the
    /// reverse order gives (12, 0).
    /// </summary>
    public (double X, double Y) Apply(double x, double y) => ((A * x) + (C * y) + E, (B * x) + (D * y) + F);
}
