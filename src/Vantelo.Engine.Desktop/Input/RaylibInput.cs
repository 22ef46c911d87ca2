using System.Numerics;
using Raylib_cs;
using Vantelo.Engine.Input;
using Key = Vantelo.Engine.Input.Key;

namespace Vantelo.Engine.Desktop.Input;

/// <summary>Turns Raylib's per-frame input into engine events, reading the key and character queues so quick taps are not lost.</summary>
/// <remarks>Mouse positions arrive already in virtual-screen pixels: the host sets Raylib's mouse offset and scale to the letterbox.</remarks>
public sealed class RaylibInput : IInputSource
{
    private static readonly (KeyboardKey Raylib, Key Engine)[] Keys =
    [
        (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.Delete, Key.Delete),
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Home, Key.Home),
        (KeyboardKey.End, Key.End),
        (KeyboardKey.A, Key.A),
        (KeyboardKey.C, Key.C),
        (KeyboardKey.V, Key.V),
        (KeyboardKey.X, Key.X),
    ];

    private Vector2 lastMouse = new(float.NaN);
    private bool closeRequested;

    /// <summary>Set by the host when the window's close button was pressed; reported as the back key.</summary>
    public void RequestClose() => closeRequested = true;

    public void Poll(InputQueue queue)
    {
        var mouse = Raylib.GetMousePosition();
        if (mouse != lastMouse)
        {
            queue.Add(InputEvent.PointerMove(mouse));
            lastMouse = mouse;
        }
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            queue.Add(InputEvent.PointerDown(mouse));
        }
        if (Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            queue.Add(InputEvent.PointerUp(mouse));
        }
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f)
        {
            // Raylib reports wheel-up as positive; the engine scrolls content down for positive amounts.
            queue.Add(InputEvent.Scroll(mouse, -wheel));
        }

        var modifiers = KeyModifiers.None;
        if (Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl))
        {
            modifiers |= KeyModifiers.Control;
        }
        if (Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift))
        {
            modifiers |= KeyModifiers.Shift;
        }
        if (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt))
        {
            modifiers |= KeyModifiers.Alt;
        }

        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            var k = (KeyboardKey)key;
            if (k == KeyboardKey.Escape)
            {
                queue.Add(InputEvent.Back());
                continue;
            }
            if (Map(k) is { } mapped)
            {
                queue.Add(InputEvent.KeyDown(mapped, modifiers));
            }
        }
        foreach (var (raylib, engine) in Keys)
        {
            // Held arrows and delete repeat at the system rate; backspace repeats inside the text field itself.
            if (engine is not Key.Backspace && Raylib.IsKeyPressedRepeat(raylib))
            {
                queue.Add(InputEvent.KeyDown(engine, modifiers));
            }
            if (Raylib.IsKeyReleased(raylib))
            {
                queue.Add(InputEvent.KeyUp(engine));
            }
        }
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if ((modifiers & KeyModifiers.Control) == 0)
            {
                queue.Add(InputEvent.Character(c));
            }
        }
        if (closeRequested)
        {
            closeRequested = false;
            queue.Add(InputEvent.Back());
        }
    }

    private static Key? Map(KeyboardKey key)
    {
        foreach (var (raylib, engine) in Keys)
        {
            if (raylib == key)
            {
                return engine;
            }
        }
        return null;
    }
}
