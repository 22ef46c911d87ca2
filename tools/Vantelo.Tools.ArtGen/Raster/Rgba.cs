namespace Vantelo.Tools.ArtGen.Raster;

/// <summary>A straight-alpha colour with components from 0 to 1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static Rgba Hex(uint rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);

    public Rgba WithAlpha(float alpha) => this with { A = alpha };

    public static Rgba Lerp(Rgba a, Rgba b, float t) =>
        new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));

    /// <summary>Scales the colour towards black (factor below 1) or white (factor above 1).</summary>
    public Rgba Shade(float factor) => factor <= 1f
        ? new Rgba(R * factor, G * factor, B * factor, A)
        : Lerp(this, new Rgba(1, 1, 1, A), Math.Min(1f, factor - 1f));

    public static readonly Rgba White = new(1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Transparent = new(0, 0, 0, 0);
}
