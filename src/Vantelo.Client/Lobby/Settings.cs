/*
 * Each switch handler flips its flag in GameState, then passes the preference key and the new
 * value to Store, which redraws the labels and writes the preference. GameState is the only holder
 * of the flags; the page keeps no copy, so ShowLabels can rebuild every label pair from it at any
 * time. The remaining handlers open a popup or hand a link to the device.
 */
using System.Net;
using Vantelo.Client.Config;
using Vantelo.Client.State;
using Vantelo.Client.Startup;
using Vantelo.Client.Theme;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Screens;
using Vantelo.Engine.Ui;

namespace Vantelo.Client.Lobby;

/// <summary>The settings page: sound, vibration, notification, deck and text-size switches kept in the preferences, support mail, web links and languages.</summary>
public sealed class Settings : Component
{
    /// <summary>
    /// The trailing space separates the name: "Ann" gives the subject
    /// "Support%20ticket%20from%20Ann" after Escape. A null name adds nothing, so the subject then
    /// ends at that space.
    /// </summary>
    public const string SubjectPrefix = "Support ticket from ";
    /// <summary>
    /// The leading line breaks leave room above the ruler for the player's own text; Escape turns
    /// each into "%0A".
    /// </summary>
    public const string BodyPrefix = "\n\n--------------------------------------\nPlayer ID: ";

    /// <summary>
    /// The label elements come in on/off pairs, one pair per flag. Any of them may be null, and
    /// SetLabels skips those.
    /// </summary>
    public Element? SoundOnText;
    public Element? SoundOffText;
    public Element? VibrationOnText;
    public Element? VibrationOffText;
    public Element? NotificationOnText;
    public Element? NotificationOffText;
    public Element? FourColourOnText;
    public Element? FourColourOffText;
    public Element? LargerTextOnText;
    public Element? LargerTextOffText;
    public Popup? LanguagesPopup;

    /// <summary>The support link for the current player: "mailto:" + address + "?subject=" + subject + "&amp;body=" + body.</summary>
    public static string SupportMailLink(string supportAddress, string? displayName, string? nickname) =>
        "mailto:" + supportAddress + "?subject=" + Escape(SubjectPrefix + displayName) + "&body=" + Escape(BodyPrefix + nickname + "\n");

    /// <summary>Form-style URL encoding with every "+" turned into "%20".</summary>
    public static string Escape(string text) => WebUtility.UrlEncode(text).Replace("+", "%20", StringComparison.Ordinal);

    protected override void OnOpen() => ShowLabels();

    /// <summary>
    /// Sets all five pairs, not just the one that changed, so it can be called after any change to
    /// the flags.
    /// </summary>
    public void ShowLabels()
    {
        SetLabels(SoundOnText, SoundOffText, GameState.isSoundEnabled);
        SetLabels(VibrationOnText, VibrationOffText, GameState.isVibrationEnabled);
        SetLabels(NotificationOnText, NotificationOffText, GameState.isNotificationsEnabled);
        SetLabels(FourColourOnText, FourColourOffText, GameState.isFourColourDeck);
        SetLabels(LargerTextOnText, LargerTextOffText, GameState.isLargerText);
    }

    /// <summary>Switches the deck's colours; tables opened from now on deal the chosen deck.</summary>
    public void FourColourDeckButtonClicked()
    {
        GameState.isFourColourDeck = !GameState.isFourColourDeck;
        Store(SplashManager.FourColourDeckKey, GameState.isFourColourDeck);
    }

    /// <summary>Switches larger text; every screen, this one too, draws at the new size from the next frame.</summary>
    public void LargerTextButtonClicked()
    {
        GameState.isLargerText = !GameState.isLargerText;
        Store(SplashManager.LargerTextKey, GameState.isLargerText);
        // Larger text is the one switch that needs a step beyond Store, and it comes after the
        // flag has its new value.
        TypeScale.Apply(Loop);
    }

    public void SoundsButtonClicked()
    {
        GameState.isSoundEnabled = !GameState.isSoundEnabled;
        Store(SplashManager.SoundEnabledKey, GameState.isSoundEnabled);
    }

    public void VibrationButtonClicked()
    {
        GameState.isVibrationEnabled = !GameState.isVibrationEnabled;
        Store(SplashManager.VibrationEnabledKey, GameState.isVibrationEnabled);
    }

    public void NotificationsButtonClicked()
    {
        GameState.isNotificationsEnabled = !GameState.isNotificationsEnabled;
        Store(SplashManager.NotificationsEnabledKey, GameState.isNotificationsEnabled);
    }

    public void LanguagesButtonClicked() => LanguagesPopup?.Show();

    public void SupportButtonClicked() =>
        Loop.Devices.Links.Open(SupportMailLink(BuildSettings.Current.SupportEmail, GameState.displayName, GameState.nickname));

    public void HowToPlayButtonClicked() => Loop.Devices.Links.Open(BuildSettings.Current.WebsiteUrl);

    public void PrivacyPolicyButtonClicked() => Loop.Devices.Links.Open(BuildSettings.Current.WebsiteUrl);

    /// <summary>
    /// Call this only after the flag in GameState has been flipped: ShowLabels reads GameState, not
    /// the value argument, and would otherwise show the old state.
    /// </summary>
    private void Store(string key, bool value)
    {
        ShowLabels();
        Loop.Devices.Preferences.SetString(key, SplashManager.FlagText(value));
        // Comes after SetString so that the new value is part of what is flushed.
        Loop.Devices.Preferences.Flush();
    }

    /// <summary>
    /// Shows exactly one label of a complete pair: with enabled false, the on label becomes
    /// inactive and the off label active.
    /// </summary>
    private static void SetLabels(Element? on, Element? off, bool enabled)
    {
        if (on is not null)
        {
            on.Active = enabled;
        }
        if (off is not null)
        {
            off.Active = !enabled;
        }
    }
}
