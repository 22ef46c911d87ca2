using Vantelo.Client.Platform.Social;

namespace Vantelo.Client.Accounts;

/// <summary>The desktop's answer to the local social network's "who are you" question: the login screen's account popup, or backing out when none is open.</summary>
public sealed class SocialAccountChooser : ISocialAccountChooser
{
    /// <summary>The one chooser the app hands to the social network.</summary>
    public static SocialAccountChooser Shared { get; } = new();

    internal SocialAccountPopup? Popup { get; set; }

    public void Choose(IReadOnlyList<SocialPersonInfo> people, Action<string?> chosen)
    {
        ArgumentNullException.ThrowIfNull(chosen);
        if (Popup is { IsOpen: true } popup)
        {
            popup.Show(people, chosen);
        }
        else
        {
            chosen(null);
        }
    }

    public void AskSignIn(Action<SocialSignIn?> answered)
    {
        ArgumentNullException.ThrowIfNull(answered);
        if (Popup is { IsOpen: true } popup)
        {
            popup.ShowSignIn(answered);
        }
        else
        {
            answered(null);
        }
    }
}
