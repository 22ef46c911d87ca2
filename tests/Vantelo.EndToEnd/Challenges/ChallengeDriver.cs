using Vantelo.Backend.Chips;
using Vantelo.Client.Accounts;
using Vantelo.Client.Backend;
using Vantelo.Client.Lobby;
using Vantelo.Client.State;
using Vantelo.Client.Table;
using Vantelo.EndToEnd.Lobby;
using Vantelo.Engine.Ui;
using Vantelo.Protocol.Chips;
using Vantelo.Protocol.Players;

namespace Vantelo.EndToEnd.Challenges;

/// <summary>What a player does around challenges: registers, buys chips, opens the lobby's challenge panels and plays at the table.</summary>
internal sealed class ChallengeDriver(LaunchRig rig)
{
    public const string Password = "correct-horse";

    public string Uid => GameState.playerID!;

    public double StoredBalance => ChipText.CentsOf(rig.Db.Server.Get(PlayerPaths.PlayersData + "/" + Uid + "/Balance"))!.Value / 100.0;

    /// <summary>Launches, registers with e-mail and password through the login screen, verifies, and waits for the dashboard.</summary>
    public void Register(string email, string name)
    {
        rig.Launch();
        rig.Until(() => LobbyManager.lobbyManager is { IsOpen: true }, 5, "the lobby after the version gate");
        rig.Frame();
        var login = LobbyManager.lobbyManager!.loginManager!;
        login.RegisterLoginButtonClicked();
        login.RegisterButtonClicked();
        Type("RegisterPopupEmailInputField", email);
        Type("RegisterPopupDisplayNameInputField", name);
        Type("RegisterPopupPasswordInputField", Password);
        Type("RegisterPopupConfirmPasswordInputField", Password);
        Find<Button>("RegisterPopupRegisterButton").Click();
        rig.Until(() => login.EmailVerificationPopup!.IsShown, 5, "the verification popup");
        Find<Button>("OpenVerificationMailButton").Click();
        var viewer = rig.Host.CurrentScreen!.Root.FindDeep("OutboxPopup")!.GetComponent<OutboxViewer>()!;
        viewer.UseLinkButton!.Click();
        rig.Frame();
        viewer.CloseButtonClicked();
        Find<Button>("CheckNowButton").Click();
        var lobby = LobbyManager.lobbyManager!;
        rig.Until(() => lobby.DashboardCanvas!.Active && !lobby.LoginCanvas!.Active, 5, "the dashboard");
        Assert.False(rig.AuthService.IsGuest(Uid));
    }

    /// <summary>Opens the challenge menu from the dashboard, past its first-time tutorial.</summary>
    public Client.Challenges.Screens.ChallengeMenu OpenChallengeMenu()
    {
        LobbyManager.lobbyManager!.ChallengesButtonClicked();
        rig.Frame();
        var menu = LobbyManager.lobbyManager.lobbyUIManager!.ChallengeMenu!.GetComponent<Client.Challenges.Screens.ChallengeMenu>()!;
        menu.TutorialObject!.Active = false;
        rig.Until(() => !menu.LoadingObject!.Active, 5, "the challenge list");
        return menu;
    }

    /// <summary>Opens the Become-Pro panel from the dashboard, past its first-time tutorial.</summary>
    public Client.Challenges.Screens.BecomePro OpenBecomePro()
    {
        LobbyManager.lobbyManager!.BecomeProButtonClicked();
        rig.Frame();
        var panel = LobbyManager.lobbyManager.lobbyUIManager!.BecomePro!.GetComponent<Client.Challenges.Screens.BecomePro>()!;
        panel.TutorialObject!.Active = false;
        rig.Frame();
        return panel;
    }

    /// <summary>One key press, then a frame.</summary>
    public void Key(Engine.Input.Key key)
    {
        rig.Host.Loop.InputQueue.Add(Engine.Input.InputEvent.KeyDown(key));
        rig.Frame();
    }

    /// <summary>Chips bought in the shop: the server issues a purchase credit and the client claims it.</summary>
    public void Buy(double chips, string receipt)
    {
        CreditLedger.Issue(rig.Db.Server, Uid, CreditRecord.Purchase + "-" + receipt, ChipText.CentsOf(chips), CreditRecord.Purchase, 0);
        double? balance = null;
        CreditService.ClaimCredit(CreditRecord.Purchase + "-" + receipt, b => balance = b, e => Assert.Fail(e));
        rig.Until(() => balance is not null, 5, "the purchase claimed");
        GameState.Balance = balance!.Value;
    }

    /// <summary>Plays at the table by checking or calling on every turn until <paramref name="done"/>.</summary>
    /// <remarks>A time-out reports <paramref name="story"/> and the client's last log lines.</remarks>
    public void PlayUntil(Func<bool> done, double maxSeconds, string because, Func<string>? story = null)
    {
        try
        {
            rig.Until(done, maxSeconds, because, eachFrame: () =>
            {
                if (TableSceneManager.tableSceneManager?.playerActions is { AreActionButtonsShown: true } actions)
                {
                    rig.Host.Tap(actions.CheckCallButtonObject);
                }
            });
        }
        catch (TimeoutException e)
        {
            throw new TimeoutException(e.Message + "\n" + story?.Invoke() + "\n" + string.Join("\n", rig.Host.Logs.Texts.TakeLast(40)), e);
        }
    }

    /// <summary>Runs frames until a backend task of the test's own (another player's request) has ended, and returns its value.</summary>
    public T Ended<T>(Task<T> task)
    {
        rig.Until(() => task.IsCompleted, 10, "a backend task");
        Assert.True(task.IsCompletedSuccessfully, task.Exception?.InnerException?.Message);
        return task.Result;
    }

    private void Type(string field, string text) => Find<TextInput>(field).Value = text;

    private T Find<T>(string name)
        where T : Engine.Elements.Element =>
        rig.Host.CurrentScreen!.Root.FindDeep(name) as T ?? throw new InvalidOperationException("No " + typeof(T).Name + " named " + name);
}
