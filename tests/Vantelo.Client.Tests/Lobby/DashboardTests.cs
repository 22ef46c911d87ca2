/*
 * Drives the lobby's dashboard on a headless host through LobbyRig, checking the tab pages, the
 * animated balance, the quit prompt, the way back from a table, the guest's route to registration
 * and the overlay panels. A test builds its own rig, launches to the lobby and, where the
 * dashboard is needed, signs in as a guest first. Calls on the managers act directly, whereas
 * queued input and animations move only when the test runs frames. The lobby is reached through
 * static references that the rig resets when built and disposed, so nothing read from them may
 * outlive its rig.
 */
using Vantelo.Client.Lobby;
using Vantelo.Client.Startup;
using Vantelo.Client.State;
using Vantelo.Client.Table;
using Vantelo.Engine.Input;

namespace Vantelo.Client.Tests.Lobby;

public sealed class DashboardTests
{
    /// <summary>
    /// The flags are the expected state of the statistics and friends buttons: Landing shows both,
    /// Leaderboard only the statistics, and the other three neither. A new page needs a row here
    /// and an entry in the pages array below.
    /// </summary>
    [Theory]
    [InlineData(LobbyPage.Landing, true, true)]
    [InlineData(LobbyPage.Leaderboard, true, false)]
    [InlineData(LobbyPage.Shop, false, false)]
    [InlineData(LobbyPage.Profile, false, false)]
    [InlineData(LobbyPage.Settings, false, false)]
    public void A_tab_shows_its_page_alone_with_its_statistics_and_friends_buttons(LobbyPage page, bool stats, bool friends)
    {
        using var rig = new LobbyRig();
        rig.LaunchToLobby();
        rig.SignInAsGuest();
        var tabs = rig.Dashboard.BottomPanel!;
        tabs.Press(page);

        Assert.Equal(page, rig.Dashboard.CurrentPage);
        Assert.Equal(stats, rig.Dashboard.VanteloStatsButton!.Active);
        Assert.Equal(friends, rig.Dashboard.SocialButton!.Active);
        var pages = new[] { rig.Dashboard.LandingPage, rig.Dashboard.ShopPage, rig.Dashboard.LeaderboardPage, rig.Dashboard.ProfilePage, rig.Dashboard.SettingsPage };
        // Fails on no active page as well as on two, so it catches a page left open behind the new
        // one.
        Assert.Single(pages, p => p!.Active);
        Assert.True(tabs.Selected == page);
        Assert.Equal(page == LobbyPage.Shop, tabs.ShopButtonOn!.Active);
        Assert.Equal(page != LobbyPage.Shop, tabs.ShopButtonOff!.Active);
        Assert.Equal(page == LobbyPage.Landing, tabs.LandingButtonOn!.Active);
    }

    [Fact]
    public void The_balance_counts_linearly_over_one_second_from_what_is_shown()
    {
        using var rig = new LobbyRig();
        rig.LaunchToLobby();
        rig.SignInAsGuest();
        var text = rig.Dashboard.BalanceText!;
        Assert.Equal("5000", text.Content);

        rig.Dashboard.SetBalanceHolder(6000.37);
        // Half of the one-second count from 5000 to 6000.37 gives about 5500; the range of 50
        // either side allows for roughly three frames of drift.
        rig.Host.Advance(0.5);
        // Counting shows whole chips only.
        Assert.DoesNotContain(".", text.Content, StringComparison.Ordinal);
        var halfway = double.Parse(text.Content, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(halfway, 5450, 5550);

        // A second animation starts from the value shown at that moment.
        rig.Dashboard.SetBalanceHolder(5000);
        rig.Host.RunFrames(1);
        // One frame takes only about 8 off the 500 to go, so the text stays near 5490. A restart
        // from the old target 6000.37 would land above halfway, and a jump to 5000 would fall
        // below 5400.
        Assert.InRange(double.Parse(text.Content, System.Globalization.CultureInfo.InvariantCulture), 5400, halfway);
        rig.Host.Advance(1.1);
        Assert.Equal("5000", text.Content);

        // The exact amount arrives at the end.
        rig.Dashboard.SetBalanceHolder(4413.38);
        rig.Host.Advance(1.1);
        Assert.Equal("4413.38", text.Content);
    }

    [Fact]
    public void The_back_key_asks_before_quitting_and_No_leaves_everything_as_it_was()
    {
        using var rig = new LobbyRig();
        rig.LaunchToLobby();
        rig.SignInAsGuest();
        // The key is only queued here; the popup opens when the next frame handles the input.
        rig.Host.Loop.InputQueue.Add(InputEvent.Back());
        rig.Host.RunFrames(1);
        var exit = rig.Lobby.ExitConfirmationPopup!;
        Assert.True(exit.IsShown);
        Assert.Contains(rig.Host.Audio.Plays, p => p.Player == "OpeningAudio");

        rig.Lobby.ExitPopupNoButtonClicked();
        rig.Host.RunFrames(1);
        Assert.False(exit.IsShown);
        Assert.False(rig.Host.Loop.QuitRequested);
        Assert.True(rig.DashboardShown);

        // QuitRequested was still false after No, so the flag checked below can only come from
        // this second round and its Yes.
        rig.Host.Loop.InputQueue.Add(InputEvent.Back());
        rig.Host.RunFrames(1);
        rig.Lobby.ExitPopupYesButtonClicked();
        Assert.True(rig.Host.Loop.QuitRequested);
    }

    [Fact]
    public void Returning_from_a_table_with_a_player_loaded_shows_the_dashboard_at_once()
    {
        using var rig = new LobbyRig();
        rig.LaunchToLobby();
        rig.SignInAsGuest();
        var first = rig.Lobby;
        AppState.appState!.LoadLobbyScene();
        // The static may still hold the old lobby while the new one loads, so the wait compares
        // references; checking IsOpen alone could pass at once.
        rig.RunUntil(() => LobbyManager.lobbyManager is { } l && !ReferenceEquals(l, first) && l.IsOpen, 2, "a new lobby");
        rig.Host.RunFrames(1);
        Assert.True(rig.DashboardShown);
        Assert.Same(rig.Lobby, AppState.lobbyManager);
    }

    [Fact]
    public void Guests_asking_for_registration_from_a_page_land_on_the_e_mail_login_over_the_login_screen()
    {
        using var rig = new LobbyRig();
        rig.LaunchToLobby();
        rig.SignInAsGuest();
        // Leaving the landing page first makes the Landing check below prove a real move.
        rig.Dashboard.BottomPanel!.ProfileButtonPressed();
        rig.Dashboard.DisplayLandingPageAndRegisterLogin();
        Assert.Equal(LobbyPage.Landing, rig.Dashboard.CurrentPage);
        Assert.True(rig.Lobby.LoginCanvas!.Active);
        Assert.False(rig.Lobby.DashboardCanvas!.Active);
        Assert.False(rig.Login.LoadingScene!.Active);
        Assert.True(rig.Login.EmailLoginPopup!.IsShown);
    }

    [Fact]
    public void Panels_this_build_lacks_open_the_layer_and_are_logged_rather_than_failing()
    {
        using var rig = new LobbyRig();
        rig.LaunchToLobby();
        rig.SignInAsGuest();
        rig.Lobby.DisplayChallengeMenu();
        rig.Lobby.DisplayReviewHandsPopup();
        rig.Lobby.DisplayVanteloStatsBestWins();
        Assert.True(rig.Lobby.UICanvas!.Active);
        // Each panel either opens or, where this build lacks it, is logged.
        var panels = rig.Lobby.lobbyUIManager!;
        // The name doubles as the assertion message, so a failure tells which panel neither opened
        // nor was logged.
        foreach (var (name, panel) in new[] { ("ChallengeMenu", panels.ChallengeMenu), ("ReviewHands", panels.ReviewHands), ("VanteloStats", panels.VanteloStats) })
        {
            Assert.True(panel is { Active: true } || rig.Host.Logs.Infos.Contains(LobbyUIManager.PanelMissingLog + name), name);
        }
        panels.CloseUIPopup();
        Assert.False(rig.Lobby.UICanvas.Active);

        // The layer is closed by now: the shop is reached as a dashboard page, not as a panel on
        // that layer.
        rig.Lobby.OpenShop();
        Assert.Equal(LobbyPage.Shop, rig.Dashboard.CurrentPage);
    }

    [Fact]
    public void The_table_screen_is_registered_for_the_router()
    {
        using var rig = new LobbyRig();
        rig.LaunchToLobby();
        Assert.True(rig.Host.Loop.Screens.IsRegistered(TableScreen.ScreenName));
        Assert.True(rig.Host.Loop.Screens.IsRegistered(SplashScreen.ScreenName));
    }
}
