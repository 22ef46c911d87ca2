using Vantelo.Client.Platform.Social;

namespace Vantelo.Client.Social;

/// <summary>The desktop's app-request dialog: the friends popup's picker, or backing out when none is open.</summary>
public sealed class SocialFriendPicker : ISocialFriendPicker
{
    /// <summary>The one picker the app hands to the social network.</summary>
    public static SocialFriendPicker Shared { get; } = new();

    internal FriendPickerPopup? Popup { get; set; }

    public void Pick(string title, string message, IReadOnlyList<SocialPersonInfo> candidates, Action<IReadOnlyList<string>?> picked)
    {
        ArgumentNullException.ThrowIfNull(picked);
        if (Popup is { IsOpen: true } popup)
        {
            popup.Show(title, message, candidates, picked);
        }
        else
        {
            picked(null);
        }
    }
}
