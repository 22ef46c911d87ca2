/*
 * Keeps the chosen table size in step across its own field, GameState and the button tints, then
 * loads the NLH table with it. The three selection methods all go through Select, and StartGame
 * passes the field on to AppState. LobbyUIManager selects six seats each time it displays this
 * component and closes its layer when OnCloseButtonClicked is raised.
 */
using Vantelo.Client.State;
using Vantelo.Client.Startup;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Logging;
using Vantelo.Engine.Screens;
using Vantelo.Engine.Ui;

namespace Vantelo.Client.Lobby;

/// <summary>The table-size selection: 2, 6 or 9 seats and play; shows the game tutorial the first time ever.</summary>
public sealed class NLHSelector : Component
{
    public const string StartGameLog = "Start game called";
    public const string BackendReadyLog = "Backend is initialised. Loading the NLH table";

    public Button? PlayButton;
    public Picture? TwoPlayerButton;
    public Picture? SixPlayerButton;
    public Picture? NinePlayerButton;
    public Element? VanteloStats;
    public Element? TutorialObject;

    public int numberOfPlayers = 6;

    public event Action? OnCloseButtonClicked;

    protected override void OnStart()
    {
        // The flag stops a repeat within this run; the stored preference below records it beyond
        // the run.
        if (GameState.vanteloGameTutorialSeen)
        {
            return;
        }
        DisplayVanteloGameTutorial();
        GameState.vanteloGameTutorialSeen = true;
        Loop.Devices.Preferences.SetString(SplashManager.VanteloGameTutorialSeenKey, SplashManager.FlagText(true));
        Loop.Devices.Preferences.Flush();
    }

    public void TwoPlayersSelected() => Select(2);

    public void SixPlayersSelected() => Select(6);

    public void NinePlayersSelected() => Select(9);

    public void StartGame()
    {
        Log.Info(StartGameLog);
        if (PlayButton is not null)
        {
            PlayButton.Interactable = false;
        }
        if (BackendData.BackendIsInitialized && PlayButton is not null)
        {
            Log.Info(BackendReadyLog);
            // Set before the load call, so the game type is already in place when LoadNLHTable
            // runs.
            GameState.gameType = GameState.GameType.NLH;
            AppState.appState?.LoadNLHTable(numberOfPlayers);
        }
    }

    public void CloseButtonClicked() => OnCloseButtonClicked?.Invoke();

    /// <summary>Shows the statistics panel over the selection (when it exists in this build).</summary>
    public void VanteloStatsButtonClicked()
    {
        if (VanteloStats is not null)
        {
            VanteloStats.Active = true;
        }
    }

    public void DisplayVanteloGameTutorial()
    {
        if (TutorialObject is not null)
        {
            TutorialObject.Active = true;
        }
    }

    private void Select(int n)
    {
        // The size is written twice: StartGame reads the component's field, while GameState
        // carries it for code outside. Change both together.
        GameState.numberOfPlayers = n;
        numberOfPlayers = n;
        Mark(TwoPlayerButton, n == 2);
        Mark(SixPlayerButton, n == 6);
        Mark(NinePlayerButton, n == 9);
    }

    private static void Mark(Picture? button, bool chosen)
    {
        if (button is not null)
        {
            // Only the alpha differs: Select(6) leaves the six-seat picture opaque and makes the
            // other two fully transparent. A size other than 2, 6 or 9 would leave no picture
            // marked.
            button.Tint = Color.White with { A = chosen ? 1f : 0f };
        }
    }
}
