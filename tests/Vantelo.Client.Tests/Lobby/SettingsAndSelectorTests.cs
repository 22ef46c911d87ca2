/*
 * Exercises the settings page, the game tutorial and the table-size selection through a signed-in
 * lobby on LobbyRig. A settings switch changes three things together, the static GameState flag,
 * its on and off labels and the stored "True" or "False" text, and a later start rebuilds the flag
 * from that text. The selection likewise writes its seat count both to itself and to GameState,
 * from which the table load takes its size. Tests that span two starts use the rig's Quit, which
 * keeps preferences but resets static state, and must then fetch managers and components again.
 */
using Vantelo.Client.Config;
using Vantelo.Client.Lobby;
using Vantelo.Client.Startup;
using Vantelo.Client.State;
using Vantelo.Client.Theme;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Ui;

namespace Vantelo.Client.Tests.Lobby;

public sealed class SettingsAndSelectorTests
{
    /// <summary>
    /// Each row holds a preference key, a reader for its flag and the value on a fresh
    /// installation. The reader is a delegate because the flag changes during the test and has to
    /// be read anew at each check.
    /// </summary>
    public static TheoryData<string, Func<bool>, bool> Switches => new()
    {
        { SplashManager.SoundEnabledKey, () => GameState.isSoundEnabled, true },
        { SplashManager.VibrationEnabledKey, () => GameState.isVibrationEnabled, true },
        { SplashManager.NotificationsEnabledKey, () => GameState.isNotificationsEnabled, true },
        { SplashManager.FourColourDeckKey, () => GameState.isFourColourDeck, false },
        { SplashManager.LargerTextKey, () => GameState.isLargerText, false },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void Each_switch_flips_its_state_labels_and_stored_True_or_False_text(string key, Func<bool> state, bool initial)
    {
        using var rig = new LobbyRig();
        rig.LaunchToLobby();
        rig.SignInAsGuest();
        rig.Dashboard.BottomPanel!.SettingsButtonPressed();
        var settings = rig.Dashboard.SettingsPage!.GetComponent<Settings>()!;
        // Notifications is the fallback arm here and in the label lookup below. A new row in
        // Switches needs its own arm in both, or the test would press the notifications button for
        // it.
        Action press = key switch
        {
            SplashManager.SoundEnabledKey => settings.SoundsButtonClicked,
            SplashManager.VibrationEnabledKey => settings.VibrationButtonClicked,
            SplashManager.FourColourDeckKey => settings.FourColourDeckButtonClicked,
            SplashManager.LargerTextKey => settings.LargerTextButtonClicked,
            _ => settings.NotificationsButtonClicked,
        };
        var (on, off) = key switch
        {
            SplashManager.SoundEnabledKey => (settings.SoundOnText!, settings.SoundOffText!),
            SplashManager.VibrationEnabledKey => (settings.VibrationOnText!, settings.VibrationOffText!),
            SplashManager.FourColourDeckKey => (settings.FourColourOnText!, settings.FourColourOffText!),
            SplashManager.LargerTextKey => (settings.LargerTextOnText!, settings.LargerTextOffText!),
            _ => (settings.NotificationOnText!, settings.NotificationOffText!),
        };
        Assert.Equal(initial, state());
        Assert.Equal(initial, on.Active);

        press();
        Assert.Equal(!initial, state());
        // The stored text is the new state, not the old: a switch that starts on stores "False"
        // after its first press.
        Assert.Equal(initial ? "False" : "True", rig.Host.Preferences.GetString(key));
        Assert.Equal(!initial, on.Active);
        Assert.Equal(initial, off.Active);

        // The second press shows that the button toggles rather than only setting one value.
        press();
        Assert.Equal(initial, state());
        Assert.Equal(initial ? "True" : "False", rig.Host.Preferences.GetString(key));
        Assert.Equal(initial, on.Active);

        // The next start reads what was stored.
        press();
        // After the third press the store holds the opposite of the initial value. Putting the
        // flags back to their defaults in memory means that only ReadPreferences can make the last
        // check pass.
        GameState.isSoundEnabled = GameState.isVibrationEnabled = GameState.isNotificationsEnabled = true;
        GameState.isFourColourDeck = GameState.isLargerText = false;
        SplashManager.ReadPreferences(rig.Host.Preferences);
        Assert.Equal(!initial, state());
    }

    [Fact]
    public void Larger_text_is_drawn_at_once_on_every_screen_and_again_from_the_stored_preference_at_the_next_start()
    {
        using var rig = new LobbyRig();
        rig.LaunchToLobby();
        rig.SignInAsGuest();
        rig.Dashboard.BottomPanel!.SettingsButtonPressed();
        var settings = rig.Dashboard.SettingsPage!.GetComponent<Settings>()!;
        var title = (Text)settings.Element.FindDeep("Title")!;
        // Fixes the baseline, that at normal scale the drawn size equals the set size, so the
        // growth below comes from the switch.
        Assert.Equal(title.FontSize, title.DrawnSize(rig.Host.Renderer, title.RectSize));

        settings.LargerTextButtonClicked();
        Assert.Equal(TypeScale.LargerTextFactor, rig.Host.Loop.TextScale);
        Assert.True(title.DrawnSize(rig.Host.Renderer, title.RectSize) > title.FontSize, "the page already open draws its title larger");

        // A new process starts with drawn sizes as set; the splash applies what was stored.
        rig.Quit();
        // The host and its loop outlive Quit, so the scale has to be put back by hand; otherwise
        // the check after the launch would pass on the old value.
        rig.Host.Loop.TextScale = 1f;
        rig.LaunchToLobby();
        Assert.True(GameState.isLargerText);
        Assert.Equal(TypeScale.LargerTextFactor, rig.Host.Loop.TextScale);

        rig.SignInAsGuest();
        rig.Dashboard.BottomPanel!.SettingsButtonPressed();
        // The settings component is fetched again because the restart built a new lobby; the
        // earlier variable belongs to the closed one.
        rig.Dashboard.SettingsPage!.GetComponent<Settings>()!.LargerTextButtonClicked();
        Assert.Equal(1f, rig.Host.Loop.TextScale);
        Assert.Equal("False", rig.Host.Preferences.GetString(SplashManager.LargerTextKey));
    }

    [Fact]
    public void The_support_mail_carries_the_display_name_and_the_nickname_with_spaces_as_percent_20()
    {
        // Spaces become %20, line feeds %0A and the colon %3A. A plus sign must not stand for a
        // space, since a mail link would show it literally; a real plus is therefore escaped as
        // %2B.
        var link = Settings.SupportMailLink("help@vantelo.example", "Rosa Maria", "vp123");
        Assert.Equal(
            "mailto:help@vantelo.example?subject=Support%20ticket%20from%20Rosa%20Maria&body=%0A%0A--------------------------------------%0APlayer%20ID%3A%20vp123%0A",
            link);
        Assert.DoesNotContain('+', link);
        Assert.Equal("a%2Bb%20c", Settings.Escape("a+b c"));
    }

    [Fact]
    public void The_support_and_web_buttons_open_their_links()
    {
        using var rig = new LobbyRig();
        rig.LaunchToLobby();
        rig.SignInAsGuest();
        var settings = rig.Dashboard.SettingsPage!.GetComponent<Settings>()!;
        settings.SupportButtonClicked();
        settings.HowToPlayButtonClicked();
        settings.PrivacyPolicyButtonClicked();
        settings.LanguagesButtonClicked();
        // Links are compared in click order. How-to-play and privacy policy both lead to the
        // website, and the languages button adds no link because it opens a popup.
        Assert.Equal(
            [Settings.SupportMailLink(BuildSettings.Current.SupportEmail, GameState.displayName, GameState.nickname), BuildSettings.Current.WebsiteUrl, BuildSettings.Current.WebsiteUrl],
            rig.Host.Device.OpenedLinks);
        Assert.True(rig.Lobby.LanguagesPopup!.IsShown);
    }

    [Fact]
    public void The_tutorial_pages_skip_and_close_and_reopen_where_left()
    {
        using var rig = new LobbyRig();
        rig.LaunchToLobby();
        rig.SignInAsGuest();
        rig.Lobby.NLHButtonClicked();
        rig.Host.RunFrames(1);
        var tutorialElement = rig.Lobby.lobbyUIManager!.NLHSelector!.TutorialObject!;
        var tutorial = tutorialElement.GetComponent<ImageTutorial>()!;
        Assert.True(tutorialElement.Active);
        rig.Host.RunFrames(1);

        Assert.Equal(ImageTutorial.Skip, tutorial.SkipCloseButtonText!.Content);
        Assert.False(tutorial.LeftButton!.Interactable);
        Assert.True(tutorial.RightButton!.Interactable);
        // Two presses move from index 0 to 2, the last page, where the right button goes dead and
        // the skip label turns into close.
        tutorial.RightButtonClicked();
        tutorial.RightButtonClicked();
        rig.Host.RunFrames(1);
        Assert.Equal(ImageTutorial.Close, tutorial.SkipCloseButtonText.Content);
        Assert.True(tutorial.LeftButton.Interactable);
        Assert.False(tutorial.RightButton.Interactable);
        Assert.Single(tutorial.TutorialImages, p => p.Active);
        Assert.True(tutorial.TutorialImages[2].Active);

        tutorial.CloseButtonClicked();
        Assert.False(tutorialElement.Active);
        // Closing keeps currentIndex, so reopening continues on the third page instead of starting
        // over.
        rig.Lobby.lobbyUIManager.NLHSelector.DisplayVanteloGameTutorial();
        Assert.Equal(2, tutorial.currentIndex);
    }

    [Fact]
    public void The_selection_opens_on_six_seats_every_time_and_marks_the_choice()
    {
        using var rig = new LobbyRig();
        rig.LaunchToLobby();
        rig.SignInAsGuest();
        var selector = rig.Lobby.lobbyUIManager!.NLHSelector!;
        rig.Lobby.NLHButtonClicked();
        Assert.Equal(6, selector.numberOfPlayers);
        selector.TwoPlayersSelected();
        Assert.Equal(2, GameState.numberOfPlayers);
        Assert.Equal(1f, selector.TwoPlayerButton!.Tint.A);
        Assert.Equal(0f, selector.SixPlayerButton!.Tint.A);
        // An unchosen button is faded to transparent white rather than deactivated, so the choice
        // is read from the alpha of its tint.
        Assert.Equal(Color.White with { A = 0f }, selector.NinePlayerButton!.Tint);

        selector.CloseButtonClicked();
        Assert.False(rig.Lobby.UICanvas!.Active);
        // Two seats were chosen before closing; opening again must bring back six in both the
        // selector and GameState, or the next table would take the old size.
        rig.Lobby.NLHButtonClicked();
        Assert.Equal(6, selector.numberOfPlayers);
        Assert.Equal(6, GameState.numberOfPlayers);
        Assert.Equal(1f, selector.SixPlayerButton.Tint.A);
    }

    [Fact]
    public void The_tutorial_shows_on_the_first_opening_after_installation_and_never_again()
    {
        using var rig = new LobbyRig();
        rig.LaunchToLobby();
        rig.SignInAsGuest();
        rig.Lobby.NLHButtonClicked();
        rig.Host.RunFrames(1);
        Assert.True(rig.Lobby.lobbyUIManager!.NLHSelector!.TutorialObject!.Active);
        // The flag is stored on opening, while the tutorial is still showing, so quitting without
        // closing it counts as seen too.
        Assert.Equal("True", rig.Host.Preferences.GetString(SplashManager.VanteloGameTutorialSeenKey));
        // Quit wipes the flag in memory, which leaves the stored preference as the only thing that
        // can suppress the tutorial next time.
        rig.Quit();

        rig.LaunchToLobby();
        rig.SignInAsGuest();
        rig.Lobby.NLHButtonClicked();
        rig.Host.RunFrames(2);
        Assert.False(rig.Lobby.lobbyUIManager!.NLHSelector!.TutorialObject!.Active);
    }

    [Fact]
    public void Pressing_play_twice_loads_one_table_of_the_chosen_size()
    {
        using var rig = new LobbyRig();
        rig.LaunchToLobby();
        rig.SignInAsGuest();
        rig.Lobby.NLHButtonClicked();
        var selector = rig.Lobby.lobbyUIManager!.NLHSelector!;
        selector.NinePlayersSelected();
        selector.PlayButton!.Click();
        // The first click disables the button, so the second has to be ignored. No frame runs in
        // between, which is the quick double press that could otherwise load two tables.
        selector.PlayButton.Click();

        Assert.False(selector.PlayButton.Interactable);
        Assert.Single(rig.Host.Logs.Infos, l => l == "Inside LoadNLHTable");
        Assert.Equal("Tables9P", GameState.ActivePlayersBranch);
        Assert.Equal(9, GameState.TableSize);
        Assert.Equal(GameState.GameType.NLH, GameState.gameType);
        // The table is still waiting in the queue because no frame has run since the click;
        // running one before this check could empty Pending.
        Assert.Single(rig.Host.Loop.Screens.Pending, l => l.Name == "Table");
    }
}
