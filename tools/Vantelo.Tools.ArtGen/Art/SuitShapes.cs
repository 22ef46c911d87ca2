/*
 * Defines the suit outlines at unit size and places them on a picture. Place picks a shape through
 * ForLetter, scales it and then moves it, so with half = 20 at (75, 104) the spade's tip (0, −1)
 * lands at (75, 84). Every call builds a new path, so a caller may alter what it gets.
 */
using Vantelo.Tools.ArtGen.Raster;

namespace Vantelo.Tools.ArtGen.Art;

/// <summary>The four suit symbols, each centred on the origin within the square from -1 to 1 (y down).</summary>
public static class SuitShapes
{
    public static PathBuilder Heart() => new PathBuilder()
        .MoveTo(0, -0.52)
        .CubicTo(0.18, -1.02, 1.0, -1.0, 1.0, -0.36)
        .CubicTo(1.0, 0.16, 0.42, 0.52, 0, 1.0)
        .CubicTo(-0.42, 0.52, -1.0, 0.16, -1.0, -0.36)
        .CubicTo(-1.0, -1.0, -0.18, -1.02, 0, -0.52)
        .Close();

    /// <summary>
    /// The control points lie inside the straight edges, which makes the sides curve inwards; the
    /// shape is only 1.6 wide.
    /// </summary>
    public static PathBuilder Diamond() => new PathBuilder()
        .MoveTo(0, -1)
        .QuadTo(0.36, -0.38, 0.8, 0)
        .QuadTo(0.36, 0.38, 0, 1)
        .QuadTo(-0.36, 0.38, -0.8, 0)
        .QuadTo(-0.36, -0.38, 0, -1)
        .Close();

    public static PathBuilder Spade() => new PathBuilder()
        .MoveTo(0, -1)
        .CubicTo(0.42, -0.5, 1.0, -0.22, 1.0, 0.24)
        .CubicTo(1.0, 0.74, 0.36, 0.84, 0.1, 0.46)
        .QuadTo(0.14, 0.84, 0.46, 1.0)
        .LineTo(-0.46, 1.0)
        .QuadTo(-0.14, 0.84, -0.1, 0.46)
        .CubicTo(-0.36, 0.84, -1.0, 0.74, -1.0, 0.24)
        .CubicTo(-1.0, -0.22, -0.42, -0.5, 0, -1)
        .Close();

    /// <summary>
    /// The small fourth circle closes the gap between the three leaves. The parts overlap, so fill
    /// the result with FillRule.Union, as the callers do.
    /// </summary>
    public static PathBuilder Club() => new PathBuilder()
        .Circle(0, -0.5, 0.46)
        .Circle(-0.52, 0.14, 0.46)
        .Circle(0.52, 0.14, 0.46)
        .Circle(0, 0.06, 0.3)
        .MoveTo(-0.09, 0.2)
        .LineTo(0.09, 0.2)
        .QuadTo(0.12, 0.82, 0.46, 1.0)
        .LineTo(-0.46, 1.0)
        .QuadTo(-0.12, 0.82, -0.09, 0.2)
        .Close();

    /// <summary>
    /// Accepts only the four upper-case letters; anything else throws.
    /// </summary>
    public static PathBuilder ForLetter(char suit) => suit switch
    {
        'C' => Club(),
        'D' => Diamond(),
        'H' => Heart(),
        'S' => Spade(),
        _ => throw new ArgumentOutOfRangeException(nameof(suit)),
    };

    /// <summary>The suit placed with its centre at (cx, cy) and a height of 2 × <paramref name="half"/>.</summary>
    public static PathBuilder Place(char suit, double cx, double cy, double half) =>
        ForLetter(suit).Transformed(Affine.Scale(half) * Affine.Translate(cx, cy));
}
