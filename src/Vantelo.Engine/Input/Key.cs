namespace Vantelo.Engine.Input;

/// <summary>The keys the engine reacts to; typed text arrives as <see cref="InputEventKind.Character"/> events instead.</summary>
public enum Key
{
    None,
    Backspace,
    Delete,
    Enter,
    Escape,
    Tab,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,
    A,
    C,
    V,
    X,
}
