namespace Vantelo.Client.Platform.Social;

/// <summary>The "pick who you are" dialog of the local social network.</summary>
public interface ISocialAccountChooser
{
    /// <summary>Shows <paramref name="people"/>; calls <paramref name="chosen"/> on the main thread with an id, or none when the player backs out.</summary>
    void Choose(IReadOnlyList<SocialPersonInfo> people, Action<string?> chosen);
}
