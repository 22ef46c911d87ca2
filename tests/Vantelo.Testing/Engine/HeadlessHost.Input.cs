using System.Numerics;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Input;

namespace Vantelo.Testing.Engine;

public sealed partial class HeadlessHost
{
    /// <summary>Presses and releases the pointer on the centre of <paramref name="element"/> within one frame, through real hit testing.</summary>
    /// <remarks>Fails when the element is inactive or something else would catch the press (a popup over it, a blocker).</remarks>
    public void Tap(Element element)
    {
        ArgumentNullException.ThrowIfNull(element);
        if (!element.ActiveInHierarchy)
        {
            throw new HeadlessHostException($"Cannot tap {element.Path}: it is not active.");
        }
        var point = element.WorldCenter;
        var hit = Loop.Pointer.HitTest(point);
        if (!ReferenceEquals(hit, element))
        {
            throw new HeadlessHostException($"Tap on {element.Path} would reach {(hit is null ? "nothing" : hit.Path)} instead.");
        }
        TapAt(point);
    }

    /// <summary>Presses and releases the pointer at a device-screen point within one frame.</summary>
    public void TapAt(Vector2 point)
    {
        Loop.InputQueue.Add(InputEvent.PointerDown(point));
        Loop.InputQueue.Add(InputEvent.PointerUp(point));
        RunFrames(1);
    }

    /// <summary>Drags from the centre of <paramref name="element"/> by <paramref name="delta"/> over <paramref name="frames"/> frames.</summary>
    public void Drag(Element element, Vector2 delta, int frames = 5)
    {
        ArgumentNullException.ThrowIfNull(element);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frames);
        var start = element.WorldCenter;
        Loop.InputQueue.Add(InputEvent.PointerDown(start));
        RunFrames(1);
        for (var i = 1; i <= frames; i++)
        {
            Loop.InputQueue.Add(InputEvent.PointerMove(start + (delta * (i / (float)frames))));
            RunFrames(1);
        }
        Loop.InputQueue.Add(InputEvent.PointerUp(start + delta));
        RunFrames(1);
    }

    /// <summary>Turns the mouse wheel over <paramref name="element"/> (positive scrolls towards later rows).</summary>
    public void Scroll(Element element, float notches)
    {
        Loop.InputQueue.Add(InputEvent.Scroll(element.WorldCenter, notches));
        RunFrames(1);
    }

    /// <summary>Types <paramref name="text"/> into the focused element, one character event per code point, in one frame.</summary>
    public void Type(string text)
    {
        Loop.InputQueue.AddText(text);
        RunFrames(1);
    }

    /// <summary>Presses and releases a key in one frame.</summary>
    public void PressKey(Key key, KeyModifiers modifiers = KeyModifiers.None)
    {
        Loop.InputQueue.Add(InputEvent.KeyDown(key, modifiers));
        Loop.InputQueue.Add(InputEvent.KeyUp(key));
        RunFrames(1);
    }

    /// <summary>Holds a key down (until <see cref="ReleaseKey"/>); runs one frame.</summary>
    public void HoldKey(Key key, KeyModifiers modifiers = KeyModifiers.None)
    {
        Loop.InputQueue.Add(InputEvent.KeyDown(key, modifiers));
        RunFrames(1);
    }

    /// <summary>Releases a held key; runs one frame.</summary>
    public void ReleaseKey(Key key)
    {
        Loop.InputQueue.Add(InputEvent.KeyUp(key));
        RunFrames(1);
    }

    /// <summary>Presses the back key; runs one frame.</summary>
    public void PressBack()
    {
        Loop.InputQueue.Add(InputEvent.Back());
        RunFrames(1);
    }

    /// <summary>Sends the app to the background or back; runs one frame.</summary>
    public void SetPaused(bool paused)
    {
        Loop.SetPaused(paused);
        RunFrames(1);
    }
}
