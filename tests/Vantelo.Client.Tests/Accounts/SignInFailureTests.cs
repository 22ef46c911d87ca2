/*
 * Follows a sign-in that fails on a stored balance that is not a number. A first session creates
 * the guest, the balance is spoiled while the client is shut down, and the second session has to
 * stop at a popup with a retry. The retry is pressed once with the bad value and once with a good
 * one.
 */
using Vantelo.Client.Accounts;
using Vantelo.Client.Lobby;
using Vantelo.Client.State;
using Vantelo.Client.Tests.Lobby;
using Vantelo.Engine.Ui;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Tests.Accounts;

public sealed class SignInFailureTests
{
    [Fact]
    public void An_unreadable_balance_at_sign_in_is_named_with_a_retry_instead_of_an_endless_loading_overlay()
    {
        using var rig = new LobbyRig();
        rig.LaunchToLobby();
        rig.SignInAsGuest();
        var uid = GameState.playerID!;
        // The client is closed first, so the spoiled value is met by the next sign-in and not by
        // the running session.
        rig.Quit();
        rig.Db.Server.Set("PlayersData/" + uid + "/Balance", TreeValue.Of("lots"));

        rig.Launch();
        rig.RunUntil(() => LobbyManager.lobbyManager is { IsOpen: true }, 10, "the lobby");
        rig.Find<Button>("GuestButton").Click();
        rig.RunUntil(() => rig.Login.LoginFailedPopup!.IsShown, 10, "the failed balance read to be named");
        Assert.False(rig.Login.LoadingScene!.Active);
        Assert.False(rig.DashboardShown);
        Assert.Equal(LoginManager.BalanceReadFailedMessage, rig.Login.LoginFailedErrorMessage!.Content);
        Assert.True(rig.Login.LoginFailedRetryButton!.Active);
        // The same popup can also offer account linking, which would not help here, so only the
        // retry is active.
        Assert.False(rig.Login.LoginFailedLinkAccountButton!.Active);
        Assert.Contains(rig.Host.Logs.Errors, l => l.StartsWith(LoginManager.BalanceReadFailedLog, StringComparison.Ordinal));

        // A retry that still fails says so again; one that reads the balance goes on to the dashboard.
        rig.Find<Button>("LoginFailedRetryButton").Click();
        rig.RunUntil(() => rig.Login.LoginFailedPopup!.IsShown, 5, "the second failure");
        // The balance is stored as text here too; "1234.5" can be read as a number, so the sign-in
        // completes with 1234.5.
        rig.Db.Server.Set("PlayersData/" + uid + "/Balance", TreeValue.Of("1234.5"));
        rig.Find<Button>("LoginFailedRetryButton").Click();
        rig.RunUntil(() => rig.DashboardShown, 5, "the dashboard after the retry");
        Assert.Equal(1234.5, GameState.Balance);
        Assert.False(rig.Login.LoginFailedPopup!.IsShown);
    }
}
