/*
 * Puts the two given texts into the popup and shows it, skipping whichever parts are not set.
 */
using Vantelo.Engine.Screens;
using Vantelo.Engine.Ui;

namespace Vantelo.Client.Challenges.Screens;

/// <summary>The popup that says a nickname search found nobody to challenge.</summary>
public sealed class SearchByNickError : Component
{
    public Popup? Popup;
    public Text? OopsObject;
    public Text? ErrorMessage;

    public void Show(string oops, string message)
    {
        if (OopsObject is not null)
        {
            OopsObject.Content = oops;
        }
        if (ErrorMessage is not null)
        {
            ErrorMessage.Content = message;
        }
        // Shown last, so the popup does not open with the texts of an earlier search.
        Popup?.Show();
    }

    public void BackButtonClicked() => Popup?.Hide();
}
