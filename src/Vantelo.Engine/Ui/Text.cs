using System.Numerics;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Graphics;

namespace Vantelo.Engine.Ui;

/// <summary>A block of text drawn in the element's rectangle with the game's font; its colour is the tint.</summary>
public class Text : Element
{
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

    protected internal override void Render(IRenderer renderer, in Matrix3x2 world, Vector2 size, float alpha)
    {
        var color = Tint;
        color = color with { A = color.A * alpha };
        if (color.A <= 0f || string.IsNullOrEmpty(Content))
        {
            return;
        }
        renderer.DrawText(new TextDraw(world, size, Content, FontSize, Style, color, Horizontal, Vertical, Wrap));
    }

    public override string ToString() => $"{Path} \"{Content}\"";
}
