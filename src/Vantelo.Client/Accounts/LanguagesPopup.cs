using Vantelo.Engine.Screens;
using Vantelo.Engine.Ui;

namespace Vantelo.Client.Accounts;

/// <summary>The languages popup: a fixed list; it switches nothing, its close button hides it.</summary>
public sealed class LanguagesPopup : Component
{
    /// <summary>The languages listed.</summary>
    public static readonly IReadOnlyList<string> Languages = ["English", "Deutsch", "Español", "Français", "Italiano", "Português"];

    public Popup? Popup;

    public void CloseButtonClicked() => Popup?.Hide();
}
