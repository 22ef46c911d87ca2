using System.Drawing;
using System.Numerics;

namespace Vantelo.Engine.Elements;

public partial class Element
{
    /// <summary>The rectangle's actual size in its own (unscaled) pixels.</summary>
    public Vector2 RectSize => RectSizeIn(ParentRectSize());

    /// <summary>Matrix from this element's local space (origin at its rectangle's top-left) to virtual screen pixels.</summary>
    public Matrix3x2 WorldTransform
    {
        get
        {
            if (Parent is null)
            {
                var (size, scale) = RootCanvas();
                return LocalTransform(size) * Matrix3x2.CreateScale(scale);
            }
            return LocalTransform(Parent.RectSize) * Parent.WorldTransform;
        }
    }

    /// <summary>The pivot's place on the virtual screen; setting it moves the element there (used by motions between different parents).</summary>
    public Vector2 WorldPosition
    {
        get => Vector2.Transform(Pivot * RectSize, WorldTransform);
        set
        {
            var parentWorld = Parent?.WorldTransform ?? Matrix3x2.CreateScale(RootCanvas().Scale);
            if (!Matrix3x2.Invert(parentWorld, out var inverse))
            {
                return;
            }
            var inParent = Vector2.Transform(value, inverse);
            Position = inParent - AnchorReference(ParentRectSize());
        }
    }

    /// <summary>The centre of the rectangle on the virtual screen.</summary>
    public Vector2 WorldCenter => Vector2.Transform(RectSize * 0.5f, WorldTransform);

    /// <summary>The axis-aligned bounds of the (possibly rotated) rectangle on the virtual screen.</summary>
    public RectangleF WorldBounds => BoundsOf(WorldTransform, RectSize);

    /// <summary>Maps a local point (origin at the rectangle's top-left) to the virtual screen.</summary>
    public Vector2 LocalToWorld(Vector2 local) => Vector2.Transform(local, WorldTransform);

    /// <summary>Maps a virtual screen point into local space; NaN when the element is collapsed to nothing.</summary>
    public Vector2 WorldToLocal(Vector2 world) =>
        Matrix3x2.Invert(WorldTransform, out var inverse) ? Vector2.Transform(world, inverse) : new Vector2(float.NaN);

    /// <summary>True when the virtual screen point lies on the rectangle.</summary>
    public virtual bool ContainsWorldPoint(Vector2 world)
    {
        var local = WorldToLocal(world);
        var size = RectSize;
        return local.X >= 0 && local.Y >= 0 && local.X <= size.X && local.Y <= size.Y;
    }

    /// <summary>Matrix from local space to the parent's local space, for a parent of <paramref name="parentSize"/>.</summary>
    public Matrix3x2 LocalTransform(Vector2 parentSize)
    {
        var size = RectSizeIn(parentSize);
        var sx = Scale.X * MathF.Cos(RotationY * (MathF.PI / 180f));
        var sy = Scale.Y * MathF.Cos(RotationX * (MathF.PI / 180f));
        var m = Matrix3x2.CreateTranslation(-Pivot * size) * Matrix3x2.CreateScale(sx, sy);
        if (Rotation != 0f)
        {
            m *= Matrix3x2.CreateRotation(Rotation * (MathF.PI / 180f));
        }
        return m * Matrix3x2.CreateTranslation(AnchorReference(parentSize) + Position);
    }

    /// <summary>Own size for a parent of <paramref name="parentSize"/>.</summary>
    public Vector2 RectSizeIn(Vector2 parentSize) => (parentSize * (anchorMax - anchorMin)) + Size;

    internal static RectangleF BoundsOf(in Matrix3x2 world, Vector2 size)
    {
        var a = Vector2.Transform(Vector2.Zero, world);
        var b = Vector2.Transform(new Vector2(size.X, 0), world);
        var c = Vector2.Transform(size, world);
        var d = Vector2.Transform(new Vector2(0, size.Y), world);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new RectangleF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    private Vector2 AnchorReference(Vector2 parentSize) => parentSize * Vector2.Lerp(anchorMin, anchorMax, Pivot);

    private Vector2 ParentRectSize() => Parent?.RectSize ?? RootCanvas().Size;

    private (Vector2 Size, float Scale) RootCanvas()
    {
        var root = this;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }
        return root.rootScope is { } scope ? (scope.CanvasSize, scope.CanvasScale) : (Vector2.Zero, 1f);
    }
}
