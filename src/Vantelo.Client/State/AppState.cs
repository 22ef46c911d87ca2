using Vantelo.Client.Backend;
using Vantelo.Client.Table;
using Vantelo.Engine;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Logging;
using Vantelo.Engine.Routines;
using Vantelo.Engine.Screens;

namespace Vantelo.Client.State;

/// <summary>The one object that lives for the whole run: moves the app between its screens, hands the next screen what it needs, and runs the flow from hand to hand.</summary>
/// <remarks>It sits in the frame loop's app scope, so its timed routines survive every change of screen.</remarks>
public sealed partial class AppState : Component
{
    public const string ElementName = "AppState";

    public const string LobbyScreen = "Lobby";
    public const string TableScreen = "Table";
    public const string CompareScreen = "Compare";
    public const string ReviewScreen = "Review";

    public const string LoadingLobbyLog = "Loading Lobby Scene!!";
    public const string LoadingTableLog = "Loading Table Scene!!";
    public const string LoadingCompareLog = "Loading Compare Scene!!";
    public const string LoadingReviewLog = "Loading Review Scene!!";
    public const string ScreenMissingLog = "No screen is registered as ";

    public const string InsideLoadNlhTableLog = "Inside LoadNLHTable";
    public const string InsideLoadChallengeTableLog = "Inside LoadChallengeTable";
    public const string InsideLoadBecomeProTableLog = "Inside LoadBecomeProTable";
    public const string InsideCompareLog = "Inside Comapre Hand scene";
    public const string InsideReviewLog = "Inside LoadReviewHandScene";

    public const string UnreachableLog = "This code is unreachable!!";
    public const string GameTypeNotSetLog = "GameState.gameType is not set!!";
    public const string HandCompletedAfterLeavingLog = "Hand completed after leaving the table: no next hand";
    public const string CompareTypeNotSetLog = "GameState.compareType is not set!!";
    public const string ReviewTypeNotSetLog = "GameState.reviewType is not set!!";
    public const string ReviewTypeUnsetLog = "GameState.ReviewType is not set!!";
    public const string LobbyMissingLog = "lobby manager static ref is null!!";
    public const string ChallengeHandMissingLog = "challenge hands dictionary doesn't has the hand :";
    public const string ReviewHandMissingLog = "review hands dictionary doesn't have the review hand : ";
    public const string ReviewTxnMissingLog = "Review hands dictionary doesn't have the review hand with txn_id ";

    /// <summary>The least balance to stay seated after a hand (and to sit down).</summary>
    public const double MinimumBalance = 1000;

    /// <summary>The wait after a challenge or Become-Pro hand before the next one.</summary>
    public const double NextHandDelaySeconds = 3;

    /// <summary>The single live instance.</summary>
    public static AppState? appState;

    /// <summary>The result notice's compare button was pressed during the wait after a challenge hand.</summary>
    public static bool challenge_table_compare_button_clicked;

    /// <summary>The pending wait before the next challenge hand, or none.</summary>
    public Routine? challengeHandCompletedRoutine;

    /// <summary>The pending wait before the next Become-Pro hand, or none.</summary>
    public Routine? becomeProHandCompletedRoutine;

    /// <summary>The player left the table he was at and has not been seated at another.</summary>
    private bool tableLeft;

    private bool isTheOne;

    /// <summary>Creates the app-level object in the loop's app scope; a second call finds the one already there.</summary>
    public static AppState Install(GameLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        if (appState is { IsOpen: true } live)
        {
            return live;
        }
        var element = loop.App.Root.Add(new Element(ElementName));
        return element.AddComponent(new AppState());
    }

    /// <summary>Removes the app-level object (the app's shutdown and tests).</summary>
    public static void Uninstall()
    {
        var live = appState;
        appState = null;
        if (live is not null && !live.Element.IsDestroyed)
        {
            live.Element.Destroy();
        }
    }

    /// <summary>Puts the class-level fields back to their initial values, for tests.</summary>
    public static void Reset()
    {
        Uninstall();
        challenge_table_compare_button_clicked = false;
        lobbyManager = null;
        PurchaseManagerFactory = null;
        playerCounterListeners?.Dispose();
        playerCounterListeners = null;
    }

    protected override void OnOpen()
    {
        if (appState is not null && !ReferenceEquals(appState, this) && appState.IsOpen)
        {
            // A later copy gives way to the one that lives for the run.
            Element.Destroy();
            return;
        }
        appState = this;
        isTheOne = true;
        PurchaseManagerFactory?.Invoke();
    }

    protected override void OnClose()
    {
        if (!isTheOne)
        {
            return;
        }
        if (ReferenceEquals(appState, this))
        {
            appState = null;
        }
        if (Loop.QuitRequested)
        {
            BackendPorts.Database?.GoOffline();
        }
    }

    /// <summary>Loads "Lobby" and lets it replace the current screen.</summary>
    public void LoadLobbyScene() => LoadScene(LoadingLobbyLog, LobbyScreen);

    /// <summary>Loads "Table" and lets it replace the current screen.</summary>
    public void LoadTableScene()
    {
        tableLeft = false;
        LoadScene(LoadingTableLog, TableScreen);
    }

    /// <summary>Loads "Compare" and lets it replace the current screen.</summary>
    public void LoadCompareScene() => LoadScene(LoadingCompareLog, CompareScreen);

    /// <summary>Loads "Review" and lets it replace the current screen.</summary>
    public void LoadReviewScene() => LoadScene(LoadingReviewLog, ReviewScreen);

    private ScreenLoad? LoadScene(string log, string screen)
    {
        Log.Info(log);
        if (!Loop.Screens.IsRegistered(screen))
        {
            Log.Error(ScreenMissingLog + screen);
            return null;
        }
        var load = Loop.Screens.LoadInBackground(screen);
        load.AllowActivation = true;
        return load;
    }

    /// <summary>Seats the user at an NLH table of <paramref name="nlhTableSize"/> seats.</summary>
    public void LoadNLHTable(int nlhTableSize)
    {
        Log.Info(InsideLoadNlhTableLog);
        GameState.gameType = GameState.GameType.NLH;
        GameState.ActivePlayersBranch = NlhBranch(nlhTableSize);
        GameState.TableSize = nlhTableSize;
        GameState.nlhTableSize = nlhTableSize;
        GameState.numberOfPlayers = nlhTableSize;
        LoadTableScene();
    }

    /// <summary>The branch of an NLH table size: "Tables" followed by the size and "P".</summary>
    public static string NlhBranch(long size) => "Tables" + size.ToString(System.Globalization.CultureInfo.InvariantCulture) + "P";

    /// <summary>Opens the table for one hand of a challenge.</summary>
    public void LoadChallengeTable(string challengeID, string challengeHandID, long challengeTSize, string opponentID)
    {
        Log.Info(InsideLoadChallengeTableLog);
        GameState.gameType = GameState.GameType.CHALLENGES;
        GameState.ActivePlayersBranch = "Challenges";
        GameState.TableSize = challengeTSize;
        GameState.challengeID = challengeID;
        GameState.challengeHandID = challengeHandID;
        GameState.challengeTSize = challengeTSize;
        challenge_table_compare_button_clicked = false;
        GameState.challengeOpponentID = opponentID;
        if (GameState.unplayedChallengeHands.Remove(challengeHandID))
        {
            GameState.playedChallengeHands.Add(challengeHandID);
        }
        LoadTableScene();
    }

    /// <summary>Opens the practice table for the next Become-Pro hand.</summary>
    public void LoadBecomeProTable(int proPlayerTableSize)
    {
        Log.Info(InsideLoadBecomeProTableLog);
        GameState.gameType = GameState.GameType.BECOME_PRO;
        GameState.ActivePlayersBranch = "BecomePro";
        GameState.TableSize = proPlayerTableSize;
        GameState.proPlayerTableSize = proPlayerTableSize;
        LoadTableScene();
    }

    /// <summary>Called by the table after the winners of a hand are shown.</summary>
    public void OnHandCompleted(double userScore)
    {
        if (tableLeft)
        {
            // The table goes on drawing until the next screen is up: a hand it finishes meanwhile starts no other.
            Log.Info(HandCompletedAfterLeavingLog);
            return;
        }
        switch (GameState.gameType)
        {
            case GameState.GameType.NLH:
                if (GameState.Balance < MinimumBalance && TableSceneManager.tableSceneManager is { } table)
                {
                    table.GetUpFromTable();
                    table.LowBalance();
                }
                break;
            case GameState.GameType.CHALLENGES:
                OnChallengeHandCompleted(userScore);
                break;
            case GameState.GameType.BECOME_PRO:
                OnBecomeProHandCompleted();
                break;
            default:
                Log.Info(GameTypeNotSetLog);
                break;
        }
    }

    /// <summary>Stops whichever wait for the next hand is pending (the player left the table).</summary>
    public void StopHandCompletedRoutines()
    {
        tableLeft = true;
        challengeHandCompletedRoutine?.Stop();
        becomeProHandCompletedRoutine?.Stop();
    }
}
