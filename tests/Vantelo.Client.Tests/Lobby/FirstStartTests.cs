/*
 * Follows the client from launch through the splash to the lobby and the first guest sign-in, on
 * LobbyRig's headless host. The splash hands over only after its one-second timer, a half-second
 * hold, the backend check and the version gate, so tests advance host time and then look at which
 * screen is current. Some tests split the start into ShowSplash and Wire to place the backend's
 * arrival themselves; the others use Launch. Preferences and the stored tree survive the rig's
 * Quit, while static client state is reset, which is what the second-start test relies on.
 */
using Vantelo.Client.Accounts;
using Vantelo.Client.Backend;
using Vantelo.Client.Lobby;
using Vantelo.Client.Startup;
using Vantelo.Client.State;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Tests.Lobby;

public sealed class FirstStartTests
{
    [Fact]
    public void A_newcomer_reaches_the_dashboard_with_one_click_and_gets_records_balance_and_a_nickname()
    {
        using var rig = new LobbyRig();
        rig.Launch();
        rig.RunUntil(() => rig.Host.CurrentScreen is SplashScreen, 1, "the splash");
        // One second is short of the 1.5 the splash must last, so the lobby may not have replaced
        // it yet.
        rig.Host.Advance(1.0);
        Assert.IsType<SplashScreen>(rig.Host.CurrentScreen);

        rig.RunUntil(() => LobbyManager.lobbyManager is { IsOpen: true }, 5, "the lobby");
        Assert.True(rig.Host.Now >= TimeSpan.FromSeconds(1.5), "the lobby came in before the timer and the half-second wait");
        rig.Host.RunFrames(2);
        Assert.True(rig.Lobby.LoginCanvas!.Active);
        Assert.False(rig.Lobby.DashboardCanvas!.Active);
        Assert.False(rig.Login.LoadingScene!.Active);

        rig.SignInAsGuest();

        var uid = GameState.playerID!;
        // Cutting the prefix by length leaves the number that both names share: nickname VP123
        // goes with display name Player123. The pattern below also rules out a leading zero.
        var digits = GameState.nickname!["VP".Length..];
        Assert.StartsWith("VP", GameState.nickname, StringComparison.Ordinal);
        Assert.Matches("^[1-9][0-9]*$", digits);
        Assert.Equal("Player" + digits, GameState.displayName);
        Assert.Equal(5000, GameState.Balance);
        Assert.Equal("5000", rig.Dashboard.BalanceText!.Content);

        Assert.Equal(TreeValue.Of(GameState.nickname!), rig.Stored("Players/" + uid + "/nick"));
        Assert.Equal(TreeValue.Of("Player" + digits), rig.Stored("Players/" + uid + "/display"));
        // The balance is stored as text while BecomeProCount is a long, so the expected values
        // must keep these types and not just the same digits.
        Assert.Equal(TreeValue.Of("5000"), rig.Stored("PlayersData/" + uid + "/Balance"));
        Assert.Equal(TreeValue.Of(0L), rig.Stored("PlayersData/" + uid + "/BecomeProCount"));
        // Only the kind is checked, since the value depends on the time of the login.
        Assert.Equal(TreeKind.Long, rig.Stored("PlayersData/" + uid + "/LastLogin")!.Kind);
        Assert.Equal(1, rig.Host.Preferences.GetInt(SplashManager.AppOpenCountKey));
        Assert.Contains(LoginManager.NicknameRegisteredLog, rig.Host.Logs.Infos);
        Assert.DoesNotContain(LobbyManager.RateUsLog, rig.Host.Logs.Infos);
        Assert.Equal(LobbyPage.Landing, rig.Dashboard.CurrentPage);
    }

    [Fact]
    public void A_second_start_shows_the_login_screen_and_the_guest_button_resumes_the_same_guest()
    {
        using var rig = new LobbyRig();
        rig.LaunchToLobby();
        rig.SignInAsGuest();
        // Read before Quit, which resets the static client state; comparing afterwards then shows
        // that the values were fetched again.
        var uid = GameState.playerID;
        var nick = GameState.nickname;
        rig.Quit();

        rig.LaunchToLobby();
        Assert.True(rig.Lobby.LoginCanvas!.Active);
        Assert.Equal(2, rig.Host.Preferences.GetInt(SplashManager.AppOpenCountKey));
        rig.SignInAsGuest();

        Assert.Equal(uid, GameState.playerID);
        Assert.Equal(nick, GameState.nickname);
        // Quit cleared the logs, so this entry belongs to the second start.
        Assert.Contains(LoginManager.NicknameFetchedLog + nick, rig.Host.Logs.Infos);
    }

    /// <summary>
    /// Equality decides, not order: a published code one below the build's own and one above it
    /// both bring up the update popup. With null the rig writes no version at all, and the error
    /// popup appears instead.
    /// </summary>
    [Theory]
    [InlineData("13052020", false, false)]
    [InlineData("13052019", true, false)]
    [InlineData("13052021", true, false)]
    [InlineData("", true, false)]
    [InlineData(null, false, true)]
    public void The_version_gate_lets_in_only_the_exact_build_code(string? published, bool updatePopup, bool errorPopup)
    {
        using var rig = new LobbyRig(latestVersion: published);
        rig.Launch();
        rig.RunUntil(() => rig.Host.CurrentScreen is SplashScreen, 1, "the splash");
        var splash = (SplashScreen)rig.Host.CurrentScreen!;
        // Four seconds is well past the 1.5 the splash needs, so a splash still showing was held
        // by the gate and not by its timer.
        rig.Host.Advance(4.0);

        var entered = !updatePopup && !errorPopup;
        Assert.Equal(entered, LobbyManager.lobbyManager is not null);
        if (entered)
        {
            Assert.Contains(SplashManager.UpdatedLog, rig.Host.Logs.Infos);
            return;
        }
        Assert.Same(splash, rig.Host.CurrentScreen);
        Assert.Equal(updatePopup, splash.Manager.UpdateRequiredPopup!.IsShown);
        Assert.Equal(errorPopup, splash.Manager.ErrorPopup!.IsShown);
        // The bar fills even when entry is refused, so a full bar does not mean that the lobby is
        // coming.
        Assert.Equal(1f, splash.Manager.LoadingBar!.FillAmount);
        if (updatePopup)
        {
            Assert.Contains(SplashManager.NotUpdatedLog, rig.Host.Logs.Infos);
            splash.UpdateButton.Click();
            Assert.Equal([UpdateService.ANDROID_STORE_URL], rig.Host.Device.OpenedLinks);
        }
        else
        {
            Assert.Contains(UpdateService.EmptyLog, rig.Host.Logs.Infos);
        }
    }

    [Fact]
    public void A_splash_up_before_the_backend_shows_what_the_start_is_doing_and_goes_on_once_it_is_wired()
    {
        using var rig = new LobbyRig();
        StartupStatus.Text = "Updating saved games… 200,000 rows read";
        // Shows the splash without wiring any ports, which leaves it waiting for the backend.
        ClientStart.ShowSplash(rig.Host.Loop);
        rig.RunUntil(() => rig.Host.CurrentScreen is SplashScreen, 1, "the splash");
        var manager = ((SplashScreen)rig.Host.CurrentScreen!).Manager;
        // Longer than the normal minimum, so only the missing backend can be holding the splash.
        rig.Host.Advance(3.0);
        Assert.Equal(StartupStatus.Text, manager.LoadingText!.Content);
        // Nothing that needs the backend has started: no lobby preload, no backend manager, no open counted.
        Assert.Equal(0f, manager.loadProgress);
        Assert.Null(BackendData.backendManager);
        Assert.Equal(0, rig.Host.Preferences.GetInt(SplashManager.AppOpenCountKey));

        // Cleared before wiring so that the next frame falls back to the ordinary loading label.
        StartupStatus.Text = null;
        ClientStart.Wire(rig.Ports());
        rig.Host.RunFrames(1);
        Assert.Equal(SplashManager.LoadingLabel, manager.LoadingText.Content);
        rig.RunUntil(() => LobbyManager.lobbyManager is { IsOpen: true }, 5, "the lobby");
        Assert.Equal(1, rig.Host.Preferences.GetInt(SplashManager.AppOpenCountKey));
    }

    [Fact]
    public void The_splash_timer_runs_while_the_backend_starts_so_a_start_within_it_keeps_the_minimum()
    {
        using var rig = new LobbyRig();
        ClientStart.ShowSplash(rig.Host.Loop);
        rig.RunUntil(() => rig.Host.CurrentScreen is SplashScreen, 1, "the splash");
        var shown = rig.Host.Now;
        rig.Host.Advance(0.8);
        ClientStart.Wire(rig.Ports());
        rig.RunUntil(() => rig.Host.CurrentScreen is not SplashScreen, 3, "the lobby");
        // The one-second timer and the half-second hold from the splash's start, not from the backend's arrival.
        Assert.InRange((rig.Host.Now - shown).TotalSeconds, 1.5, 1.7);
    }

    [Fact]
    public void The_loading_bar_follows_the_preload_and_the_timer_and_is_full_when_both_are_done()
    {
        using var rig = new LobbyRig();
        rig.Launch();
        rig.RunUntil(() => rig.Host.CurrentScreen is SplashScreen, 1, "the splash");
        var manager = ((SplashScreen)rig.Host.CurrentScreen!).Manager;
        rig.Host.RunFrames(3);
        // Three frames are 0.05 s, so the timer has hardly begun and the bar owes its half mainly
        // to the preload, which already stands at 0.9.
        Assert.InRange(manager.LoadingBar!.FillAmount, 0.5f, 0.6f);
        Assert.Equal(0.9f, manager.loadProgress);
        rig.RunUntil(() => manager.waitProgress >= 1f, 3, "the progress timer");
        // The bar is redrawn from the progress values in a frame, so it needs one more after the
        // timer completes.
        rig.Host.RunFrames(1);
        Assert.Equal(1f, manager.LoadingBar.FillAmount);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(20)]
    public void The_progress_timer_lasts_one_second_of_frame_time_whatever_the_frame_rate(int framesPerSecond)
    {
        using var rig = new LobbyRig(framesPerSecond: framesPerSecond);
        rig.Launch();
        rig.RunUntil(() => rig.Host.CurrentScreen is SplashScreen, 1, "the splash");
        var manager = ((SplashScreen)rig.Host.CurrentScreen!).Manager;
        var frames = 0;
        // The cap turns a timer that never finishes into a failed range check instead of an
        // endless loop.
        while (manager.waitProgress < 1f && frames < 1000)
        {
            rig.Host.RunFrames(1);
            frames++;
        }
        // 100 steps of 0.01 s: one second, not one frame per step (100 frames, five seconds at 20 frames a second).
        Assert.InRange(frames, framesPerSecond - 3, framesPerSecond + 3);
        rig.RunUntil(() => rig.Host.CurrentScreen is not SplashScreen, 1, "the lobby");
    }

    /// <summary>
    /// Width divided by height picks the art, and several rows sit close to a boundary: 768x1024 is
    /// 0.7500 and 2048x2732 is 0.7496, while 640x1136 is 0.5634 and 1080x1920 is 0.5625. Rounding
    /// the ratio to two places would merge such pairs.
    /// </summary>
    [Theory]
    [InlineData(768, 1024, SplashArt.iPadMini)]
    [InlineData(2048, 2732, SplashArt.iPadPro12)]
    [InlineData(1000, 1340, SplashArt.AndroidTab)]
    [InlineData(800, 1200, SplashArt.AndroidTab)]
    [InlineData(640, 1136, SplashArt.Android1080)]
    [InlineData(750, 1334, SplashArt.iPhone678plus)]
    [InlineData(1080, 1920, SplashArt.iPhone678plus)]
    [InlineData(1125, 2436, SplashArt.iPhoneX)]
    public void The_background_follows_the_screen_shape(int width, int height, string expected)
    {
        Assert.Equal(expected, SplashManager.ChooseBackground(width, height));
        var (w, h) = SplashArt.SizeOf(expected);
        var art = SplashArt.Paint(expected);
        // The declared size and the painted picture must agree, or layout based on SizeOf would
        // stretch the art.
        Assert.Equal((w, h), (art.Width, art.Height));
    }

    /// <summary>
    /// The match value flips between 1080x1920 (0.5625), which gives 0, and 640x1136 (0.5634),
    /// which gives 1; taller shapes stay at 0 and wider ones at 1.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f)]
    [InlineData(1125, 2436, 0f)]
    [InlineData(640, 1136, 1f)]
    [InlineData(768, 1024, 1f)]
    public void Every_screen_root_is_scaled_by_its_shape(int width, int height, float match)
    {
        using var rig = new LobbyRig(width, height);
        rig.LaunchToLobby();
        Assert.Equal(match, rig.Host.CurrentScreen!.Canvas.MatchWidthOrHeight);
        Assert.Contains(rig.Host.Logs.Infos, l => l.StartsWith(CanvasPixelScaler.AspectRatioLog, StringComparison.Ordinal));
    }

    [Fact]
    public void Preferences_are_read_as_exact_True_texts_and_every_start_counts()
    {
        using var rig = new LobbyRig();
        // Lower-case "true" counts as off because only the exact text "True" is on. Keys left
        // unset take their defaults, on for vibration and notifications, off for the challenges
        // tutorial.
        rig.Host.Preferences.SetString(SplashManager.SoundEnabledKey, "true");
        rig.Host.Preferences.SetString(SplashManager.VanteloGameTutorialSeenKey, "True");
        // Nine earlier starts make this the tenth, at which the rating log appears after sign-in;
        // a newcomer's first start leaves it out.
        rig.Host.Preferences.SetInt(SplashManager.AppOpenCountKey, 9);
        rig.LaunchToLobby();

        Assert.False(GameState.isSoundEnabled);
        Assert.True(GameState.isVibrationEnabled);
        Assert.True(GameState.isNotificationsEnabled);
        Assert.True(GameState.vanteloGameTutorialSeen);
        Assert.False(GameState.challengesTutorialSeen);
        Assert.Equal(10, GameState.appOpenCount);
        rig.SignInAsGuest();
        Assert.Contains(LobbyManager.RateUsLog, rig.Host.Logs.Infos);
    }

    [Fact]
    public void A_backend_that_is_not_available_keeps_the_splash_and_says_so_with_a_retry()
    {
        using var rig = new LobbyRig();
        rig.Launch();
        // Launch has just set the real port, so the replacement must come after it and before the
        // frames in which the splash checks the backend.
        BackendPorts.App = new UnavailableApp();
        rig.RunUntil(() => rig.Host.CurrentScreen is SplashScreen, 1, "the splash");
        var manager = ((SplashScreen)rig.Host.CurrentScreen!).Manager;
        rig.Host.Advance(3.0);
        Assert.IsType<SplashScreen>(rig.Host.CurrentScreen);
        Assert.False(manager.UpdateRequiredPopup!.IsShown);
        Assert.True(manager.ErrorPopup!.IsShown);
        Assert.Equal(SplashScreen.ErrorMessage, manager.ErrorMessageText!.Content);
        Assert.False(BackendData.BackendIsInitialized);
        Assert.Contains(rig.Host.Logs.Errors, l => l.StartsWith(BackendManager.UnresolvedDependenciesLog, StringComparison.Ordinal));
    }

    /// <summary>
    /// Reports its dependencies as unavailable in an already completed task, so the splash takes
    /// its failure path without waiting.
    /// </summary>
    private sealed class UnavailableApp : Vantelo.Client.Platform.Database.IBackendApp
    {
        public Task<Vantelo.Client.Platform.Database.DependencyStatus> CheckAndFixDependenciesAsync() =>
            Task.FromResult(Vantelo.Client.Platform.Database.DependencyStatus.UnavailableOther);

        /// <summary>
        /// Throws because no database may be opened once the dependency check has failed.
        /// </summary>
        public Vantelo.Client.Platform.Database.IDatabase GetDatabase(string url) => throw new InvalidOperationException();
    }
}
