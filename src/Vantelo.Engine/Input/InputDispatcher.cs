/*
 * Turns pointer, wheel and key events into calls on elements, and records the frame's input in
 * State for code that polls. BeginFrame has to run before a frame's events, since it clears the
 * one-frame flags that Dispatch sets and lets go of elements that went inactive or were destroyed.
 * Dispatch then handles one event at a time, and UpdateInteractions gives the focused and dragged
 * elements their per-frame call. A press lives in pressed and dragging from PointerDown to
 * PointerUp, and PointerMove may pass it from one to the other.
 */
using System.Numerics;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Timing;

namespace Vantelo.Engine.Input;

/// <summary>Routes pointer, wheel and key events to elements: the topmost active element that blocks the pointer under the press gets it.</summary>
/// <remarks>
/// A press becomes a click when released over the same element without a drag. Moving further than
/// <see cref="DragThreshold"/> hands the press to the nearest ancestor that wants drags (a scrolling list).
/// Keys and characters go to the focused element.
/// </remarks>
public sealed class InputDispatcher
{
    /// <summary>Pointer travel, in device pixels, after which a press turns into a drag.</summary>
    public const float DragThreshold = 12f;

    /// <summary>
    /// Called anew for every lookup, so a root may change or be null between events. Index 0 is
    /// topmost and wins hit tests.
    /// </summary>
    private readonly Func<Element?>[] roots;
    /// <summary>
    /// Same element as dragging when the pressed element itself wants drags; null once an ancestor
    /// has taken the press over.
    /// </summary>
    private Element? pressed;
    private Element? dragging;
    private Vector2 pressPoint;
    private Vector2 lastPoint;

    internal InputDispatcher(params Func<Element?>[] rootsTopFirst)
    {
        roots = rootsTopFirst;
    }

    public InputState State { get; } = new();

    /// <summary>The element with keyboard focus, if any.</summary>
    public Element? Focused { get; private set; }

    /// <summary>The element holding the current press, if any.</summary>
    public Element? Pressed => pressed;

    /// <summary>Gives keyboard focus to <paramref name="element"/> (null clears it).</summary>
    public void Focus(Element? element)
    {
        if (ReferenceEquals(Focused, element))
        {
            return;
        }
        var old = Focused;
        // Set before the callbacks, so OnBlur and OnFocus already see the new focus.
        Focused = element;
        old?.OnBlur();
        element?.OnFocus();
    }

    /// <summary>Moves focus to the next (or previous) focusable active element in tree order, wrapping around.</summary>
    public void FocusNext(bool backwards = false)
    {
        var order = new List<Element>();
        // Roots are stored topmost first, so counting down puts the bottom root's elements first
        // in tab order.
        for (var i = roots.Length - 1; i >= 0; i--)
        {
            if (roots[i]() is { } root)
            {
                CollectFocusable(root, order);
            }
        }
        if (order.Count == 0)
        {
            return;
        }
        var at = Focused is null ? -1 : order.IndexOf(Focused);
        // Adding Count - 1 steps back without going negative: with 4 elements, backwards from 0
        // gives (0 + 3) % 4 = 3, and forwards from 3 gives 0. Without a listed focus, both
        // directions start at 0.
        var next = at < 0 ? 0 : (at + (backwards ? order.Count - 1 : 1)) % order.Count;
        Focus(order[next]);
    }

    /// <summary>The element a press at <paramref name="point"/> would reach, or null.</summary>
    public Element? HitTest(Vector2 point)
    {
        foreach (var root in roots)
        {
            if (root() is { } r && Hit(r, point) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    internal void BeginFrame()
    {
        State.BackPressed = false;
        State.EnterPressed = false;
        State.PointerPressed = false;
        if (Focused is { } f && (!f.ActiveInHierarchy || f.IsDestroyed))
        {
            Focus(null);
        }
        // Dropped without any callback; OnPressCancelled is only called when a drag takes the
        // press over.
        if (pressed is { } p && (!p.ActiveInHierarchy || p.IsDestroyed))
        {
            pressed = null;
        }
        if (dragging is { } d && (!d.ActiveInHierarchy || d.IsDestroyed))
        {
            dragging = null;
        }
    }

    internal void Dispatch(in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.PointerDown:
                PointerDown(e.Position);
                break;
            case InputEventKind.PointerMove:
                PointerMove(e.Position);
                break;
            case InputEventKind.PointerUp:
                PointerUp(e.Position);
                break;
            case InputEventKind.Wheel:
                Wheel(e.Position, e.Wheel);
                break;
            // The guarded cases must precede the plain KeyDown: Tab moves focus instead of
            // reaching the focused element, while Enter goes to that element and sets the flag
            // only when nothing has focus.
            case InputEventKind.KeyDown when e.Key == Key.Tab && Focused is not null:
                FocusNext((e.Modifiers & KeyModifiers.Shift) != 0);
                break;
            case InputEventKind.KeyDown when e.Key == Key.Enter && Focused is null:
                State.EnterPressed = true;
                break;
            case InputEventKind.KeyDown:
                Focused?.OnKeyDown(e.Key, e.Modifiers);
                break;
            case InputEventKind.KeyUp:
                Focused?.OnKeyUp(e.Key);
                break;
            case InputEventKind.Character:
                Focused?.OnCharacter(e.CodePoint);
                break;
            case InputEventKind.Back:
                State.BackPressed = true;
                break;
        }
    }

    internal void UpdateInteractions(in FrameTime time)
    {
        Focused?.OnInteractionUpdate(time);
        // An element both focused and dragged is updated once, not twice.
        if (dragging is { } d && !ReferenceEquals(d, Focused))
        {
            d.OnInteractionUpdate(time);
        }
    }

    private void PointerDown(Vector2 point)
    {
        State.PointerPosition = point;
        State.IsPointerDown = true;
        State.PointerPressed = true;
        pressPoint = point;
        lastPoint = point;
        dragging = null;
        var hit = HitTest(point);
        pressed = hit;
        // A press on empty space or on an unfocusable element clears the focus. This happens
        // before OnPointerDown, so the old element's OnBlur comes first.
        Focus(hit is { Focusable: true } ? hit : null);
        if (hit is null)
        {
            return;
        }
        hit.OnPointerDown(point);
        // An element that wants drags itself gets them from the first move, without the threshold,
        // and keeps the press, so it can still be clicked.
        if (hit.WantsDrag)
        {
            dragging = hit;
        }
    }

    private void PointerMove(Vector2 point)
    {
        var delta = point - lastPoint;
        lastPoint = point;
        State.PointerPosition = point;
        if (!State.IsPointerDown)
        {
            return;
        }
        // Measured straight from the press point, not along the path: pressed at (100, 100), a
        // move to (100, 110) stays a press and one to (100, 113) is a drag. If no ancestor wants
        // it, the press stays and can still click.
        if (dragging is null && pressed is not null && Vector2.Distance(point, pressPoint) > DragThreshold)
        {
            var taker = pressed.Parent;
            while (taker is not null && !taker.WantsDrag)
            {
                taker = taker.Parent;
            }
            if (taker is not null)
            {
                pressed.OnPressCancelled();
                pressed = null;
                dragging = taker;
                taker.OnPointerDown(pressPoint);
                // The taker is told of a press at the original point, so its first delta covers
                // the whole travel, (0, 13) in that case, and not just the last move.
                delta = point - pressPoint;
            }
        }
        dragging?.OnDrag(point, delta);
    }

    private void PointerUp(Vector2 point)
    {
        // A release somewhere new counts as a move first, so the drag gets its last delta, or the
        // press may still become a drag instead of a click.
        if (point != lastPoint)
        {
            PointerMove(point);
        }
        State.PointerPosition = point;
        State.IsPointerDown = false;
        // Both fields are cleared before the callbacks, which therefore see no press in progress.
        var drag = dragging;
        dragging = null;
        var press = pressed;
        pressed = null;
        if (drag is not null)
        {
            drag.OnDragEnd(point);
            // Equal only when the pressed element took its own drag; it then goes on to
            // OnPointerUp and perhaps OnClick.
            if (!ReferenceEquals(drag, press))
            {
                return;
            }
        }
        if (press is null)
        {
            return;
        }
        var over = press.ContainsWorldPoint(point);
        press.OnPointerUp(point, over);
        // Activity is checked after OnPointerUp, which may have deactivated the element.
        if (over && press.ActiveInHierarchy)
        {
            press.OnClick();
        }
    }

    private void Wheel(Vector2 point, float amount)
    {
        State.PointerPosition = point;
        // Starts at the blocking element, or else at the deepest one under the point, and climbs
        // the parents until one returns true.
        for (var e = HitTest(point) ?? HitAny(point); e is not null; e = e.Parent)
        {
            if (e.OnWheel(amount))
            {
                return;
            }
        }
    }

    private Element? HitAny(Vector2 point)
    {
        foreach (var root in roots)
        {
            if (root() is { } r && Deepest(r, point) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    private static Element? Hit(Element e, Vector2 point)
    {
        if (!e.Active)
        {
            return null;
        }
        if (e.ClipsChildren && !e.ContainsWorldPoint(point))
        {
            return null;
        }
        // Later children are tested first, so they count as being on top. Unless the parent clips,
        // a child can be hit outside its parent's bounds.
        for (var i = e.ChildCount - 1; i >= 0; i--)
        {
            if (Hit(e.GetChild(i), point) is { } found)
            {
                return found;
            }
        }
        return e.BlocksPointer && e.ContainsWorldPoint(point) ? e : null;
    }

    private static void CollectFocusable(Element e, List<Element> order)
    {
        if (!e.Active)
        {
            return;
        }
        if (e.Focusable)
        {
            order.Add(e);
        }
        for (var i = 0; i < e.ChildCount; i++)
        {
            CollectFocusable(e.GetChild(i), order);
        }
    }

    /// <summary>
    /// Ignores BlocksPointer and, unlike Hit, requires every ancestor to contain the point.
    /// </summary>
    private static Element? Deepest(Element e, Vector2 point)
    {
        if (!e.Active || !e.ContainsWorldPoint(point))
        {
            return null;
        }
        for (var i = e.ChildCount - 1; i >= 0; i--)
        {
            if (Deepest(e.GetChild(i), point) is { } found)
            {
                return found;
            }
        }
        return e;
    }
}
