using System.Numerics;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Graphics;

namespace Vantelo.Engine.Ui;

/// <summary>Shows a sprite (or a plain rectangle of its tint when it has none), optionally cut by a fill amount.</summary>
public class Picture : Element
{
    private float fillAmount = 1f;

    public Picture(string? name = null, Sprite? sprite = null)
        : base(name)
    {
        Sprite = sprite;
    }

    /// <summary>The picture shown; null draws a rectangle of <see cref="Element.Tint"/>.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>How <see cref="FillAmount"/> cuts the picture.</summary>
    public FillMethod Fill { get; set; }

    /// <summary>The shown part, 0 to 1; values outside are clamped (writing 1.5 reads back 1).</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The edge a horizontal or vertical fill grows from, or the direction a radial sweep starts at (default: left / top).</summary>
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;

    /// <summary>Direction of a radial sweep.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>When true, the sprite keeps its aspect ratio, centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Sets <see cref="Element.Size"/> to the sprite's size.</summary>
    public void SetNativeSize()
    {
        if (Sprite is not null)
        {
            Size = Sprite.Size;
        }
    }

    /// <summary>The colour drawn: the tint, possibly shaded by state.</summary>
    protected virtual Color DrawColor => Tint;

    protected internal override void Render(IRenderer renderer, in Matrix3x2 world, Vector2 size, float alpha)
    {
        var color = DrawColor;
        color = color with { A = color.A * alpha };
        if (color.A <= 0f || (Fill != FillMethod.None && fillAmount <= 0f))
        {
            return;
        }
        var transform = world;
        if (PreserveAspect && Sprite is { } s && s.Source.Width > 0 && s.Source.Height > 0 && size.X > 0 && size.Y > 0)
        {
            var scale = MathF.Min(size.X / s.Source.Width, size.Y / s.Source.Height);
            var fitted = new Vector2(s.Source.Width, s.Source.Height) * scale;
            transform = Matrix3x2.CreateTranslation((size - fitted) * 0.5f) * world;
            size = fitted;
        }
        renderer.DrawPicture(new PictureDraw(transform, size, Sprite, color, Fill, fillAmount, FillOrigin, FillClockwise));
    }
}
