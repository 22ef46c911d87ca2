using System.Numerics;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Ui;

namespace Vantelo.Client.TableView;

/// <summary>The turn-timer ring: a faint track with dashes lit clockwise from the top as the fill grows, going from green through amber to red.</summary>
/// <remarks>Drawn as separate dashes rather than a radial cut of one picture, so it reads as a clock and costs a few quads.</remarks>
public sealed class SegmentedRing : Picture
{
    public const int Dashes = 48;

    private static readonly Color Start = Color.FromHex("#5CF08E");
    private static readonly Color Middle = Color.FromHex("#FFC84A");
    private static readonly Color End = Color.FromHex("#FF4D4D");

    public SegmentedRing(string name, Sprite track, Sprite dash)
        : base(name, track)
    {
        Dash = dash;
        Fill = FillMethod.Radial360;
        FillOrigin = FillOrigin.Top;
    }

    public Sprite Dash { get; }

    /// <summary>The colour of the lit dashes at a fill.</summary>
    public static Color ColorAt(float fill) => fill < 0.5f ? Lerp(Start, Middle, fill * 2) : Lerp(Middle, End, (fill - 0.5f) * 2);

    private static Color Lerp(Color a, Color b, float t) =>
        new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));

    protected override void Render(IRenderer renderer, in Matrix3x2 world, Vector2 size, float alpha)
    {
        var a = Tint.A * alpha;
        if (a <= 0f)
        {
            return;
        }
        renderer.DrawPicture(new PictureDraw(world, size, Sprite, new Color(1, 1, 1, 0.18f * a), FillMethod.None, 1f, FillOrigin.Top, true));
        var lit = FillAmount * Dashes;
        if (lit <= 0f)
        {
            return;
        }
        var color = ColorAt(FillAmount);
        var centre = size * 0.5f;
        // The dashes sit on the track's middle line (106 of 120 in the track picture).
        var radius = size.X * 0.5f * (106f / 120f);
        var dash = new Vector2(size.X * 0.045f, size.X * 0.085f);
        for (var k = 0; k < Dashes && k < lit; k++)
        {
            var part = MathF.Min(1f, lit - k);
            var angle = (k + 0.5f) / Dashes * MathF.Tau;
            var at = centre + (radius * new Vector2(MathF.Sin(angle), -MathF.Cos(angle)));
            var m = Matrix3x2.CreateTranslation(-dash * 0.5f) * Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(at) * world;
            renderer.DrawPicture(new PictureDraw(m, dash, Dash, color with { A = color.A * a * part }, FillMethod.None, 1f, FillOrigin.Top, true));
        }
    }
}
