namespace Vantelo.Client.Platform.Social;

/// <summary>The "who are you" dialogs of the social network: pick one of this machine's people, or type an id and secret.</summary>
public interface ISocialAccountChooser
{
    /// <summary>Shows <paramref name="people"/>; calls <paramref name="chosen"/> on the main thread with an id, or none when the player backs out.</summary>
    void Choose(IReadOnlyList<SocialPersonInfo> people, Action<string?> chosen);

    /// <summary>
    /// Asks for a social id and secret, for a server's network, which lists nobody to a connection that has not proved
    /// one; calls <paramref name="answered"/> on the main thread with them, or none when the player backs out.
    /// </summary>
    /// <remarks>A first login sets the person's secret, so the dialog says so.</remarks>
    void AskSignIn(Action<SocialSignIn?> answered);
}
