using System.Drawing;

namespace Vantelo.Engine.Graphics;

/// <summary>What the frame loop draws through; the desktop renderer paints a window, the headless one draws nothing.</summary>
public interface IRenderer : ITextMeasurer
{
    /// <summary>Starts a frame on a virtual screen of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    void BeginFrame(int width, int height, Color clear);

    void DrawPicture(in PictureDraw picture);

    void DrawText(in TextDraw text);

    /// <summary>Limits drawing to <paramref name="worldRect"/> (intersected with the current limit) until <see cref="PopClip"/>.</summary>
    void PushClip(RectangleF worldRect);

    void PopClip();

    void EndFrame();
}
