using System.Numerics;
using Vantelo.Engine.Graphics;

namespace Vantelo.Engine.Elements;

public partial class Element
{
    /// <summary>Draws this element alone; <paramref name="world"/> maps its local rectangle of <paramref name="size"/>, <paramref name="alpha"/> is the inherited opacity.</summary>
    protected internal virtual void Render(IRenderer renderer, in Matrix3x2 world, Vector2 size, float alpha)
    {
    }

    /// <summary>Draws the subtree under a parent with transform <paramref name="parentWorld"/> and rectangle <paramref name="parentSize"/>.</summary>
    internal void RenderTree(IRenderer renderer, in Matrix3x2 parentWorld, Vector2 parentSize, float parentAlpha)
    {
        if (!active)
        {
            return;
        }
        var alpha = parentAlpha * Alpha;
        if (alpha <= 0f)
        {
            return;
        }
        var size = RectSizeIn(parentSize);
        var world = LocalTransform(parentSize) * parentWorld;
        Render(renderer, world, size, alpha);
        if (children.Count == 0)
        {
            return;
        }
        if (ClipsChildren)
        {
            renderer.PushClip(BoundsOf(world, size));
        }
        for (var i = 0; i < children.Count; i++)
        {
            children[i].RenderTree(renderer, world, size, alpha);
        }
        if (ClipsChildren)
        {
            renderer.PopClip();
        }
    }
}
