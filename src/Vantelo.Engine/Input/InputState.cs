using System.Numerics;

namespace Vantelo.Engine.Input;

/// <summary>What components may poll about this frame's input.</summary>
public sealed class InputState
{
    /// <summary>Last pointer position in device-screen pixels.</summary>
    public Vector2 PointerPosition { get; internal set; }

    /// <summary>True while the pointer is held down.</summary>
    public bool IsPointerDown { get; internal set; }

    /// <summary>True in a frame in which the back key (or the window's close button) was pressed.</summary>
    public bool BackPressed { get; internal set; }

    /// <summary>True in a frame in which Enter was pressed while no element had the keys.</summary>
    public bool EnterPressed { get; internal set; }

    /// <summary>Frames in which the pointer went down this frame.</summary>
    public bool PointerPressed { get; internal set; }
}
