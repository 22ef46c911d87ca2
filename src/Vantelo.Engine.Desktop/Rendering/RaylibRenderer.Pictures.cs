/*
 * Draws pictures as textured quads into the frame's off-screen target, so it relies on BeginFrame
 * having set the scale, blending and target. DrawPicture takes a texture from Upload, works out
 * which part of the picture is filled, and sends either one cropped quad or, for a partial radial
 * fill, the fan built by DrawRadial. Both paths send their vertices through Corner, which ties
 * position and texture coordinate to the same fraction. Upload shares the textures dictionary with
 * the rest of the renderer and uploads again only when a texture's version has changed.
 */
using System.Numerics;
using Raylib_cs;
using Vantelo.Engine.Graphics;

namespace Vantelo.Engine.Desktop.Rendering;

public sealed unsafe partial class RaylibRenderer
{
    public void DrawPicture(in PictureDraw picture)
    {
        var size = picture.Size;
        if (size.X == 0 || size.Y == 0)
        {
            return;
        }
        uint textureId;
        Vector2 uv0, uv1;
        // With no sprite, or none that Upload can supply, the default white texture stands in and
        // the picture becomes a plain rectangle in its colour.
        if (picture.Sprite is { } sprite && Upload(sprite.Texture) is { } gpu)
        {
            textureId = gpu.Id;
            var src = sprite.Source;
            // Texture coordinates run from 0 to 1, so a source from 64 to 128 in a 256-pixel-wide
            // texture gives 0.25 to 0.5.
            uv0 = new Vector2(src.X / gpu.Width, src.Y / gpu.Height);
            uv1 = new Vector2(src.Right / gpu.Width, src.Bottom / gpu.Height);
        }
        else
        {
            textureId = Rlgl.GetTextureIdDefault();
            uv0 = Vector2.Zero;
            uv1 = Vector2.One;
        }
        var c = picture.Color;
        var rgba = (Graphics.Color.ToByte(c.R), Graphics.Color.ToByte(c.G), Graphics.Color.ToByte(c.B), Graphics.Color.ToByte(c.A));
        var amount = picture.Fill == FillMethod.None ? 1f : Math.Clamp(picture.FillAmount, 0f, 1f);
        if (amount <= 0f)
        {
            return;
        }
        // The picture's own transform applies first, then the scale from virtual-screen units to
        // target pixels.
        var m = picture.Transform * scale;
        Rlgl.SetTexture(textureId);
        if (picture.Fill == FillMethod.Radial360 && amount < 1f)
        {
            DrawRadial(m, size, uv0, uv1, rgba, amount, picture.Origin, picture.Clockwise);
        }
        else
        {
            // Opposite corners of the filled part, as fractions of the picture: a horizontal fill
            // of 0.25 from the right spans x 0.75 to 1. The texture is cropped by the same
            // fractions, not squeezed.
            var (a, b) = picture.Fill switch
            {
                FillMethod.Horizontal when picture.Origin == FillOrigin.Right => (new Vector2(1 - amount, 0), Vector2.One),
                FillMethod.Horizontal => (Vector2.Zero, new Vector2(amount, 1)),
                FillMethod.Vertical when picture.Origin == FillOrigin.Bottom => (new Vector2(0, 1 - amount), Vector2.One),
                FillMethod.Vertical => (Vector2.Zero, new Vector2(1, amount)),
                _ => (Vector2.Zero, Vector2.One),
            };
            // Makes room before Begin, so the batch is not flushed halfway through a quad.
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(DrawQuads);
            Rlgl.Color4ub(rgba.Item1, rgba.Item2, rgba.Item3, rgba.Item4);
            Corner(m, size, uv0, uv1, new Vector2(a.X, a.Y));
            Corner(m, size, uv0, uv1, new Vector2(a.X, b.Y));
            Corner(m, size, uv0, uv1, new Vector2(b.X, b.Y));
            Corner(m, size, uv0, uv1, new Vector2(b.X, a.Y));
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
    }

    /// <summary>A clock-hand sweep: a fan of triangles from the centre through the sweep's start, every rectangle corner it passes, and its end.</summary>
    private static void DrawRadial(in Matrix3x2 m, Vector2 size, Vector2 uv0, Vector2 uv1, (byte, byte, byte, byte) rgba, float amount, FillOrigin origin, bool clockwise)
    {
        // Degrees clockwise from the top, the same measure as the corner angles below.
        var start = origin switch
        {
            FillOrigin.Right => 90f,
            FillOrigin.Bottom => 180f,
            FillOrigin.Left => 270f,
            _ => 0f,
        };
        var sweep = amount * 360f;
        // Room for the start, at most four corners and the end.
        Span<float> stops = stackalloc float[6];
        var n = 0;
        stops[n++] = 0f;
        ReadOnlySpan<Vector2> corners = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        foreach (var corner in corners)
        {
            // Scaling by the size gives the corner's real angle: in a 200 × 100 picture the
            // top-right corner lies at about 63.4°, not 45°.
            var d = (corner - new Vector2(0.5f)) * size;
            var angle = MathF.Atan2(d.X, -d.Y) * (180f / MathF.PI);
            var rel = clockwise ? angle - start : start - angle;
            // The remainder keeps its sign in C#, so adding a turn and reducing again brings -63.4
            // to 296.6.
            rel = ((rel % 360f) + 360f) % 360f;
            if (rel > 0f && rel < sweep)
            {
                stops[n++] = rel;
            }
        }
        stops[n++] = sweep;
        // Corners are found from the top-left on, whatever the start, so they need sorting for
        // neighbouring stops to bound one triangle. Half a clockwise sweep from the top of a 200 ×
        // 100 picture gives 0, 63.4, 116.6 and 180: three triangles.
        stops[..n].Sort();
        var center = new Vector2(0.5f);
        // Each fan triangle goes out as a quad with its last corner repeated: switching the batch to
        // triangle mode would start a new draw call without the texture set above.
        Rlgl.CheckRenderBatchLimit(4 * n);
        Rlgl.Begin(DrawQuads);
        Rlgl.Color4ub(rgba.Item1, rgba.Item2, rgba.Item3, rgba.Item4);
        for (var i = 0; i + 1 < n; i++)
        {
            var to = EdgePoint(start, stops[i + 1], clockwise, size);
            Corner(m, size, uv0, uv1, center);
            Corner(m, size, uv0, uv1, EdgePoint(start, stops[i], clockwise, size));
            Corner(m, size, uv0, uv1, to);
            Corner(m, size, uv0, uv1, to);
        }
        Rlgl.End();
    }

    /// <summary>Where a ray from the centre at the given sweep position meets the rectangle, as a fraction of its size.</summary>
    private static Vector2 EdgePoint(float start, float along, bool clockwise, Vector2 size)
    {
        var angle = (clockwise ? start + along : start - along) * (MathF.PI / 180f);
        var dir = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        var half = size * 0.5f;
        // The side reached first limits the ray; infinity rules out sides it runs parallel to. At
        // 90° in a 200 × 100 picture, tx is 100 and the result is (1, 0.5).
        var tx = MathF.Abs(dir.X) > 1e-6f ? half.X / MathF.Abs(dir.X) : float.PositiveInfinity;
        var ty = MathF.Abs(dir.Y) > 1e-6f ? half.Y / MathF.Abs(dir.Y) : float.PositiveInfinity;
        var t = MathF.Min(tx, ty);
        var local = half + (dir * t);
        return new Vector2(Math.Clamp(local.X / size.X, 0f, 1f), Math.Clamp(local.Y / size.Y, 0f, 1f));
    }

    private static void Corner(in Matrix3x2 m, Vector2 size, Vector2 uv0, Vector2 uv1, Vector2 fraction)
    {
        // The texture coordinate must be set before the vertex, which takes on the current one.
        var p = Vector2.Transform(fraction * size, m);
        Rlgl.TexCoord2f(uv0.X + ((uv1.X - uv0.X) * fraction.X), uv0.Y + ((uv1.Y - uv0.Y) * fraction.Y));
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private Texture2D? Upload(Texture texture)
    {
        if (texture.IsDisposed)
        {
            return null;
        }
        // An unknown texture leaves a default entry, whose zero Id means there is no GPU copy yet.
        textures.TryGetValue(texture, out var entry);
        if (entry.Gpu.Id != 0 && entry.Version == texture.Version)
        {
            return entry.Gpu;
        }
        // The version stored later is the one that came with these pixels, so a texture whose
        // Version has since moved on is uploaded again at its next draw.
        var (image, version) = texture.Snapshot();
        if (image is null)
        {
            // Released to another renderer's copy (a window closed before this one opened): nothing to draw from.
            return null;
        }
        if (entry.Gpu.Id != 0)
        {
            // At an unchanged size the GPU texture is overwritten in place and keeps its Id,
            // filter and wrap mode.
            if (entry.Gpu.Width == image.Width && entry.Gpu.Height == image.Height)
            {
                Raylib.UpdateTexture(entry.Gpu, image.Pixels);
                textures[texture] = (entry.Gpu, version);
                Release(texture, image, version);
                return entry.Gpu;
            }
            Raylib.UnloadTexture(entry.Gpu);
        }
        Texture2D gpu;
        // The array stays pinned while the native call reads it through a raw pointer. The memory
        // belongs to the managed image, so raw must not be passed to UnloadImage.
        fixed (byte* data = image.Pixels)
        {
            var raw = new Raylib_cs.Image
            {
                Data = data,
                Width = image.Width,
                Height = image.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = Raylib.LoadTextureFromImage(raw);
        }
        Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
        // Sprites are single pictures: their edges must not blend with the opposite edge.
        Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        textures[texture] = (gpu, version);
        Release(texture, image, version);
        return gpu;
    }

    // The driver's copy is the one drawn from: keeping these too held every picture twice.
    private void Release(Texture texture, Graphics.Image image, int version)
    {
        // Runs only after the upload, since the pixels may be gone afterwards. Bytes count only
        // when ReleasePixels reports success, and the total never falls.
        if (texture.ReleasePixels(version))
        {
            ReleasedBytes += image.Pixels.Length;
        }
    }
}
