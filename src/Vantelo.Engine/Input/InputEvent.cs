/*
 * Carries every kind of input in one value; each factory fills only the fields its kind uses and
 * leaves the rest at their defaults, and the dispatcher picks the fields to read by Kind. A
 * default value is a PointerDown at (0, 0), because that kind is the enum's first member.
 */
using System.Numerics;

namespace Vantelo.Engine.Input;

/// <summary>One input event; pointer positions are device-screen pixels of the virtual screen.</summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position = default, Key Key = Key.None, KeyModifiers Modifiers = KeyModifiers.None, int CodePoint = 0, float Wheel = 0f)
{
    public static InputEvent PointerDown(Vector2 position) => new(InputEventKind.PointerDown, position);

    public static InputEvent PointerUp(Vector2 position) => new(InputEventKind.PointerUp, position);

    public static InputEvent PointerMove(Vector2 position) => new(InputEventKind.PointerMove, position);

    public static InputEvent Scroll(Vector2 position, float amount) => new(InputEventKind.Wheel, position, Wheel: amount);

    public static InputEvent KeyDown(Key key, KeyModifiers modifiers = KeyModifiers.None) => new(InputEventKind.KeyDown, Key: key, Modifiers: modifiers);

    public static InputEvent KeyUp(Key key) => new(InputEventKind.KeyUp, Key: key);

    /// <summary>
    /// Takes a whole code point, so a character outside the 16-bit range is still one event.
    /// </summary>
    public static InputEvent Character(int codePoint) => new(InputEventKind.Character, CodePoint: codePoint);

    public static InputEvent Back() => new(InputEventKind.Back);
}
