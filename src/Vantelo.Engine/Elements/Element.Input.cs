using System.Numerics;
using Vantelo.Engine.Input;
using Vantelo.Engine.Timing;

namespace Vantelo.Engine.Elements;

public partial class Element
{
    /// <summary>True for elements that take over a press when the pointer moves (sliders, scrolling lists).</summary>
    public virtual bool WantsDrag => false;

    /// <summary>True for elements that take keyboard focus when pressed (text inputs).</summary>
    public virtual bool Focusable => false;

    /// <summary>The pointer went down on this element.</summary>
    protected internal virtual void OnPointerDown(Vector2 world)
    {
    }

    /// <summary>The pointer that went down here came up; <paramref name="over"/> tells whether it is still over the element.</summary>
    protected internal virtual void OnPointerUp(Vector2 world, bool over)
    {
    }

    /// <summary>A press and release on this element without a drag in between.</summary>
    protected internal virtual void OnClick()
    {
    }

    /// <summary>A press on this element was taken over by a dragging ancestor.</summary>
    protected internal virtual void OnPressCancelled()
    {
    }

    /// <summary>The pointer moved while this element holds the drag.</summary>
    protected internal virtual void OnDrag(Vector2 world, Vector2 delta)
    {
    }

    /// <summary>The drag this element held has ended.</summary>
    protected internal virtual void OnDragEnd(Vector2 world)
    {
    }

    /// <summary>Mouse wheel over this element or a descendant; return true when used.</summary>
    protected internal virtual bool OnWheel(float amount) => false;

    protected internal virtual void OnFocus()
    {
    }

    protected internal virtual void OnBlur()
    {
    }

    protected internal virtual void OnKeyDown(Key key, KeyModifiers modifiers)
    {
    }

    protected internal virtual void OnKeyUp(Key key)
    {
    }

    protected internal virtual void OnCharacter(int codePoint)
    {
    }

    /// <summary>Once per frame while focused or dragging (key repeat, inertia).</summary>
    protected internal virtual void OnInteractionUpdate(in FrameTime time)
    {
    }
}
