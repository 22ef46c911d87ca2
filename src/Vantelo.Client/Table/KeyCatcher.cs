using Vantelo.Engine.Elements;
using Vantelo.Engine.Input;

namespace Vantelo.Client.Table;

/// <summary>An invisible element that holds keyboard focus while no text field does, so the table hears its shortcuts.</summary>
public sealed class KeyCatcher : Element
{
    public KeyCatcher(string? name = null)
        : base(name)
    {
    }

    public override bool Focusable => true;

    public event Action<Key, KeyModifiers>? KeyPressed;

    /// <summary>Typed characters (space and digits, which have no key of their own).</summary>
    public event Action<int>? CharacterTyped;

    protected override void OnKeyDown(Key key, KeyModifiers modifiers) => KeyPressed?.Invoke(key, modifiers);

    protected override void OnCharacter(int codePoint) => CharacterTyped?.Invoke(codePoint);
}
