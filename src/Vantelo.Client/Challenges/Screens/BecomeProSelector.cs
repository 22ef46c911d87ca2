/*
 * Keeps the seat count chosen for a practice table and starts that table. The three seat handlers
 * share one private method, which stores the count and repaints the marks, and the parameterless
 * start passes the stored count on. Showing the selector resets the choice to two seats, while
 * closing it only deactivates the element.
 */
using Vantelo.Client.State;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Logging;
using Vantelo.Engine.Screens;
using Vantelo.Engine.Ui;

namespace Vantelo.Client.Challenges.Screens;

/// <summary>The practice-table choice: 2, 6 or 9 seats and play.</summary>
public sealed class BecomeProSelector : Component
{
    public const string StartGameLog = "Start game called";
    public const string BackendReadyLog = "Backend is initialised. Loading the practice table";

    public Button? PlayButton;
    public Picture? TwoPlayerButton;
    public Picture? SixPlayerButton;
    public Picture? NinePlayerButton;

    public int numberOfPlayers = 2;

    public void TwoPlayersSelected() => Select(2);

    public void SixPlayersSelected() => Select(6);

    public void NinePlayersSelected() => Select(9);

    /// <summary>Shows the selector with two seats chosen.</summary>
    public void Show()
    {
        Element.Active = true;
        TwoPlayersSelected();
    }

    public void StartGame() => StartGame(numberOfPlayers);

    /// <summary>Loads a practice table; the play button goes non-interactive so a second press loads nothing more.</summary>
    public void StartGame(int tableSize)
    {
        Log.Info(StartGameLog);
        // The pattern also fails for a null PlayButton, so a start needs an initialised backend
        // and a wired, interactive button. Past this check the button can be used without a null
        // test.
        if (!BackendData.BackendIsInitialized || PlayButton is not { Interactable: true })
        {
            return;
        }
        PlayButton.Interactable = false;
        Log.Info(BackendReadyLog);
        AppState.appState?.LoadBecomeProTable(tableSize);
    }

    public void CloseButtonClicked() => Element.Active = false;

    private void Select(int n)
    {
        // Stored before the marks are repainted; with n = 6 the three marks get alpha 0, 1 and 0.
        numberOfPlayers = n;
        Mark(TwoPlayerButton, n == 2);
        Mark(SixPlayerButton, n == 6);
        Mark(NinePlayerButton, n == 9);
    }

    private static void Mark(Picture? button, bool chosen)
    {
        if (button is not null)
        {
            button.Tint = Color.White with { A = chosen ? 1f : 0f };
        }
    }
}
