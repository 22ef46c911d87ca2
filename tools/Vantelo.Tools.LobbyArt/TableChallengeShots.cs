/*
 * Takes a new player through the whole path to a challenge table: registration, e-mail
 * verification, a chip credit, creating the challenge, paying its fee and playing the first hand.
 * Backend answers arrive through callbacks that fill local variables, and Until runs frames until
 * such a variable or a piece of screen state is ready. Each stage relies on the static GameState,
 * LobbyManager or TableSceneManager left by the one before, so the stages cannot be reordered.
 * Pictures stay in memory until the end, so a run that stops through Fail returns 1 and writes no
 * files, while a full run returns 0.
 */
using Vantelo.App;
using Vantelo.Backend.Chips;
using Vantelo.Client.Accounts;
using Vantelo.Client.Backend;
using Vantelo.Client.Challenges;
using Vantelo.Client.Lobby;
using Vantelo.Client.State;
using Vantelo.Client.Table;
using Vantelo.Engine.Desktop.Hosting;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Ui;
using Vantelo.Protocol.Chips;
using Vantelo.Protocol.Tree;
using F = Vantelo.Protocol.Challenges.ChallengeFunctionKeys;
using K = Vantelo.Protocol.Challenges.ChallengeKeys;

namespace Vantelo.Tools.LobbyArt;

/// <summary>Pictures of the table in challenge mode: a registered player challenges a house pro and plays his hands in the real window.</summary>
/// <remarks>Saves the information popup and the result banner after the first hand; the result popup (its outcome and its wait) is filled as the settlement fills it, without playing all 20 hands in real time.</remarks>
internal static class TableChallengeShots
{
    public static int Run(DesktopHost host, EmbeddedGame game, string docs)
    {
        var shots = new Dictionary<string, Image>(StringComparer.Ordinal);
        void Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                host.RunFrame();
            }
        }
        // Tests the condition before each frame and once more after the loop, so a condition met
        // by the very last frame still counts. It runs no frame if the condition already holds.
        // The condition is evaluated repeatedly and must have no side effects; the optional action
        // runs just before each frame.
        bool Until(Func<bool> done, int maxFrames, Action? each = null)
        {
            for (var i = 0; i < maxFrames && !done(); i++)
            {
                each?.Invoke();
                host.RunFrame();
            }
            return done();
        }
        // Searches the screen that is current at the time of the call, so elements are looked up
        // afresh after a screen change. A wrong type makes the cast throw.
        T Find<T>(string name)
            where T : Vantelo.Engine.Elements.Element => (T)host.Loop.Screens.Current!.Root.FindDeep(name)!;

        // The login canvas alone is not enough: the loading scene must also be gone before the
        // buttons are pressed. The limit is 3600 frames, a minute at 60 frames per second.
        if (!Until(() => LobbyManager.lobbyManager is { IsOpen: true } l && l.LoginCanvas!.Active && !l.loginManager!.LoadingScene!.Active, 60 * 60))
        {
            return Fail("no login screen");
        }
        var login = LobbyManager.lobbyManager!.loginManager!;
        login.RegisterLoginButtonClicked();
        login.RegisterButtonClicked();
        Find<TextInput>("RegisterPopupEmailInputField").Value = "chloe@vantelo.example";
        Find<TextInput>("RegisterPopupDisplayNameInputField").Value = "Chloe Challenger";
        Find<TextInput>("RegisterPopupPasswordInputField").Value = "correct-horse";
        Find<TextInput>("RegisterPopupConfirmPasswordInputField").Value = "correct-horse";
        Find<Button>("RegisterPopupRegisterButton").Click();
        if (!Until(() => login.EmailVerificationPopup!.IsShown, 60 * 20))
        {
            return Fail("no verification popup");
        }
        // The verification mail is opened in the app's own outbox popup. Its link has to be used
        // before the check below, which otherwise would find the address still unverified.
        Find<Button>("OpenVerificationMailButton").Click();
        Frames(2);
        host.Loop.Screens.Current!.Root.FindDeep("OutboxPopup")!.GetComponent<OutboxViewer>()!.UseLinkButton!.Click();
        Frames(2);
        host.Loop.Screens.Current!.Root.FindDeep("OutboxPopup")!.GetComponent<OutboxViewer>()!.CloseButtonClicked();
        Find<Button>("CheckNowButton").Click();
        var lobby = LobbyManager.lobbyManager!;
        if (!Until(() => lobby.DashboardCanvas!.Active && !lobby.LoginCanvas!.Active, 60 * 20))
        {
            return Fail("no dashboard");
        }
        // Read only now, because the id belongs to the account that has just been registered and
        // signed in.
        var uid = GameState.playerID!;

        // Chips from the shop, so the fee is within reach.
        CreditLedger.Issue(game.Tree.Server, uid, CreditRecord.Purchase + "-pictures", ChipText.CentsOf(20000), CreditRecord.Purchase, 0);
        double? balance = null;
        // The credit id must be the same string that was issued above, or the claim would not
        // refer to that credit.
        CreditService.ClaimCredit(CreditRecord.Purchase + "-pictures", b => balance = b, null);
        TreeValue? created = null;
        Until(() => balance is not null, 60 * 10);
        // If no balance has arrived within 600 frames, the one already held is kept.
        GameState.Balance = balance ?? GameState.Balance;
        ChallengeService.CreateChallenge(new Dictionary<string, object?>
        {
            [F.Uid] = uid,
            [F.OpponentUid] = "house-marlow",
            [F.TableSize] = 6L,
            [F.NumHands] = 20L,
        }, r => created = r, null);
        if (!Until(() => created is not null, 60 * 20))
        {
            return Fail("no challenge");
        }
        var id = created!.Child(F.Data)!.Child(F.ChallengeId)!.Text;
        TreeValue? record = null;
        ChallengeService.FetchChallengeDetails(id, r => record = r);
        Until(() => record is not null, 60 * 10);
        // The keys of the record's hands map are the hand ids; the first of them is the hand that
        // gets played.
        var hands = record!.Child(K.Hands)!.Children.Keys.ToList();
        // The table is started directly from here, so the challenge's static state is filled by
        // hand, and this must be done before LoadChallengeTable is called.
        GameState.challengeID = id;
        GameState.challengeName = created.Child(F.Data)!.Child(F.Name)!.Text;
        GameState.challengeOpponentID = "house-marlow";
        GameState.challengeOpponentDisplayName = "Marlow Vance";
        TreeValue? profile = null;
        BackendPorts.Database!.GetReference("Players/house-marlow").GetValueAsync().Then(t => profile = t.Result.Value);
        Until(() => profile is not null, 60 * 10);
        GameState.challengeOpponentPicURL = profile?.Child("pic_url")?.Text;
        GameState.challengeNumHands = hands.Count;
        GameState.challengeTSize = 6;
        GameState.challengePrize = record.Child(K.Config)!.Child(K.Stakes)!.Long;
        GameState.playedChallengeHands = [];
        // The spread copies the ids, so changes to the unplayed list leave the local one intact.
        // Every hand starts as unplayed.
        GameState.unplayedChallengeHands = [.. hands];
        var paid = false;
        // Comes after the chips were claimed, since the fee is paid from them, and before the
        // table is loaded.
        ChallengeEntryFee.Pay(id, hands.Count, _ => paid = true, null, null);
        Until(() => paid, 60 * 10);
        AppState.appState!.LoadChallengeTable(id, hands[0], 6, "house-marlow");
        // An open scene is not sufficient: the loading holder must be hidden and a hand id present
        // before the table is used.
        if (!Until(() => TableSceneManager.tableSceneManager is { IsOpen: true } t && !t.LoadingHolder.Active && PlayerData.handId is not null, 60 * 60))
        {
            return Fail("no challenge table");
        }
        Frames(30);
        var table = TableSceneManager.tableSceneManager!;
        table.ChallengeInfoButtonClicked();
        Frames(3);
        shots["challenge-info.png"] = host.Screenshot();
        table.ChallengeInfoPopup!.Hide();

        // Checks or calls whenever the action buttons are shown, and otherwise does nothing. Until
        // runs it before each frame, which carries the hand to its result without further input.
        void Play()
        {
            if (TableSceneManager.tableSceneManager?.playerActions is { AreActionButtonsShown: true } actions)
            {
                actions.CheckCallButtonObject.Click();
            }
        }
        // Allows 7200 frames, two minutes at 60 frames per second. Comparing with true makes a
        // missing table manager count as not ready.
        if (!Until(() => TableSceneManager.tableSceneManager?.ResultNotification.Active == true, 60 * 120, Play))
        {
            return Fail("no result banner");
        }
        Frames(20);
        shots["challenge-result-banner.png"] = host.Screenshot();
        // The outcome comes after all 20 hands (minutes in real time): the popup is filled here as the settlement fills it.
        table = TableSceneManager.tableSceneManager!;
        // Hides the banner first so that it does not appear in the popup's pictures.
        table.ResultNotification.Active = false;
        table.OwnChallengeViews!.InitChallengeCompletedPopup("Marlow Vance", true, 20, 6, true, 20000, 14.5, 9.25);
        table.ChallengeCompletedPopup.Active = true;
        Frames(5);
        shots["challenge-outcome.png"] = host.Screenshot();
        // The popup is still active, so this second fill replaces the outcome in place with the
        // waiting state.
        table.OwnChallengeViews.InitChallengeCompletedPopup("Marlow Vance", false, 20, 6, false, 0, 0, 0);
        Frames(5);
        shots["challenge-waiting.png"] = host.Screenshot();
        // Files of the same name in the target folder are overwritten; the folder itself must
        // already exist.
        foreach (var (name, picture) in shots)
        {
            File.WriteAllBytes(Path.Combine(docs, name), ImageCodec.EncodePng(picture));
        }
        Console.WriteLine("challenge pictures saved: " + string.Join(", ", shots.Keys));
        host.Loop.Screens.CloseCurrent();
        AppState.Uninstall();
        return 0;
    }

    private static int Fail(string what)
    {
        Console.Error.WriteLine("challenge pictures: " + what);
        return 1;
    }
}
