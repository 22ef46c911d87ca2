using Vantelo.Client.Table;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Input;
using Vantelo.Engine.Screens;
using Vantelo.Engine.Timing;

namespace Vantelo.Client.Challenges.Screens;

/// <summary>Holds the keyboard focus while its panel is shown and no text field has it, so Enter confirms the panel's top popup.</summary>
public sealed class KeyCatcherForPanel : Component
{
    private KeyCatcher? catcher;
    private PopupStack? popups;

    /// <summary>Adds the catcher under <paramref name="panel"/>; Enter goes to <paramref name="popups"/>.</summary>
    public static KeyCatcherForPanel Attach(Element panel, PopupStack popups)
    {
        ArgumentNullException.ThrowIfNull(panel);
        var keys = panel.AddComponent(new KeyCatcherForPanel());
        keys.popups = popups;
        keys.catcher = panel.Add(new KeyCatcher("KeyCatcher"));
        keys.catcher.KeyPressed += keys.OnKey;
        return keys;
    }

    protected override void OnUpdate(in FrameTime time)
    {
        // Only the topmost shown panel listens, and never while a text field has the focus.
        if (catcher is { ActiveInHierarchy: true } && Loop.Pointer.Focused is null or KeyCatcher && !ReferenceEquals(Loop.Pointer.Focused, catcher) && IsTopmost())
        {
            Loop.Pointer.Focus(catcher);
        }
    }

    private bool IsTopmost()
    {
        if (Element.Parent is not { } layer)
        {
            return true;
        }
        for (var i = layer.ChildCount - 1; i >= 0; i--)
        {
            var sibling = layer.GetChild(i);
            if (sibling.Active && sibling.GetComponent<KeyCatcherForPanel>() is not null)
            {
                return ReferenceEquals(sibling, Element);
            }
        }
        return true;
    }

    protected override void OnClose()
    {
        if (catcher is not null)
        {
            catcher.KeyPressed -= OnKey;
        }
    }

    private void OnKey(Key key, KeyModifiers modifiers)
    {
        if (key == Key.Enter)
        {
            popups?.Confirm();
        }
    }
}
