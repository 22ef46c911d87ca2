using Vantelo.Protocol.Players;
using Vantelo.Testing.Client;
using Vantelo.Backend.Chips;
using Vantelo.Backend.TreeDb;
using Vantelo.Client.Backend;
using Vantelo.Client.Platform.Auth;
using Vantelo.Client.InProcess;
using Vantelo.Client.Rewards;
using Vantelo.Client.State;
using Vantelo.Client.Table;
using Vantelo.Client.TableView;
using Vantelo.Protocol.Chips;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;
using Vantelo.Testing.Backend;
using Vantelo.Testing.Engine;

namespace Vantelo.Client.Tests.Table;

/// <summary>The client's table code on the headless host against the real in-process tree database; the test plays the server by writing into the tree.</summary>
/// <remarks>Every process-wide holder and service is reset on the way in and out; teardown fails on listeners, routines or screens left behind.</remarks>
internal sealed class LiveTableRig : IDisposable
{
    public const string Uid = "u1";
    public const string TableId = "t1";

    private long nextIndex = 1;

    public LiveTableRig(double balance = 5000, string displayName = "Alice", bool guest = false)
    {
        ResetStatics();
        Client = new InProcessDatabase(Db.Database, Host.Loop.MainThread, InProcessExecution.Inline);
        Client.SetIdentity(TreeIdentity.User(Uid));
        BackendPorts.Database = Client;
        BackendData.BackendIsInitialized = true;
        TableSceneManager.Clock = Db.Time;
        Gameplay.RandomBelow = _ => 7;
        LeaderboardService.CurrentUser = () => new AuthUserInfo(Uid, displayName, null, guest, false, "password", [], null);
        GameState.playerID = Uid;
        GameState.displayName = displayName;
        GameState.nickname = "nk" + displayName;
        GameState.Balance = balance;
        Server.Set(BalancePath, TreeValue.Of(BalanceService.ToText(balance)));
        // The public profile registration wrote: chat goes out under its display name.
        Server.Set(PlayerPaths.Players + "/" + Uid, TreeValue.Map(("nick", TreeValue.Of(GameState.nickname)), ("display", TreeValue.Of(displayName))));
        Host.TrackLeaks("client database listeners", () => Client.ListenerCount);
        App = AppState.Install(Host.Loop);
        TableEntry.RegisterTableScreen(Host.Loop);
    }

    public HeadlessHost Host { get; } = new();

    public TreeDbHarness Db { get; } = TreeDbHarness.InMemory();

    public TreeSession Server => Db.Server;

    public InProcessDatabase Client { get; }

    public AppState App { get; }

    public static string BalancePath => PlayerPaths.PlayersData + "/" + Uid + "/Balance";

    public string Branch => GameState.ActivePlayersBranch!;

    public TableSceneManager Table => TableSceneManager.tableSceneManager ?? throw new InvalidOperationException("No table screen.");

    public PlayerActions Actions => Table.playerActions!;

    public DisplayManager Display => Table.displayManager!;

    public Gameplay Gameplay => Table.gameplay!;

    public ChatPopup Chat => Table.chatPopup!;

    /// <summary>The stored balance as a number.</summary>
    public double StoredBalance => BalanceService.Parse(Server.Get(BalancePath)?.Text) ?? double.NaN;

    /// <summary>Opens the NLH table screen of <paramref name="size"/> seats through the router.</summary>
    public void OpenNlh(int size = 6)
    {
        App.LoadNLHTable(size);
        Host.RunUntil(() => TableSceneManager.tableSceneManager is { IsOpen: true }, TimeSpan.FromSeconds(2), "the table screen to open");
        Host.RunFrames(2);
    }

    /// <summary>The server seats the user: the record under ActivePlayers with table and seat.</summary>
    /// <remarks>Like the real server, the seat's "joining" is written first, so the hands that follow are the user's.</remarks>
    public void Seat(string seat = "s2", bool announce = true)
    {
        if (announce)
        {
            Game(new JoiningMessage(seat, new PlayerRecord(GameState.displayName ?? "", Uid)));
        }
        Server.Set(TablePaths.ActivePlayer(Branch, Uid), new SeatAssignment(TableId, seat).ToTree());
        Host.RunFrames(2);
    }

    /// <summary>Appends a game-stream message with the next "index"; returns that index.</summary>
    public long Game(GameMessage message)
    {
        var index = nextIndex++;
        Server.Push(TablePaths.GamePlayOf(Branch, TableId), new GameStreamEntry(message, index, null).ToTree());
        return index;
    }

    /// <summary>Appends a seat-stream message for the user; a score is first awarded, as the game server does before sending it.</summary>
    public void SeatMessage(SeatMessage message)
    {
        if (message is ScoresMessage scores)
        {
            AwardScore(scores.Score);
        }
        Server.Push(TablePaths.SeatStream(Branch, TableId, Uid), message.ToTree());
    }

    /// <summary>Adds a score to the user's award on every leaderboard, which backs what his client may add to his entries.</summary>
    public void AwardScore(double score)
    {
        foreach (var board in ScoreAward.Boards)
        {
            var path = ScoreAward.PathOf(board, Uid);
            Server.Set(path, (ScoreAward.FromTree(Server.Get(path)) ?? new ScoreAward(0, 0)).Add(score).ToTree());
        }
    }

    /// <summary>Issues the user the server's credit for a win of <paramref name="chips"/>, as the game server does before "gameover"; returns its id.</summary>
    public string IssueWinCredit(double chips, string id = "hand-t1-1-s2")
    {
        CreditLedger.Issue(Server, Uid, id, ChipText.CentsOf(chips), CreditRecord.HandWin, 0);
        return id;
    }

    /// <summary>The user's posted actions, oldest first.</summary>
    public IReadOnlyList<UserActionMessage> Posted()
    {
        var all = Server.Get(TablePaths.UserActions(Branch, TableId, Uid));
        return all is null ? [] : all.Children.Values.Select(v => UserActionMessage.FromTree(v)!).ToList();
    }

    /// <summary>A "startgame" at 6 seats with the dealer at s1, blinds s2 (10) and s3 (20), stacks of 1000.</summary>
    public static StartGameMessage StartGame(string handId = "h1", string small = "s2", string big = "s3") =>
        new(1000, "s1", handId, new BlindPost(small, 10, 990), new BlindPost(big, 20, 980));

    public void Run(double seconds) => Host.Advance(seconds);

    /// <summary>Moves the wall clock shared with the backend as well as the frame clock.</summary>
    public void AdvanceBoth(TimeSpan by)
    {
        Db.Time.Advance(by);
        Host.Advance(by);
    }

    public bool LogHas(string text) => Host.Logs.Entries.Any(e => e.Text == text);

    public int LogCount(string text) => Host.Logs.Entries.Count(e => e.Text == text);

    private bool disposed;

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        EmbeddedRigTeardown.Close(Host, Client, Db);
    }

    public static void ResetStatics() => ClientStatics.Reset();
}
