/*
 * Steers the lobby between its login canvas and its dashboard, and passes requests among the
 * login, dashboard, panel, profile and audio controllers. On opening, the controller publishes
 * itself in two static references, and on closing it withdraws them. At start it looks up the
 * controllers it was not given, subscribes to their events and picks the first canvas by whether a
 * nickname is stored. After that, button handlers, events and router calls are forwarded to the
 * controller concerned, and a missing controller is skipped. Operations that combine several calls
 * depend on their order.
 */
using Vantelo.Client.Accounts;
using Vantelo.Client.Replay;
using Vantelo.Client.State;
using Vantelo.Client.TableView;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Logging;
using Vantelo.Engine.Screens;
using Vantelo.Engine.Timing;
using Vantelo.Engine.Ui;

namespace Vantelo.Client.Lobby;

/// <summary>The lobby screen's controller: wires the login screen, dashboard and panels together and offers the display operations the router calls.</summary>
public sealed class LobbyManager : Component, AppState.ILobbyDisplay
{
    public const string RateUsLog = "Attempting to display Rate us popup";

    /// <summary>The live lobby, or none while the lobby is not open.</summary>
    public static LobbyManager? lobbyManager;

    /// <summary>
    /// The canvases and popups may be absent: the methods below that use them go through SetActive
    /// or a null test, so a missing one is skipped.
    /// </summary>
    public Element? DashboardCanvas;
    public Element? UICanvas;
    public Element? LoginCanvas;
    public Popup? ExitConfirmationPopup;
    public Popup? LanguagesPopup;

    /// <summary>
    /// These may be set before the start; OnStart looks up only those still null, and one that is
    /// not found leaves its events unwired.
    /// </summary>
    public DashboardManager? dashboardManager;
    public LobbyUIManager? lobbyUIManager;
    public LoginManager? loginManager;
    public AudioManager? audioManager;
    public Profile? profile;

    /// <summary>
    /// An older lobby that is still open is destroyed before this one takes over both static
    /// references. OnClose compares references before clearing them, so the older lobby cannot wipe
    /// the newer one's entry, whenever its closing runs.
    /// </summary>
    protected override void OnOpen()
    {
        if (lobbyManager is { } older && !ReferenceEquals(older, this) && older.IsOpen)
        {
            older.Element.Destroy();
        }
        lobbyManager = this;
        AppState.lobbyManager = this;
    }

    protected override void OnStart()
    {
        dashboardManager ??= FindComponent<DashboardManager>();
        lobbyUIManager ??= FindComponent<LobbyUIManager>();
        loginManager ??= FindComponent<LoginManager>();
        audioManager ??= FindComponent<AudioManager>();
        profile ??= FindComponent<Profile>();

        if (dashboardManager is { } dashboard)
        {
            // The dashboard presses the landing tab itself before it raises any of these three
            // events, so their handlers leave the tabs alone.
            dashboard.Logout += HideDashboardAndDisplayLogin;
            dashboard.ClosePopupsAndFBLogin += ClosePopupsAndFBLogin;
            dashboard.ClosePopupsAndRegisterLogin += ClosePopupsAndRegisterLogin;
            dashboard.DisplayVanteloStats += () => lobbyUIManager?.DisplayVanteloStats();
            dashboard.ShowSocialPopup += () => lobbyUIManager?.DisplaySocialPopup();
            dashboard.ShowTopNLHHandsPopup += DisplayTopNLHHands;
        }
        if (lobbyUIManager is { } panels)
        {
            // An amount from a panel is counted up on screen, while the login's SetBalanceText
            // below writes GameState.Balance at once and stops a running count.
            panels.SetFinalBalance += amount => dashboardManager?.SetBalanceHolder(amount);
            panels.DisplayLandingPageAndFBLogin += DisplayLandingPageAndFBLogin;
            panels.DisplayLandingPageAndRegisterLogin += DisplayLandingPageAndRegisterLogin;
            panels.PlayOpeningAudio += PlayOpeningAudio;
        }
        if (loginManager is { } login)
        {
            login.PlayOpeningAudio += PlayOpeningAudio;
            // Rewards, the profile's log-out and login buttons and the biggest win depend on who
            // is signed in, so they are refreshed when the login reports an ID.
            login.PlayerIDSet += () =>
            {
                FetchRewards();
                profile?.SetLogoutFBLoginButtons();
                profile?.SetBiggestAmountWin();
            };
            login.HideLoginCanvas += HideLoginCanvas;
            login.SetProStatus += () => dashboardManager?.SetPlayerToPro();
            login.SetBalanceText += () => dashboardManager?.SetBalanceHolderToActualBalance();
            login.SetDisplayAndNicknames += () => profile?.SetDisplayAndNicknames();
            login.SetProfilePicture += () => profile?.SetProfilePicture();
        }
        // An ID already stored at start gets its rewards here; without one the fetch waits for
        // PlayerIDSet.
        if (!string.IsNullOrEmpty(GameState.playerID))
        {
            FetchRewards();
        }
        // The nickname, not the ID, decides the canvas: with a stored ID but an empty nickname the
        // rewards are fetched and the login screen is still shown.
        var signedOut = string.IsNullOrEmpty(GameState.nickname);
        SetActive(LoginCanvas, signedOut);
        SetActive(DashboardCanvas, !signedOut);
    }

    protected override void OnUpdate(in FrameTime time)
    {
        // Escape closes the dialog in front first; only with none does it ask to leave.
        if (PopupKeys.Handle(Element, Loop.Input))
        {
            // A handled key ends the update here, so one press cannot close a dialog and then also
            // reach the panels.
            return;
        }
        // Then the shown panel's own popups and screens, topmost first, and the panel itself.
        if (Loop.Input.BackPressed && lobbyUIManager?.HandleBack() != true && ExitConfirmationPopup is { IsShown: false } exit)
        {
            // Also reached without a panel manager, because null != true holds. A popup already
            // shown fails the pattern above, so pressing back again neither reopens it nor replays
            // the sound.
            exit.Show();
            PlayOpeningAudio();
        }
    }

    protected override void OnClose()
    {
        if (ReferenceEquals(lobbyManager, this))
        {
            lobbyManager = null;
        }
        if (ReferenceEquals(AppState.lobbyManager, this))
        {
            AppState.lobbyManager = null;
        }
    }

    public void ExitPopupYesButtonClicked() => Loop.RequestQuit();

    public void ExitPopupNoButtonClicked() => ExitConfirmationPopup?.Hide();

    public void LanguagesButtonClicked() => LanguagesPopup?.Show();

    public void NLHButtonClicked() => lobbyUIManager?.DisplayNLHSelector();

    public void ChallengesButtonClicked() => lobbyUIManager?.DisplayChallengeMenu();

    public void BecomeProButtonClicked() => lobbyUIManager?.DisplayBecomePro();

    public void RewardsButtonClicked() => lobbyUIManager?.DisplayRewards();

    /// <summary>Reads the player's rewards into the rewards panel, which then follows them while the lobby lives.</summary>
    public void FetchRewards() => lobbyUIManager?.Rewards?.GetComponent<Rewards.RewardsPopup>()?.FetchRewards();

    public void GetChipsButtonClicked() => OpenShop();

    public void VanteloStatsButtonClicked() => lobbyUIManager?.DisplayVanteloStats();

    public void SocialButtonClicked() => lobbyUIManager?.DisplaySocialPopup();

    /// <summary>Login finished: dashboard up, login screen away; every tenth start offers the rate-us hook.</summary>
    public void HideLoginCanvas()
    {
        SetActive(DashboardCanvas, true);
        SetActive(LoginCanvas, false);
        // The test for more than zero is needed because 0 % 10 is also 0: counts of 10 and 20
        // pass, 0 and 15 do not.
        if (GameState.appOpenCount > 0 && GameState.appOpenCount % 10 == 0)
        {
            Log.Info(RateUsLog);
        }
    }

    /// <summary>
    /// The loading scene is put away before the login canvas appears, so a returning player meets
    /// the login choices and not a leftover wait.
    /// </summary>
    public void HideDashboardAndDisplayLogin()
    {
        SetActive(DashboardCanvas, false);
        loginManager?.HideLoadingScene();
        SetActive(LoginCanvas, true);
    }

    /// <summary>
    /// Answers the dashboard's event, which comes after the landing tab was pressed. The login
    /// canvas is brought up before its button is pressed, so the social login starts from a visible
    /// screen.
    /// </summary>
    public void ClosePopupsAndFBLogin()
    {
        lobbyUIManager?.CloseUIPopup();
        HideDashboardAndDisplayLogin();
        loginManager?.FBLoginButtonClicked();
    }

    public void ClosePopupsAndRegisterLogin()
    {
        lobbyUIManager?.CloseUIPopup();
        HideDashboardAndDisplayLogin();
        loginManager?.RegisterLoginButtonClicked();
    }

    /// <summary>
    /// Answers the panels' event, where nobody has pressed the landing tab yet; pressing it here
    /// means the dashboard is on its landing page when it next appears.
    /// </summary>
    public void DisplayLandingPageAndFBLogin()
    {
        lobbyUIManager?.CloseUIPopup();
        dashboardManager?.BottomPanel?.LandingButtonPressed();
        HideDashboardAndDisplayLogin();
        loginManager?.FBLoginButtonClicked();
    }

    public void DisplayLandingPageAndRegisterLogin()
    {
        lobbyUIManager?.CloseUIPopup();
        dashboardManager?.BottomPanel?.LandingButtonPressed();
        HideDashboardAndDisplayLogin();
        loginManager?.RegisterLoginButtonClicked();
    }

    /// <summary>
    /// Reads the sound setting on each call, so a change applies from the next popup without
    /// rewiring any event.
    /// </summary>
    public void PlayOpeningAudio()
    {
        if (GameState.isSoundEnabled)
        {
            audioManager?.PlayOpeningAudio();
        }
    }

    public void DisplayChallengeMenu() => lobbyUIManager?.DisplayChallengeMenu();

    public void DisplayLastBeomeProHands() => lobbyUIManager?.DisplayBecomePro();

    public void DisplayReviewHandsPopup()
    {
        lobbyUIManager?.DisplayBecomePro();
        // Shown, the list fills itself with the pro hands.
        lobbyUIManager?.DisplayReviewHands();
    }

    /// <summary>
    /// Shares the details popup with DisplayCompareHandsPopupBecomePro; the two differ only in the
    /// panel opened before it.
    /// </summary>
    public void DisplayCompareHandsPopupChallengeMenu()
    {
        lobbyUIManager?.DisplayChallengeMenu();
        lobbyUIManager?.DisplayChallengeDetails();
    }

    public void DisplayCompareHandsPopupBecomePro()
    {
        lobbyUIManager?.DisplayBecomePro();
        lobbyUIManager?.DisplayChallengeDetails();
    }

    public void DisplayTopNLHHands()
    {
        // Asked for first, so the list shown keeps the top hands rather than filling with pro hands.
        ReviewHandsList?.DisplayTopNLHHands();
        lobbyUIManager?.DisplayReviewHands();
    }

    /// <summary>The hand list of the review panel, when this build has one.</summary>
    public ReviewHands? ReviewHandsList => lobbyUIManager?.ReviewHands?.GetComponent<ReviewHands>();

    /// <summary>
    /// The three statistics shortcuts open the panels first and then press the wanted button on the
    /// component they get back; a null result skips the press.
    /// </summary>
    public void DisplayVanteloStatsLastHands() => DisplayStatsOverSelection()?.LastHandsButtonClicked();

    public void DisplayVanteloStatsBestWins() => DisplayStatsOverSelection()?.BestWinsButtonClicked();

    public void DisplayVanteloStatsWorstHands() => DisplayStatsOverSelection()?.WorstHandsButtonClicked();

    /// <summary>Presses the shop tab.</summary>
    public void OpenShop() => dashboardManager?.BottomPanel?.ShopButtonPressed();

    /// <summary>
    /// Opens the game selector, then the statistics, and returns the statistics component, or null
    /// when the panel manager, its element or the component is missing.
    /// </summary>
    private Stats.Dashboard.VanteloStats? DisplayStatsOverSelection()
    {
        lobbyUIManager?.DisplayNLHSelector();
        lobbyUIManager?.DisplayVanteloStats();
        return lobbyUIManager?.VanteloStats?.GetComponent<Stats.Dashboard.VanteloStats>();
    }

    private static void SetActive(Element? element, bool active)
    {
        if (element is not null)
        {
            element.Active = active;
        }
    }
}
