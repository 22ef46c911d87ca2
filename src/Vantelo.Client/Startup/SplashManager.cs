using Vantelo.Client.Backend;
using Vantelo.Client.Platform.Database;
using Vantelo.Client.State;
using Vantelo.Client.Theme;
using Vantelo.Engine.Layout;
using Vantelo.Engine.Logging;
using Vantelo.Engine.Routines;
using Vantelo.Engine.Screens;
using Vantelo.Engine.Timing;
using Vantelo.Engine.Ui;

namespace Vantelo.Client.Startup;

/// <summary>The first screen: picks its background, preloads the lobby, reads the preferences, brings the backend up and lets the lobby in only after the version check passes.</summary>
/// <remarks>
/// Opened before the backend's ports are wired (while the game's data opens), it shows <see cref="StartupStatus"/> and
/// starts all of that once they are.
/// </remarks>
public sealed class SplashManager : Component
{
    public const string LobbyScreen = "Lobby";
    public const string NotUpdatedLog = "The app is not updated to latest version. Forcing update";
    public const string UpdatedLog = "The app is updated to latest version. Loading lobby";

    public const string SoundEnabledKey = "SoundEnabled";
    public const string VibrationEnabledKey = "VibrationEnabled";
    public const string NotificationsEnabledKey = "NotificationsEnabled";
    public const string FourColourDeckKey = "FourColourDeck";
    public const string LargerTextKey = "LargerText";
    public const string VanteloGameTutorialSeenKey = "VanteloGameTutorialSeen";
    public const string ChallengesTutorialSeenKey = "ChallengesTutorialSeen";
    public const string PracticeModeTutorialSeenKey = "PracticeModeTutorialSeen";
    public const string AppOpenCountKey = "AppOpenCount";

    /// <summary>The loading line's text when the start has nothing else to say.</summary>
    public const string LoadingLabel = "Loading…";

    /// <summary>Steps of the fixed progress timer, each a wait of 0.01 s.</summary>
    public const int TimerSteps = 100;

    private static readonly long TimerStepTicks = EngineTime.FromSeconds(0.01);

    public Picture? BackgroundImage;
    public Popup? UpdateRequiredPopup;
    public Popup? ErrorPopup;
    public Picture? LoadingBar;
    public Text? LoadingText;
    public Text? ErrorMessageText;

    public float loadProgress;
    public float waitProgress;
    public bool latestVersionChecked;
    public bool requiresUpdate;

    /// <summary>
    /// Null until LoadLobby takes its first step; held in a field so that OnClose can cancel a load
    /// that is still pending.
    /// </summary>
    private ScreenLoad? lobbyLoad;

    // What the loading line says when the start has no status of its own: connecting, or that the server is not there.
    private string loadingLine = LoadingLabel;

    /// <summary>The name of the background chosen at open.</summary>
    public string? ChosenBackground { get; private set; }

    /// <summary>The background band for a screen of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public static string ChooseBackground(int width, int height)
    {
        // The rounded ratio stays single precision and meets double constants, so a ratio rounding to 1.34 counts as above 1.34.
        var ratio = CanvasScaler.AspectRatio(width, height);
        if (ratio <= 1.34)
        {
            // At a ratio of 1.33, a height of 1878 still gives iPadMini and 1879 gives iPadPro12.
            return height <= 1878 ? SplashArt.iPadMini : SplashArt.iPadPro12;
        }
        if (ratio <= 1.51)
        {
            return SplashArt.AndroidTab;
        }
        // In single precision 1.78 falls just below the double constant, so unlike 1.34 it stays
        // inside its band; a height of 1920 then gives iPhone678plus.
        if (ratio <= 1.78)
        {
            return height <= 1162 ? SplashArt.Android1080 : SplashArt.iPhone678plus;
        }
        return SplashArt.iPhoneX;
    }

    /// <summary>Reads the eight preferences into the game state and counts this start under "AppOpenCount".</summary>
    public static void ReadPreferences(Engine.Devices.IPreferences preferences)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        GameState.isSoundEnabled = ReadFlag(preferences, SoundEnabledKey, GameState.isSoundEnabled);
        GameState.isVibrationEnabled = ReadFlag(preferences, VibrationEnabledKey, GameState.isVibrationEnabled);
        GameState.isNotificationsEnabled = ReadFlag(preferences, NotificationsEnabledKey, GameState.isNotificationsEnabled);
        GameState.isFourColourDeck = ReadFlag(preferences, FourColourDeckKey, GameState.isFourColourDeck);
        GameState.isLargerText = ReadFlag(preferences, LargerTextKey, GameState.isLargerText);
        GameState.vanteloGameTutorialSeen = ReadFlag(preferences, VanteloGameTutorialSeenKey, GameState.vanteloGameTutorialSeen);
        GameState.challengesTutorialSeen = ReadFlag(preferences, ChallengesTutorialSeenKey, GameState.challengesTutorialSeen);
        GameState.practiceModeTutorialSeen = ReadFlag(preferences, PracticeModeTutorialSeenKey, GameState.practiceModeTutorialSeen);
        GameState.appOpenCount = preferences.GetInt(AppOpenCountKey, GameState.appOpenCount);
        GameState.appOpenCount += 1;
        preferences.SetInt(AppOpenCountKey, GameState.appOpenCount);
        preferences.Flush();
    }

    /// <summary>The text a flag is stored as.</summary>
    public static string FlagText(bool value) => value ? "True" : "False";

    /// <summary>
    /// Only the exact text "True" counts as set, matching FlagText; "true" or "1" reads as false.
    /// </summary>
    private static bool ReadFlag(Engine.Devices.IPreferences preferences, string key, bool current) =>
        preferences.GetString(key, FlagText(current)) == "True";

    protected override void OnOpen()
    {
        ChosenBackground = ChooseBackground(Loop.ScreenWidth, Loop.ScreenHeight);
        if (BackgroundImage is not null)
        {
            // The background is painted only when no texture is registered under its name yet.
            BackgroundImage.Sprite = Loop.Textures.Find(ChosenBackground) ?? Loop.Textures.Register(ChosenBackground, SplashArt.Paint(ChosenBackground));
        }
    }

    protected override void OnStart()
    {
        loadProgress = 0;
        waitProgress = 0;
        // The timer runs alongside the backend's start: begun only once the backend was there, it added the whole
        // start (the first start's seeding most of all) to the splash's minimum time.
        StartRoutine(ProgressTimer(), "ProgressTimer");
        if (BackendPorts.App is null)
        {
            StartRoutine(WaitForBackend(), "BackendWait");
            return;
        }
        Begin();
    }

    private IEnumerable<Wait> WaitForBackend()
    {
        yield return Wait.Until(() => BackendPorts.App is not null);
        Begin();
    }

    private void Begin()
    {
        StartRoutine(LoadLobby(), "LobbyPreload");
        ReadPreferences(Loop.Devices.Preferences);
        TypeScale.Apply(Loop);
        if (BackendPorts.App?.ServerAddress is { } address)
        {
            loadingLine = SplashScreen.ConnectingLabel(address);
        }
        BackendData.backendManager = new BackendManager(BackendInitialised, BackendUnavailable);
    }

    protected override void OnUpdate(in Engine.Timing.FrameTime time)
    {
        if (LoadingBar is not null)
        {
            LoadingBar.FillAmount = (loadProgress + waitProgress + 0.1f) * 0.5f;
        }
        if (LoadingText is not null)
        {
            LoadingText.Content = StartupStatus.Text ?? loadingLine;
        }
    }

    protected override void OnClose()
    {
        // A lobby still held back when the splash goes (the app quits) is dropped with it.
        if (lobbyLoad is { IsDone: false } pending)
        {
            pending.Cancel();
        }
    }

    public void BackendInitialised()
    {
        loadingLine = LoadingLabel;
        UpdateService.CheckLatestVersion(LatestUpdateFetched, LatestUpdateError);
    }

    /// <summary>The server cannot be reached or refuses: says so with its address and offers a retry, instead of loading for good.</summary>
    public void BackendUnavailable(DependencyStatus status)
    {
        // The answer can come before the constructor returns, so the address is read from the ports, not the manager.
        var address = BackendPorts.App?.ServerAddress;
        ShowError(address is null ? SplashScreen.ErrorMessage : SplashScreen.UnreachableMessage(address));
    }

    /// <summary>Tries again what failed: reaching the backend, or the version check once it is reached.</summary>
    public void RetryButtonClicked()
    {
        ErrorPopup?.Hide();
        if (BackendData.backendManager is not { } backend)
        {
            return;
        }
        if (backend.Database is null)
        {
            if (backend.ServerAddress is { } address)
            {
                loadingLine = SplashScreen.ConnectingLabel(address);
            }
            backend.Retry();
        }
        else
        {
            UpdateService.CheckLatestVersion(LatestUpdateFetched, LatestUpdateError);
        }
    }

    public void LatestUpdateFetched(bool requiresUpdate)
    {
        // Stored before latestVersionChecked, because LoadLobby reads the two together and must
        // not see a finished check with an outdated answer.
        this.requiresUpdate = requiresUpdate;
        latestVersionChecked = true;
        if (requiresUpdate)
        {
            Log.Info(NotUpdatedLog);
            UpdateRequiredPopup?.Show();
        }
        else
        {
            Log.Info(UpdatedLog);
        }
    }

    public void LatestUpdateError() => ShowError(SplashScreen.ErrorMessage);

    private void ShowError(string message)
    {
        if (ErrorMessageText is not null)
        {
            ErrorMessageText.Content = message;
        }
        loadingLine = SplashScreen.ErrorTitle;
        ErrorPopup?.Show();
    }

    /// <summary>Opens the store page of the build.</summary>
    public void UpdateButtonClicked() => Loop.Devices.Links.Open(UpdateService.ANDROID_STORE_URL);

    private IEnumerable<Wait> LoadLobby()
    {
        lobbyLoad = Loop.Screens.LoadInBackground(LobbyScreen);
        loadProgress = lobbyLoad.Progress;
        // The load stops at HeldProgress until activation is allowed, so waiting for IsDone here
        // would never end.
        while (loadProgress < ScreenLoad.HeldProgress)
        {
            yield return Wait.FixedStep;
            loadProgress = lobbyLoad.Progress;
        }
        yield return Wait.Until(() => waitProgress >= 1.0f);
        // When an update is required this condition stays false, which is what keeps the lobby
        // shut.
        yield return Wait.Until(() => latestVersionChecked && !requiresUpdate);
        yield return Wait.Seconds(0.5);
        lobbyLoad.AllowActivation = true;
    }

    private IEnumerable<Wait> ProgressTimer()
    {
        // Step i falls due once i × 0.01 s of frame time have passed since the timer began. A wait lasts at least one
        // frame, so a wait per step stretched the timer to 100 frames (1.7 s at 60 frames a second, more on a slow
        // renderer); steps that fall due within the same frame are taken together and the timer lasts its one second.
        var start = Loop.Time.Ticks;
        for (var i = 1; i <= TimerSteps; i++)
        {
            waitProgress = i / (float)TimerSteps;
            var due = start + (i * TimerStepTicks);
            if (Loop.Time.Ticks < due)
            {
                yield return Wait.Duration(due - Loop.Time.Ticks);
            }
        }
    }
}
