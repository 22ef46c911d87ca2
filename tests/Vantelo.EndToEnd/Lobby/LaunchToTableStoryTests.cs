/*
 * Follows a new guest from launch to the lobby, through one hand at a six-seat table and back to
 * the lobby. The test presses the client's own controls and after each step waits for the screen
 * that should follow. A HandLedger records the hand from the server's side, and at the end the
 * stored balance, the client's state and the text on the dashboard are checked against it.
 */
using Vantelo.Protocol.Players;
using Vantelo.Client.Backend;
using Vantelo.Client.Lobby;
using Vantelo.Client.Startup;
using Vantelo.Client.State;
using Vantelo.Client.Table;
using Vantelo.Engine.Ui;

namespace Vantelo.EndToEnd.Lobby;

public sealed class LaunchToTableStoryTests
{
    [Fact]
    public void Launch_splash_guest_lobby_six_seat_table_one_hand_and_back_to_the_lobby_with_the_right_balance()
    {
        using var rig = new LaunchRig();
        rig.Launch();
        rig.Until(() => rig.Host.CurrentScreen is SplashScreen, 1, "the splash");
        rig.Until(() => LobbyManager.lobbyManager is { IsOpen: true }, 5, "the lobby after the version gate");
        rig.Frame();
        var lobby = LobbyManager.lobbyManager!;
        Assert.True(lobby.LoginCanvas!.Active);

        ((Button)lobby.LoginCanvas.FindDeep("GuestButton")!).Click();
        rig.Until(() => lobby.DashboardCanvas!.Active && !lobby.LoginCanvas.Active, 5, "the dashboard");
        var uid = GameState.playerID!;
        // A fresh guest's starting balance, which is also the base of the sum at the end.
        Assert.Equal(5000, GameState.Balance);

        lobby.NLHButtonClicked();
        var selector = lobby.lobbyUIManager!.NLHSelector!;
        Assert.Equal(6, selector.numberOfPlayers);
        rig.Frame();
        selector.TutorialObject!.GetComponent<ImageTutorial>()!.CloseButtonClicked();
        // Opened before Play is pressed, so that it is already watching when the first hand
        // begins. It needs the uid, which is known only after the guest login.
        using var ledger = new HandLedger(rig.Db.Server, AppState.NlhBranch(6), uid);
        selector.PlayButton!.Click();
        rig.Until(() => TableSceneManager.tableSceneManager is { IsOpen: true }, 3, "the table screen");
        Assert.Equal(AppState.NlhBranch(6), GameState.ActivePlayersBranch);

        // Play one hand by checking or calling whenever it is the user's turn.
        rig.Until(() => ledger.Finished.Any(), 240, "one finished hand", eachFrame: () =>
        {
            // The pattern is false while there is no table, no actions object or no turn, so
            // nothing is tapped then.
            if (TableSceneManager.tableSceneManager?.playerActions is { AreActionButtonsShown: true } actions)
            {
                rig.Host.Tap(actions.CheckCallButtonObject);
            }
        });

        // Let the winners show and the win be credited before leaving.
        for (var i = 0; i < 5 * LaunchRig.Fps; i++)
        {
            rig.Frame();
        }

        var table = TableSceneManager.tableSceneManager!;
        table.BackButtonClicked();
        table.LeaveTableYesButtonClicked();
        // Coming back creates a new LobbyManager. Comparing references keeps the wait from being
        // satisfied by the first lobby, which the test still holds.
        rig.Until(() => LobbyManager.lobbyManager is { IsOpen: true } l && !ReferenceEquals(l, lobby), 5, "the lobby again");
        rig.Until(() => rig.Host.CurrentScreen!.Root.FindDeep("DashboardCanvas")!.Active, 2, "the dashboard again");
        rig.Frame();

        // The balance is stored as text and goes through the client's own parser; a missing or
        // unreadable value throws here.
        var stored = BalanceService.Parse(rig.Db.Server.Get(PlayerPaths.PlayersData + "/" + uid + "/Balance")!.Text)!.Value;
        var back = LobbyManager.lobbyManager!;
        Assert.False(back.LoginCanvas!.Active);
        Assert.Equal(stored, GameState.Balance);
        Assert.Equal(BalanceService.ToText(stored), back.dashboardManager!.BalanceText!.Content);
        // Sums all hands, not just finished ones, because the user may leave during the next hand
        // with chips already in. With 100 in and 250 won, then 50 in and nothing won, the balance
        // must be 5000 - 150 + 250 = 5100.
        Assert.Equal(5000 - ledger.Hands.Sum(h => h.PutIn) + ledger.Hands.Sum(h => h.Won), stored);
    }
}
