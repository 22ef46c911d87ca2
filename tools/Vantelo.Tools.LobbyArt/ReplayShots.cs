/*
 * Continues from the user's open table through leaving, replaying and comparing hands, and adds
 * the pictures to the caller's dictionary. Take is one long script whose steps depend on the
 * screen the step before left open. Run pumps frames until a condition holds, and Screen looks up
 * a component on the current screen through the host that Run last stored. The rival has no
 * window: his session's listeners answer the server while Run pumps the user's frames. Index and
 * Shared read the hand records from the server's tree to find the deal both have played.
 */
using Vantelo.App;
using Vantelo.Backend.TreeDb;
using Vantelo.Client.Lobby;
using Vantelo.Client.Replay;
using Vantelo.Client.State;
using Vantelo.Client.Table;
using Vantelo.Engine.Desktop.Hosting;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Ui;
using Vantelo.GameServer.Hosting;
using Vantelo.Poker.Deals;
using Vantelo.Protocol.Challenges;
using Vantelo.Protocol.Hands;
using Vantelo.Protocol.Players;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;

namespace Vantelo.Tools.LobbyArt;

/// <summary>Pictures of the hand list, the review screen and a compare, taken in the real window after the first table hand.</summary>
/// <remarks>
/// The user finishes his hand and leaves; a second person (a session of the embedded database that checks or calls)
/// then plays the same deal in the same seat at a table of his own, which a pool of one deal makes sure of. The user
/// opens his top hands, replays one, and compares it with the other person's play.
/// </remarks>
internal static class ReplayShots
{
    /// <summary>
    /// Used both to open the rival's session and to look up his hands, so the two must stay the
    /// same.
    /// </summary>
    private const string RivalId = "replay-rival";
    /// <summary>
    /// The rival's seat, message and action paths are all built from this branch.
    /// </summary>
    private const string Branch = "Tables6P";

    /// <summary>Set VANTELO_REPLAY=1 to take these pictures too.</summary>
    public static bool Enabled => Environment.GetEnvironmentVariable("VANTELO_REPLAY") == "1";

    /// <summary>One deal in the pool, dealt again to whoever has not met it: the second person meets the user's deal.</summary>
    public static GameServerOptions OneDealPool(GameServerOptions options) => options with { DealPool = new DealPoolOptions { Size = 1, FreshShare = 0 } };

    public static void Take(DesktopHost host, EmbeddedGame game, Dictionary<string, Image> shots)
    {
        var uid = GameState.playerID!;
        // Plays on by checking or calling until the server lists a finished hand, for at most 120
        // × 60 = 7200 frames.
        Run(host, () => Index(game, uid).Count >= 1, 120, PressCall);
        // Leaves the table only once the end-of-hand routine is over. A missing table also counts
        // as over, through the null-conditional chain.
        Run(host, () => TableSceneManager.tableSceneManager?.gameplay?.EndOfHandRoutine is null, 10, null);
        var table = TableSceneManager.tableSceneManager!;
        table.BackButtonClicked();
        table.LeaveTableYesButtonClicked();
        Run(host, () => LobbyManager.lobbyManager is { IsOpen: true } l && l.DashboardCanvas!.Active, 10, null);
        // A snapshot taken after leaving; the shared deal, the row to open and the scores for the
        // compare all come from it.
        var mine = Index(game, uid);

        using (var rival = new Rival(game.Tree, RivalId, "Rita Rival"))
        {
            rival.SitDown();
            // No action per frame is passed, because the rival plays from his own listeners. He
            // leaves as soon as one of his hands matches, and before his session is disposed,
            // since leaving writes through it.
            Run(host, () => Shared(game, mine).Any(), 240, null);
            rival.Leave();
        }
        // A condition that is always false turns Run into a plain pause, here of 60 frames.
        Run(host, () => false, 1, null);

        var lobby = LobbyManager.lobbyManager!;
        lobby.dashboardManager!.BottomPanel!.ProfileButtonPressed();
        Run(host, () => false, 0.2, null);
        ((Button)lobby.DashboardCanvas!.FindDeep("YourTopHandsButton")!).Click();
        var list = lobby.ReviewHandsList!;
        Run(host, () => list.Rows.Count > 0, 5, null);
        Run(host, () => false, 0.3, null);
        shots["replay-top-hands.png"] = host.Screenshot();

        // First throws if the wait above ended without a shared hand. The ID is certain to be in
        // the user's snapshot, because Shared keeps only hands found there.
        var (handId, theirs) = Shared(game, mine).First();
        list.Rows.Single(r => r.txn_id == mine[handId].TxnId).Button!.Click();
        Run(host, () => Screen<ReviewSceneManager>() is { Player.IsReady: true }, 10, null);
        var review = Screen<ReviewSceneManager>()!;
        review.Player.StartButton();
        // Waits for board cards to be out. "gameover" is included so that a hand which ended
        // before the flop does not use up the full 90 seconds.
        Run(host, () => GameState.round is "flop" or "turn" or "river" or "gameover", 90, null);
        Run(host, () => false, 1.5, null);
        review.Player.StartButton();
        Run(host, () => false, 0.4, null);
        shots["replay-review.png"] = host.Screenshot();

        // The compare takes its input from these static fields, so they are filled before the
        // scene is loaded: the user's hand first, the rival's second.
        GameState.vanteloStatsTxnId1 = mine[handId].TxnId;
        GameState.vanteloStatsTxnId2 = theirs.TxnId;
        GameState.challengeHandUserScore = mine[handId].Score;
        GameState.challengeHandOpponentScore = theirs.Score;
        GameState.challengeHandOpponentCompleted = true;
        AppState.appState!.LoadCompareHandScene(GameState.CompareType.VANTELO_STATS_BEST_WINS, null, null, "6");
        // Both sides must be ready before the shared controls start them.
        Run(host, () => Screen<CompareSceneManager>() is { Player1.IsReady: true, Player2.IsReady: true }, 10, null);
        var compare = Screen<CompareSceneManager>()!;
        var controls = host.Loop.Screens.Current!.Root.GetComponent<ReplayControls>()!;
        controls.SetSpeed(2);
        controls.PlayPause();
        Run(host, () => GameState.round is "flop" or "turn" or "river" or "gameover", 90, null);
        Run(host, () => false, 2, null);
        controls.PlayPause();
        Run(host, () => false, 0.4, null);
        shots["replay-compare.png"] = host.Screenshot();

        // A practice hand: its review on the practice table, and a compare with a challenger who has not played it.
        AppState.appState.LoadBecomeProTable(6);
        string? practice = null;
        // The condition also stores its result: the first practice hand's ID goes into the
        // variable as soon as the server has one. If time runs out it stays null.
        Run(host, () => (practice = game.Tree.Server.Get(ChallengePaths.PlayerProHands(uid))?.Children.Keys.FirstOrDefault()) is not null, 120, PressCall);
        Run(host, () => TableSceneManager.tableSceneManager?.gameplay?.EndOfHandRoutine is null, 10, null);
        TableSceneManager.tableSceneManager!.BackButtonClicked();
        TableSceneManager.tableSceneManager!.LeaveTableYesButtonClicked();
        Run(host, () => LobbyManager.lobbyManager is { IsOpen: true } l && l.lobbyUIManager!.BecomePro!.ActiveInHierarchy, 10, null);
        LobbyManager.lobbyManager!.lobbyUIManager!.BecomePro!.GetComponent<Vantelo.Client.Challenges.Screens.BecomePro>()!.ReviewHandsButtonClicked();
        var practiceList = LobbyManager.lobbyManager.ReviewHandsList!;
        Run(host, () => practiceList.Rows.Count > 0, 5, null);
        practiceList.Rows[0].Button!.Click();
        Run(host, () => Screen<ReviewSceneManager>() is { Player.IsReady: true }, 10, null);
        var practiceReview = Screen<ReviewSceneManager>()!;
        practiceReview.Player.StartButton();
        // A fixed six seconds of replay, 360 frames, instead of a wait for a certain round.
        Run(host, () => false, 6, null);
        practiceReview.Player.StartButton();
        Run(host, () => false, 0.4, null);
        shots["replay-practice.png"] = host.Screenshot();

        GameState.challengeHandUserScore = -20;
        // Replaces the true left by the earlier compare, so that this one shows an opponent who
        // has not finished.
        GameState.challengeHandOpponentCompleted = false;
        AppState.appState.LoadCompareHandScene(GameState.CompareType.FROM_CHALLENGE_DETAILS, practice, "nobody-yet", null);
        // Waits for the first player only, since the challenger has no hand to load.
        Run(host, () => Screen<CompareSceneManager>() is { Player1.IsReady: true }, 10, null);
        Run(host, () => false, 0.5, null);
        shots["replay-not-played.png"] = host.Screenshot();
    }

    /// <summary>
    /// Set by Run, so Screen returns null until Run has been called once.
    /// </summary>
    private static DesktopHost? current;

    /// <summary>
    /// Gives null when there is no current screen or its root lacks the component, which lets the
    /// waits poll it while one screen replaces another.
    /// </summary>
    private static T? Screen<T>()
        where T : class => current?.Loop.Screens.Current?.Root.GetComponent<T>();

    /// <summary>
    /// Does nothing while the action buttons are hidden, so Run can invoke it after every frame and
    /// it acts only on the user's turn.
    /// </summary>
    private static void PressCall()
    {
        if (TableSceneManager.tableSceneManager?.playerActions is { AreActionButtonsShown: true } actions)
        {
            actions.CheckCallButtonObject.Click();
        }
    }

    /// <summary>Runs frames until <paramref name="done"/> or <paramref name="seconds"/> of frames at 60 a second have passed.</summary>
    private static void Run(DesktopHost host, Func<bool> done, double seconds, Action? each)
    {
        current = host;
        // The condition is tested before each frame and the action follows the frame, so 1.5
        // seconds gives at most 90 of both. Running out of time is not an error: control returns
        // as if the condition held, and the caller's next step meets whatever state there is.
        for (var i = 0; i < seconds * 60 && !done(); i++)
        {
            host.RunFrame();
            each?.Invoke();
        }
    }

    /// <summary>
    /// Reads the tree afresh on each call. A player without hands gives an empty dictionary, and
    /// records that cannot be read as an entry are left out.
    /// </summary>
    private static Dictionary<string, HandIndexEntry> Index(EmbeddedGame game, string uid) =>
        (game.Tree.Server.Get(PlayerPaths.Hands(uid))?.Children ?? System.Collections.Immutable.ImmutableSortedDictionary<string, TreeValue>.Empty)
            .Select(c => (c.Key, Entry: HandIndexEntry.FromTree(c.Value)))
            .Where(c => c.Entry is not null)
            .ToDictionary(c => c.Key, c => c.Entry!, StringComparer.Ordinal);

    /// <summary>
    /// A deal is shared only when hand ID and seat both match: if the user played a hand in seat 3
    /// and the rival had the same hand in seat 5, it is dropped. The entry returned is the rival's;
    /// the user's is looked up by the ID.
    /// </summary>
    private static IEnumerable<(string HandId, HandIndexEntry Theirs)> Shared(EmbeddedGame game, Dictionary<string, HandIndexEntry> mine) =>
        Index(game, RivalId).Where(e => mine.TryGetValue(e.Key, out var m) && m.Seat == e.Value.Seat).Select(e => (e.Key, e.Value));

    /// <summary>The second person: asks for a seat through his own session and checks or calls every turn.</summary>
    private sealed class Rival : IDisposable
    {
        private readonly TreeSession session;
        private readonly List<IDisposable> listeners = [];
        private readonly string uid;
        private readonly string display;
        /// <summary>
        /// Null until the rival is seated, then kept for good, even after Leave; one instance
        /// therefore plays at one table only.
        /// </summary>
        private string? tableId;

        /// <summary>
        /// The balance is written through the server side and the names through the rival's own
        /// session, both before SitDown puts him in the queue.
        /// </summary>
        public Rival(TreeDatabase tree, string uid, string display)
        {
            this.uid = uid;
            this.display = display;
            session = tree.OpenSession(TreeIdentity.User(uid));
            tree.Server.Set(PlayerPaths.PlayersData + "/" + uid + "/Balance", TreeValue.Of("5000"));
            session.Update(PlayerPaths.Players + "/" + uid, [new("nick", TreeValue.Of("rita")), new("display", TreeValue.Of(display))]);
        }

        public void SitDown()
        {
            var entry = new WaitingQueueEntry(6, "rita", display, false, null).ToTree();
            // Update takes child values, so the entry is split into its fields rather than written
            // as one node.
            session.Update(TablePaths.Queue(uid), entry.Children.Select(c => new KeyValuePair<string, TreeValue?>(c.Key, c.Value)));
            listeners.Add(session.ListenValue(TablePaths.ActivePlayer(Branch, uid), OnSeat));
        }

        public void Leave() => session.Remove(TablePaths.ActivePlayer(Branch, uid));

        private void OnSeat(TreeValue? record)
        {
            // Ignores an empty record, as after Leave, and one without a seat. A later record is
            // ignored too, so a second stream listener cannot answer the same turn twice.
            if (SeatAssignment.FromTree(record) is not { Seat: not null } seat || tableId is not null)
            {
                return;
            }
            // Set before the stream is listened to, because OnSeatMessage drops messages while it
            // is null.
            tableId = seat.Table;
            listeners.Add(session.ListenChildAdded(TablePaths.SeatStream(Branch, tableId, uid), null, c => OnSeatMessage(c.Value)));
        }

        private void OnSeatMessage(TreeValue message)
        {
            // Only a message that asks for the next action gets an answer; other seat messages are
            // passed over.
            if (SeatMessage.FromTree(message) is not NextMessage next || tableId is null)
            {
                return;
            }
            // An offer of all-in is taken as such, one whose text starts with "check" becomes a
            // check, and the rest become calls, so he does not raise. The reference goes back with
            // the answer to tie it to the turn that asked.
            var action = next.Action == PossibleActions.AllIn ? ActionNames.AllIn : next.Action.StartsWith("check", StringComparison.Ordinal) ? ActionNames.Check : ActionNames.Call;
            session.Push(TablePaths.UserActions(Branch, tableId, uid), new UserActionMessage(action, Reference: next.Reference).ToTree());
        }

        public void Dispose()
        {
            // The listeners go before the session they were opened on; the list is empty if
            // SitDown was not called.
            foreach (var listener in listeners)
            {
                listener.Dispose();
            }
            session.Dispose();
        }
    }
}
