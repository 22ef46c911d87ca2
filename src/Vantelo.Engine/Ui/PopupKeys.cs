using Vantelo.Engine.Elements;
using Vantelo.Engine.Input;

namespace Vantelo.Engine.Ui;

/// <summary>Escape and Enter for dialogs: they act on the topmost popup shown, through its <see cref="Popup.Dismiss"/> and <see cref="Popup.Confirm"/>.</summary>
/// <remarks>
/// A screen calls <see cref="Handle"/> once a frame before its own use of the back key, so Escape closes the dialog in
/// front before it ever asks to leave. A popup that says nothing for a key leaves it to the screen, never to a dialog
/// hidden behind it.
/// </remarks>
public static class PopupKeys
{
    /// <summary>True when the frame's Escape or Enter went to a popup under <paramref name="root"/>.</summary>
    public static bool Handle(Element root, InputState input)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(input);
        if (!input.BackPressed && !input.EnterPressed)
        {
            return false;
        }
        if (Topmost(root) is not { } popup)
        {
            return false;
        }
        var action = input.BackPressed ? popup.Dismiss : popup.Confirm;
        if (action is null)
        {
            return false;
        }
        action();
        return true;
    }

    /// <summary>The popup drawn last among those shown (children draw over their parent, later siblings over earlier).</summary>
    public static Popup? Topmost(Element root)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (!root.Active)
        {
            return null;
        }
        Popup? found = root as Popup;
        foreach (var child in root.Children)
        {
            found = Topmost(child) ?? found;
        }
        return found;
    }
}
