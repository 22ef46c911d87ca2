using Vantelo.Client.Tests.Table;
using Vantelo.Backend.TreeDb;
using Vantelo.Client.Backend;
using Vantelo.Client.InProcess;
using Vantelo.Client.Replay;
using Vantelo.Client.State;
using Vantelo.Client.Table;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;
using Vantelo.Testing.Backend;
using Vantelo.Testing.Client;
using Vantelo.Testing.Engine;

namespace Vantelo.Client.Tests.Replay;

/// <summary>The replay screens on the headless host against the real in-process tree database, opened through the router.</summary>
/// <remarks>Every process-wide holder is reset on the way in and out; teardown fails on listeners, routines or screens left behind.</remarks>
internal sealed class ReplayRig : IDisposable
{
    public const string Uid = "u1";

    private bool disposed;

    public ReplayRig()
    {
        ClientStatics.Reset();
        Client = new InProcessDatabase(Db.Database, Host.Loop.MainThread, InProcessExecution.Inline);
        Client.SetIdentity(TreeIdentity.User(Uid));
        BackendPorts.Database = Client;
        BackendData.BackendIsInitialized = true;
        Gameplay.RandomBelow = _ => 7;
        GameState.playerID = Uid;
        Host.TrackLeaks("client database listeners", () => Client.ListenerCount);
        App = AppState.Install(Host.Loop);
        ReplayScreens.Register(Host.Loop);
    }

    public HeadlessHost Host { get; } = new();

    public TreeDbHarness Db { get; } = TreeDbHarness.InMemory();

    public TreeSession Server => Db.Server;

    public InProcessDatabase Client { get; }

    public AppState App { get; }

    public ReviewSceneManager Review => Host.CurrentScreen?.Root.GetComponent<ReviewSceneManager>() ?? throw new InvalidOperationException("No review screen.");

    public CompareSceneManager Compare => Host.CurrentScreen?.Root.GetComponent<CompareSceneManager>() ?? throw new InvalidOperationException("No compare screen.");

    public ReplayControls Controls => Host.CurrentScreen?.Root.GetComponent<ReplayControls>() ?? throw new InvalidOperationException("No replay screen.");

    /// <summary>Stores a regular hand and notes that <paramref name="players"/> finished its deal, as the server does.</summary>
    public void StoreNlh(string txn, string handId, StoredHandBuilder hand, params (string Uid, string Seat, HoleCards Hole)[] players)
    {
        Server.Set(TablePaths.NlhHand(txn), hand.NlhRecord(handId, players));
        foreach (var (uid, seat, _) in players)
        {
            Server.Set(TablePaths.FinishedDeal(uid, handId), TreeValue.Of(seat));
        }
    }

    /// <summary>Stores a play of a pro hand by <paramref name="uid"/>; the user counts as having finished it.</summary>
    public void StorePro(string handId, string uid, string seat, StoredHandBuilder hand, HoleCards hole)
    {
        Server.Set($"ChalProHands/{handId}/{uid}", hand.ProRecord(seat, hole));
        Server.Set(TablePaths.FinishedDeal(Uid, handId), TreeValue.Of(seat));
    }

    /// <summary>Opens the review of a stored regular hand the way a statistics list does, and waits for its play button.</summary>
    public VideoPlayer OpenNlhReview(string txn, GameState.ReviewType type = GameState.ReviewType.VANTELO_STATS_BEST_WINS, long tableSize = 6)
    {
        App.LoadReviewHandScene(type, null, txn, tableSize.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Host.RunUntil(() => Host.CurrentScreen?.Name == ReviewScreen.ScreenName, TimeSpan.FromSeconds(2), "the review screen to open");
        Host.RunFrames(2);
        return Review.Player;
    }

    public bool LogHas(string text) => Host.Logs.Entries.Any(e => e.Text == text);

    public int LogCount(string text) => Host.Logs.Entries.Count(e => e.Text == text);

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        EmbeddedRigTeardown.Close(Host, Client, Db);
    }
}
