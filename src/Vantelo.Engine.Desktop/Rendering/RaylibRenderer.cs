using System.Numerics;
using Raylib_cs;
using Vantelo.Engine.Graphics;
using Color = Vantelo.Engine.Graphics.Color;
using EngineImage = Vantelo.Engine.Graphics.Image;
using RectangleF = System.Drawing.RectangleF;

namespace Vantelo.Engine.Desktop.Rendering;

/// <summary>Draws the element tree into an off-screen target of the virtual screen's size with Raylib, then letterboxes it into the window.</summary>
/// <remarks>Must be used on the thread that opened the window: textures are uploaded here, lazily, when first drawn or changed.</remarks>
public sealed unsafe partial class RaylibRenderer : IRenderer, IDisposable
{
    /// <summary>
    /// Raw OpenGL enum values, because Rlgl takes them as plain integers.
    /// </summary>
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlOne = 1;
    private const int GlFuncAdd = 0x8006;
    private const int DrawQuads = 0x0007;
    private const int DrawTriangles = 0x0004;

    private readonly Dictionary<Texture, (Texture2D Gpu, int Version)> textures = [];
    private readonly List<Texture> released = [];
    private readonly Stack<RectangleF> clips = new();
    private readonly List<string> lines = [];
    private readonly FontSet fonts = new();
    private RenderTexture2D target;

    // Text is measured in the atlas it is drawn with: the size in the virtual screen's units times the scale of the last
    // text drawn (the canvas scale, in practice). Measuring at the virtual size instead kept a second, larger atlas of
    // every size, which on a half-size window was four times the drawn one's pixels.
    private float measureScale = 1f;
    private float renderScale = 1f;
    private Matrix3x2 scale = Matrix3x2.Identity;
    private int width;
    private int height;

    /// <summary>Line height as a multiple of the font size.</summary>
    public const float LineSpacing = 1.15f;

    /// <summary>Pixels dropped from memory so far once uploaded (they are garbage for the collector from then on).</summary>
    public long ReleasedBytes { get; private set; }

    /// <summary>Where the virtual screen lies in the window after the last <see cref="Present"/>.</summary>
    public Letterbox Letterbox { get; private set; }

    /// <summary>The target's pixels per virtual-screen pixel, at most 1: a window smaller than the virtual screen needs no more.</summary>
    /// <remarks>
    /// Drawn at the window's size, the frame costs the software renderer a quarter of the work at half size, the target a
    /// quarter of its memory, and text comes from atlases of the size it is shown at. Takes effect at the next frame;
    /// <see cref="Capture"/> then reads back at this scale.
    /// </remarks>
    public float RenderScale
    {
        get => renderScale;
        set => renderScale = Math.Clamp(value, 0.05f, 1f);
    }

    public void BeginFrame(int width, int height, Color clear)
    {
        var (targetWidth, targetHeight) = (Math.Max(1, (int)MathF.Ceiling(width * renderScale)), Math.Max(1, (int)MathF.Ceiling(height * renderScale)));
        if (target.Id == 0 || this.width != width || this.height != height || target.Texture.Width != targetWidth || target.Texture.Height != targetHeight)
        {
            if (target.Id != 0)
            {
                Raylib.UnloadRenderTexture(target);
            }
            target = LoadColourTarget(targetWidth, targetHeight);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            this.width = width;
            this.height = height;
        }
        scale = Matrix3x2.CreateScale(target.Texture.Width / (float)width, target.Texture.Height / (float)height);
        ReleaseDisposedTextures();
        fonts.ReleaseRetired();
        clips.Clear();
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(ToRaylib(clear));
        Rlgl.DisableBackfaceCulling();
        // Colour blends as usual, but alpha accumulates (src + dst·(1 − src)) so the target stays opaque where it was.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    public void EndFrame()
    {
        // Clips left open are popped here so that no scissor outlives the frame and cuts off
        // Present.
        while (clips.Count > 0)
        {
            PopClip();
        }
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    /// <summary>Draws the last frame into the window, scaled to fit with bars, and returns where it went.</summary>
    public Letterbox Present(int windowWidth, int windowHeight, Vector2 shake)
    {
        var box = Letterbox.Fit(width, height, windowWidth, windowHeight);
        Letterbox = box;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        var source = new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height);
        var dest = new Rectangle(box.X + (shake.X * box.Scale), box.Y + (shake.Y * box.Scale), width * box.Scale, height * box.Scale);
        Raylib.DrawTexturePro(target.Texture, source, dest, Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndDrawing();
        return box;
    }

    /// <summary>Reads the last frame back from the off-screen target, top row first.</summary>
    public EngineImage Capture()
    {
        var image = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            // GPU rows come bottom-up.
            Raylib.ImageFlipVertical(ref image);
            if (image.Format != PixelFormat.UncompressedR8G8B8A8)
            {
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            }
            var result = new EngineImage(image.Width, image.Height);
            // Copied because the finally block frees image.Data; the conversion above must come
            // first, so that the bytes read are RGBA.
            new ReadOnlySpan<byte>(image.Data, result.Pixels.Length).CopyTo(result.Pixels);
            return result;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void PushClip(RectangleF worldRect)
    {
        // A nested clip can only narrow its parent: 80 to 150 inside 0 to 100 leaves 80 to 100,
        // and disjoint rectangles leave an empty one.
        var rect = clips.Count > 0 ? RectangleF.Intersect(clips.Peek(), worldRect) : worldRect;
        clips.Push(rect);
        ApplyClip(rect);
    }

    public void PopClip()
    {
        if (clips.Count == 0)
        {
            return;
        }
        clips.Pop();
        // Draws queued under the old clip must go out while its scissor is still set.
        Rlgl.DrawRenderBatchActive();
        Raylib.EndScissorMode();
        // Raylib holds a single scissor rectangle, so the enclosing clip has to be set again.
        if (clips.Count > 0)
        {
            ApplyClip(clips.Peek());
        }
    }

    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize, FontStyle style)
    {
        if (text.IsEmpty)
        {
            return new Vector2(0, fontSize * LineSpacing);
        }
        var (font, _) = fonts.Get(style, fontSize * measureScale, text);
        var size = Raylib.MeasureTextEx(font, text.ToString(), fontSize, 0f);
        return new Vector2(size.X, fontSize * LineSpacing);
    }

    public void DrawText(in TextDraw text)
    {
        var m = text.Transform * scale;
        var sy = new Vector2(m.M21, m.M22).Length();
        if (sy <= 0f || text.FontSize <= 0f)
        {
            return;
        }
        var rotation = MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
        var pixelSize = text.FontSize * sy;
        measureScale = sy;
        var (font, _) = fonts.Get(text.Style, pixelSize, text.Text);
        TextLayout.BreakLines(text.Text, text.FontSize, text.Style, text.Size.X, text.Wrap, this, lines);
        var lineHeight = text.FontSize * LineSpacing;
        var color = ToRaylib(text.Color);
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.Length == 0)
            {
                continue;
            }
            var lineWidth = Measure(line, text.FontSize, text.Style).X;
            var origin = TextLayout.LineOrigin(i, lines.Count, lineWidth, lineHeight, text.Size, text.Horizontal, text.Vertical);
            origin.Y += (lineHeight - text.FontSize) * 0.5f;
            var at = Vector2.Transform(origin, m);
            Raylib.DrawTextPro(font, line, at, Vector2.Zero, rotation, pixelSize, 0f, color);
        }
    }

    /// <summary>
    /// Must run while the window's graphics context still exists, as it frees GPU objects.
    /// </summary>
    public void Dispose()
    {
        foreach (var (gpu, _) in textures.Values)
        {
            Raylib.UnloadTexture(gpu);
        }
        textures.Clear();
        fonts.Dispose();
        if (target.Id != 0)
        {
            Raylib.UnloadRenderTexture(target);
            target = default;
        }
    }

    /// <summary>An off-screen target with a colour buffer only.</summary>
    /// <remarks>The game draws flat, without depth testing: the depth buffer a render texture comes with cost as much memory as the picture.</remarks>
    private static RenderTexture2D LoadColourTarget(int width, int height)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0)
        {
            return Raylib.LoadRenderTexture(width, height);
        }
        Rlgl.EnableFramebuffer(target.Id);
        target.Texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Rlgl.FramebufferAttach(target.Id, target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        if (complete)
        {
            return target;
        }
        Raylib.UnloadRenderTexture(target);
        return Raylib.LoadRenderTexture(width, height);
    }

    private void ApplyClip(RectangleF rect)
    {
        Rlgl.DrawRenderBatchActive();
        rect = new RectangleF(rect.X * scale.M11, rect.Y * scale.M22, rect.Width * scale.M11, rect.Height * scale.M22);
        var x = (int)MathF.Floor(rect.X);
        var y = (int)MathF.Floor(rect.Y);
        var w = Math.Max(0, (int)MathF.Ceiling(rect.Right) - x);
        var h = Math.Max(0, (int)MathF.Ceiling(rect.Bottom) - y);
        Raylib.BeginScissorMode(x, y, w, h);
    }

    private void ReleaseDisposedTextures()
    {
        released.Clear();
        // Collects first and removes afterwards, so the dictionary is not changed while its keys
        // are enumerated.
        foreach (var t in textures.Keys)
        {
            if (t.IsDisposed)
            {
                released.Add(t);
            }
        }
        foreach (var t in released)
        {
            Raylib.UnloadTexture(textures[t].Gpu);
            textures.Remove(t);
        }
    }

    private static Raylib_cs.Color ToRaylib(Color c) =>
        new(Color.ToByte(c.R), Color.ToByte(c.G), Color.ToByte(c.B), Color.ToByte(c.A));
}
