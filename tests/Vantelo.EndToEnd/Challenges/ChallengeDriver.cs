using Vantelo.Backend.Chips;
using Vantelo.Client.Accounts;
using Vantelo.Client.Backend;
using Vantelo.Client.Challenges;
using Vantelo.Client.Lobby;
using Vantelo.Client.State;
using Vantelo.Client.Table;
using Vantelo.EndToEnd.Lobby;
using Vantelo.Engine.Ui;
using Vantelo.Protocol.Chips;
using Vantelo.Protocol.Players;
using Vantelo.Protocol.Tree;
using K = Vantelo.Protocol.Challenges.ChallengeKeys;

namespace Vantelo.EndToEnd.Challenges;

/// <summary>What a player does around a challenge, through the client's services as the lobby's challenge screens call them.</summary>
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

    /// <summary>Chips bought in the shop: the server issues a purchase credit and the client claims it.</summary>
    public void Buy(double chips, string receipt)
    {
        CreditLedger.Issue(rig.Db.Server, Uid, CreditRecord.Purchase + "-" + receipt, ChipText.CentsOf(chips), CreditRecord.Purchase, 0);
        double? balance = null;
        CreditService.ClaimCredit(CreditRecord.Purchase + "-" + receipt, b => balance = b, e => Assert.Fail(e));
        rig.Until(() => balance is not null, 5, "the purchase claimed");
        GameState.Balance = balance!.Value;
    }

    /// <summary>Opens a challenge as the details screen does: reads it, sorts the hands, charges the fee, and loads the first unplayed hand only once it is paid.</summary>
    /// <returns>Whether the fee was paid (the table is loading).</returns>
    public bool Open(string challengeID, string name, GameState.ChallengeLoadedFrom from, int clicks = 1)
    {
        TreeValue? record = null;
        ChallengeService.FetchChallengeDetails(challengeID, r => record = r);
        rig.Until(() => record is not null, 5, "the challenge record");
        var config = record!.Child(K.Config)!;
        var opponent = ChallengeResult.Opponent(config, Uid)!;
        TreeValue? profile = null;
        rig.Database.GetReference(PlayerPaths.Players + "/" + opponent).GetValueAsync().Then(t => profile = t.Result.Value);
        rig.Until(() => profile is not null, 5, "the opponent's profile");

        ChallengeData.challengeID = challengeID;
        ChallengeData.challengeName = name;
        GameState.challengeID = challengeID;
        GameState.challengeName = name;
        GameState.challengeLoadedFrom = from;
        GameState.challengeOpponentID = opponent;
        GameState.challengeOpponentDisplayName = profile!.Child(PlayerProfile.DisplayKey)!.Text;
        var hands = record.Child(K.Hands)!.Children;
        GameState.challengeNumHands = hands.Count;
        GameState.challengeTSize = config.Child(K.TableSize)!.Long;
        GameState.challengePrize = config.Child(K.Stakes)!.Long;
        GameState.playedChallengeHands = [.. hands.Where(h => Completed(h.Value, Uid)).Select(h => h.Key)];
        GameState.unplayedChallengeHands = [.. hands.Where(h => !Completed(h.Value, Uid)).Select(h => h.Key)];
        GameState.challengeHandsDict = hands.ToDictionary(h => h.Key, h => (object)new Row(GameState.challengeTSize));

        var paid = 0;
        var low = false;
        var first = GameState.unplayedChallengeHands[0];
        for (var i = 0; i < clicks; i++)
        {
            ChallengeEntryFee.Pay(challengeID, hands.Count, _ =>
            {
                if (++paid == 1)
                {
                    AppState.appState!.LoadChallengeTable(challengeID, first, GameState.challengeTSize, opponent);
                }
            }, () => low = true, e => Assert.Fail(e));
        }
        rig.Until(() => paid == clicks || low, 5, "the entry fee");
        return !low;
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

    private static bool Completed(TreeValue hand, string uid) => hand.Child(uid)?.Child(K.Completed) is { Kind: TreeKind.Bool, Bool: true };

    private void Type(string field, string text) => Find<TextInput>(field).Value = text;

    private T Find<T>(string name)
        where T : Engine.Elements.Element =>
        rig.Host.CurrentScreen!.Root.FindDeep(name) as T ?? throw new InvalidOperationException("No " + typeof(T).Name + " named " + name);

    private sealed record Row(long TableSize) : AppState.ITableSizeRow;
}
