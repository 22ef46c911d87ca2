using Vantelo.Engine.Screens;
using Vantelo.Engine.Ui;

namespace Vantelo.Client.Accounts;

/// <summary>The popup that holds an e-mail player until the address is verified.</summary>
public sealed class EmailVerification : Component
{
    public Popup? Popup;
    public Button? CheckNowButton;

    /// <summary>Raised once the e-mail is verified; the login screen then loads the player.</summary>
    public event Action? EmailVerified;

    public void CheckNowButtonClicked()
    {
        CheckNowButton!.Interactable = false;
        LoginService.CheckEmailVerified(
            verified =>
            {
                CheckNowButton.Interactable = true;
                if (verified)
                {
                    Popup?.Hide();
                    EmailVerified?.Invoke();
                }
            },
            // A failed check is answered like "not yet", so the player can press again instead of facing a dead button.
            () => CheckNowButton.Interactable = true);
    }
}
