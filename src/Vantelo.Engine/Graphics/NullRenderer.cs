using System.Drawing;
using System.Numerics;

namespace Vantelo.Engine.Graphics;

/// <summary>A renderer that draws nothing and measures text with fixed glyph widths; used headless.</summary>
public sealed class NullRenderer : IRenderer
{
    /// <summary>Width of every glyph as a fraction of the font size.</summary>
    public const float GlyphWidth = 0.6f;

    /// <summary>Line height as a fraction of the font size.</summary>
    public const float LineHeight = 1.2f;

    /// <summary>Pictures drawn in the last frame (counted so tests can see what would be visible).</summary>
    public int PicturesDrawn { get; private set; }

    /// <summary>Text blocks drawn in the last frame.</summary>
    public int TextsDrawn { get; private set; }

    public int ClipDepth { get; private set; }

    public void BeginFrame(int width, int height, Color clear)
    {
        PicturesDrawn = 0;
        TextsDrawn = 0;
    }

    public void DrawPicture(in PictureDraw picture) => PicturesDrawn++;

    public void DrawText(in TextDraw text) => TextsDrawn++;

    public void PushClip(RectangleF worldRect) => ClipDepth++;

    public void PopClip() => ClipDepth--;

    public void EndFrame()
    {
    }

    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize, FontStyle style) =>
        new(text.Length * fontSize * GlyphWidth, fontSize * LineHeight);
}
