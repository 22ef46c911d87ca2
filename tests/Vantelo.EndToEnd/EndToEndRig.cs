/*
 * Builds a complete game in one process for a test: an in-memory tree database, the game server on
 * top of it, and the client on a headless host. The constructor resets the client's static state,
 * starts the server, and only then connects the client and fills in the signed-in user. Tests move
 * time with Frame, Frames, Seconds or Until, and nothing advances between those calls. Because the
 * client's state is static and shared, Dispose must run before another rig is used.
 */
using Vantelo.Protocol.Players;
using Vantelo.Testing.Client;
using Microsoft.Extensions.Logging.Abstractions;
using Vantelo.Backend.TreeDb;
using Vantelo.Client.Backend;
using Vantelo.Client.Platform.Auth;
using Vantelo.Client.InProcess;
using Vantelo.Client.Rewards;
using Vantelo.Client.State;
using Vantelo.Client.Table;
using Vantelo.GameServer.Hosting;
using Vantelo.GameServer.Tables;
using Vantelo.Poker.Deals;
using Vantelo.Protocol.Tree;
using Vantelo.Testing.Backend;
using Vantelo.Testing.Engine;

namespace Vantelo.EndToEnd;

/// <summary>The real client screen on the headless host, the embedded tree database and the real game server, on one clock.</summary>
/// <remarks>Each frame moves the host's virtual clock and the server's fake time by the same amount.</remarks>
public sealed class EndToEndRig : IDisposable
{
    public const string Uid = "e2e-user";

    private bool disposed;

    /// <param name="configure">Changes to the game server's options (a smaller deal pool, say).</param>
    public EndToEndRig(ulong seed = 11, double balance = 5000, Func<GameServerOptions, GameServerOptions>? configure = null)
    {
        // Clears what an earlier test may have left in the client's statics, before anything below
        // writes to them.
        ResetStatics();
        var options = new GameServerOptions
        {
            Tables = new TableOptions(),
            DealRandom = new SeededRandomSource(seed),
            BotSeed = seed,
        };
        // The configure function receives the seeded defaults and returns the options to use, so
        // it can change one value and keep the seeds for deals and bots.
        Server = new NlhGameServer(new TreeDbGameTree(Db.Server), Db.Time, NullLogger.Instance, configure?.Invoke(options) ?? options);
        Server.StartAsync().GetAwaiter().GetResult();
        Client = new InProcessDatabase(Db.Database, Host.Loop.MainThread, InProcessExecution.Inline);
        Client.SetIdentity(TreeIdentity.User(Uid));
        BackendPorts.Database = Client;
        BackendData.BackendIsInitialized = true;
        TableSceneManager.Clock = Db.Time;
        LeaderboardService.CurrentUser = () => new AuthUserInfo(Uid, "Erin", "erin@example.org", false, true, "password", [], null);
        GameState.playerID = Uid;
        GameState.displayName = "Erin";
        GameState.nickname = "erin";
        GameState.Balance = balance;
        // Stored as text and equal to the client's copy, so both sides start from the same
        // balance.
        Db.Server.Set(BalancePath, TreeValue.Of(BalanceService.ToText(balance)));
        // The public profile registration wrote, as for every account: the table shows the player from it.
        Db.Server.Set(PlayerPaths.Players + "/" + Uid, TreeValue.Map(("nick", TreeValue.Of(GameState.nickname)), ("display", TreeValue.Of(GameState.displayName))));
        Host.TrackLeaks("client database listeners", () => Client.ListenerCount);
        App = AppState.Install(Host.Loop);
        TableEntry.RegisterTableScreen(Host.Loop);
    }

    public HeadlessHost Host { get; } = new(framesPerSecond: 30);

    public TreeDbHarness Db { get; } = TreeDbHarness.InMemory();

    public NlhGameServer Server { get; }

    public InProcessDatabase Client { get; }

    public AppState App { get; }

    public static string BalancePath => PlayerPaths.PlayersData + "/" + Uid + "/Balance";

    /// <summary>
    /// A missing or unreadable balance becomes NaN, so comparing it with a real amount fails
    /// instead of passing for zero.
    /// </summary>
    public double StoredBalance => BalanceService.Parse(Db.Server.Get(BalancePath)?.Text) ?? double.NaN;

    public TableSceneManager? Table => TableSceneManager.tableSceneManager;

    /// <summary>One frame of the client, then the same time for the server.</summary>
    public void Frame()
    {
        Host.RunFrames(1);
        Db.Time.Advance(TimeSpan.FromTicks(Host.FrameTicks));
    }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            Frame();
        }
    }

    /// <summary>
    /// Rounds up to whole frames at 30 per second: 0.05 s is 1.5 frames and runs 2.
    /// </summary>
    public void Seconds(double seconds) => Frames((int)Math.Ceiling(seconds * 30));

    public void Until(Func<bool> done, double maxSeconds, string because)
    {
        // A limit of 2 s gives 60 frames. The condition is tested before each frame and once more
        // after the last, so even a limit of zero tests it.
        var frames = (int)(maxSeconds * 30);
        for (var i = 0; i < frames && !done(); i++)
        {
            Frame();
        }
        if (!done())
        {
            throw new TimeoutException($"Not done after {maxSeconds} s of virtual time: {because}");
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        try
        {
            // The screen is closed while the loop still runs, and the frames after it let the
            // closing finish before the app state and the host go.
            Host.Loop.Screens.CloseCurrent();
            Frames(2);
            AppState.Uninstall();
            Frames(1);
            Host.Dispose();
        }
        finally
        {
            // Runs even if closing the client throws. The server and the client go before the
            // database they use, and the statics are reset last.
            Server.Dispose();
            Client.Dispose();
            Db.Dispose();
            ResetStatics();
        }
    }

    public static void ResetStatics() => ClientStatics.Reset();
}
