namespace Vantelo.Engine.Input;

/// <summary>The kinds of input the platform feeds the frame loop.</summary>
public enum InputEventKind
{
    PointerDown,
    PointerUp,
    PointerMove,

    /// <summary>Mouse wheel; positive scrolls content down (towards later rows).</summary>
    Wheel,
    KeyDown,
    KeyUp,

    /// <summary>A typed Unicode code point.</summary>
    Character,

    /// <summary>The back key (Escape, or the window's close button).</summary>
    Back,
}
