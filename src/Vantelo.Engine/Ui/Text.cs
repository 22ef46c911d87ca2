using System.Numerics;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Graphics;

namespace Vantelo.Engine.Ui;

/// <summary>A block of text drawn in the element's rectangle with the game's font; its colour is the tint.</summary>
public class Text : Element
{
    /// <summary>The least share of its size a text that may shrink is drawn at.</summary>
    public const float SmallestShare = 0.5f;

    // The last size worked out for a larger or shrinking text, and what it was worked out for: a steady frame measures nothing.
    private string? fitContent;
    private float fitFontSize;
    private float fitScale;
    private float fitSmallest;
    private FontStyle fitStyle;
    private bool fitWrap;
    private Vector2 fitBox;
    private float fitSize;

    public Text(string? name = null, string content = "")
        : base(name)
    {
        Content = content;
    }

    /// <summary>The text shown.</summary>
    public string Content { get; set; }

    /// <summary>Font size in canvas units (the height of a line is about 1.2 of it).</summary>
    public float FontSize { get; set; } = 36f;

    public FontStyle Style { get; set; }

    public HorizontalAlignment Horizontal { get; set; } = HorizontalAlignment.Center;

    public VerticalAlignment Vertical { get; set; } = VerticalAlignment.Middle;

    /// <summary>When true, lines break at spaces to fit the rectangle's width.</summary>
    public bool Wrap { get; set; }

    /// <summary>When true, a text too large for its rectangle at <see cref="FontSize"/> is drawn smaller until it fits
    /// (down to half the size) instead of running out of it.</summary>
    public bool ShrinkToFit { get; set; }

    /// <summary>The size the text is drawn at in a rectangle of <paramref name="box"/>: <see cref="FontSize"/>, or larger
    /// while its frame loop draws texts larger (<see cref="GameLoop.TextScale"/>), as far as the rectangle holds it, or
    /// smaller when it may shrink and does not fit.</summary>
    public float DrawnSize(ITextMeasurer measurer, Vector2 box)
    {
        var scale = Scope is { IsOpen: true } scope ? scope.Loop.TextScale : 1f;
        if (scale <= 1f && !ShrinkToFit)
        {
            return FontSize;
        }
        var smallest = ShrinkToFit ? SmallestShare : 1f;
        if (!ReferenceEquals(fitContent, Content) || fitFontSize != FontSize || fitScale != scale || fitSmallest != smallest || fitStyle != Style || fitWrap != Wrap || fitBox != box)
        {
            fitSize = TextFit.Size(Content, FontSize, scale, Style, box, Wrap, measurer, smallest);
            (fitContent, fitFontSize, fitScale, fitSmallest, fitStyle, fitWrap, fitBox) = (Content, FontSize, scale, smallest, Style, Wrap, box);
        }
        return fitSize;
    }

    protected internal override void Render(IRenderer renderer, in Matrix3x2 world, Vector2 size, float alpha)
    {
        var color = Tint;
        color = color with { A = color.A * alpha };
        if (color.A <= 0f || string.IsNullOrEmpty(Content))
        {
            return;
        }
        renderer.DrawText(new TextDraw(world, size, Content, DrawnSize(renderer, size), Style, color, Horizontal, Vertical, Wrap));
    }

    public override string ToString() => $"{Path} \"{Content}\"";
}
