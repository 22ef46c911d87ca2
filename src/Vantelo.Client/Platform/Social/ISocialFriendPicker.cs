namespace Vantelo.Client.Platform.Social;

/// <summary>The friend picker of the app-request dialog.</summary>
public interface ISocialFriendPicker
{
    /// <summary>Shows <paramref name="candidates"/>; calls <paramref name="picked"/> on the main thread with the chosen ids, or none when the player backs out.</summary>
    void Pick(string title, string message, IReadOnlyList<SocialPersonInfo> candidates, Action<IReadOnlyList<string>?> picked);
}
