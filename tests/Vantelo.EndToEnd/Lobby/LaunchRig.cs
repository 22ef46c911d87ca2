/*
 * Builds the client, the account, file and social services, the database and the game server in
 * one process and moves them forward together. The constructor wires everything and starts the
 * server; Launch then starts the client, and Frame or Until makes time pass. Client adapters share
 * the host's main-thread queue, and the services that take a clock use the database harness's.
 * Since the client keeps state in statics, the constructor and Dispose both reset them, so two
 * rigs must not be alive at once.
 */
using Microsoft.Extensions.Logging.Abstractions;
using Vantelo.Backend.Auth;
using Vantelo.Backend.Functions;
using Vantelo.Backend.Auth.Mail;
using Vantelo.Backend.Auth.Storage;
using Vantelo.Backend.Files;
using Vantelo.Backend.Social;
using Vantelo.Client.Accounts;
using Vantelo.Client.Lobby;
using Vantelo.Client.Platform.Auth;
using Vantelo.Client.Platform.Database;
using Vantelo.Client.InProcess;
using Vantelo.Client.Platform.Social;
using Vantelo.Client.Startup;
using Vantelo.GameServer.Hosting;
using Vantelo.GameServer.Tables;
using Vantelo.Poker.Deals;
using Vantelo.Testing.Backend;
using Vantelo.Testing.Engine;

namespace Vantelo.EndToEnd.Lobby;

/// <summary>The whole game from launch: the real client start on the headless host, embedded accounts, files, social network, tree database and game server, on one clock.</summary>
public sealed class LaunchRig : IDisposable
{
    /// <summary>
    /// Sets the host's frame rate and also turns seconds into frames in Until, so the two cannot
    /// drift apart.
    /// </summary>
    public const int Fps = 30;

    private readonly TempDirectory directory = new("vantelo-launch");

    /// <param name="app">Wraps the embedded backend's readiness, for example to stand for a server that is down.</param>
    public LaunchRig(ulong seed = 5, Func<IBackendApp, IBackendApp>? app = null)
    {
        // The resets come first, before any part is built, so that state left by an earlier test
        // cannot reach this client.
        EndToEndRig.ResetStatics();
        AccountPorts.Reset();
        ProfileService.profilePictureCache.Clear();
        LobbyManager.lobbyManager = null;
        // Host, Db and Functions have property initialisers, which run before the constructor
        // body, so they can be used here.
        var social = new LocalSocialNetwork(Db.Time, Path.Combine(directory.Path, LocalSocialNetwork.FileName), PasswordHashOptions.Fast);
        Accounts = SqliteAccountStore.OpenInMemory();
        var outbox = Path.Combine(directory.Path, OutboxMailSender.FolderName);
        var auth = new AuthService(Accounts, new OutboxMailSender(outbox, Db.Time), social, Db.Time, new AuthOptions { PasswordHashing = PasswordHashOptions.Fast });
        AuthService = auth;
        // Cards, pro hands and bots are seeded from the one argument, so a run can be repeated.
        // Seed 5 gives 5 for deals and bots and 6 for pro hands.
        Server = new NlhGameServer(new TreeDbGameTree(Db.Server), Db.Time, NullLogger.Instance, new GameServerOptions
        {
            Tables = new TableOptions(),
            DealRandom = new SeededRandomSource(seed),
            ProHandRandom = new SeededRandomSource(seed + 1),
            BotSeed = seed,
            IsGuest = auth.IsGuest,
        });
        // A constructor cannot await, so it blocks until the server has started; no client can run
        // before that.
        Server.StartAsync().GetAwaiter().GetResult();
        Server.Challenges.RegisterIn(Functions);
        var files = new FileStore(Path.Combine(directory.Path, FileStore.FolderName));
        var queue = Host.Loop.MainThread;
        Database = new InProcessDatabase(Db.Database, queue, InProcessExecution.Inline);
        // Created after the database because it is given SetIdentity, through which a sign-in
        // tells the database who is acting.
        Auth = new InProcessAuthClient(auth, queue, new MemorySessionTokenStore(), Database.SetIdentity, InProcessExecution.Inline);
        var chooser = new FixedSocialChooser();
        IBackendApp backendApp = new InProcessBackendApp(Database, queue);
        // The file and function clients get a lambda instead of a value, so they see whoever is
        // signed in at the time and not the empty state at construction.
        Ports = new ClientPorts(
            app is null ? backendApp : app(backendApp),
            Auth,
            new InProcessSocialClient(social, new MachineSocialSecrets(), queue, new MemorySessionTokenStore(), chooser, chooser, InProcessExecution.Inline),
            new InProcessFileStoreClient(files, () => Auth.Identity, queue, InProcessExecution.Inline),
            null,
            outbox,
            Db.Time)
        {
            Functions = new InProcessFunctionsClient(Functions, () => Auth.Identity, queue, InProcessExecution.Inline),
        };
    }

    public HeadlessHost Host { get; } = new(framesPerSecond: Fps);

    public TreeDbHarness Db { get; } = TreeDbHarness.InMemory();

    public NlhGameServer Server { get; }

    public SqliteAccountStore Accounts { get; }

    public AuthService AuthService { get; }

    /// <summary>The server functions (`createChallenge`, `searchByNick`), called by the client and by the tests for other players.</summary>
    public FunctionRegistry Functions { get; } = new();

    public InProcessDatabase Database { get; }

    public InProcessAuthClient Auth { get; }

    public ClientPorts Ports { get; }

    public void Launch() => ClientStart.Run(Host.Loop, Ports);

    /// <summary>One frame of the client, then the same time for the server.</summary>
    public void Frame()
    {
        // The client's frame runs first, then the shared clock moves by exactly that frame's
        // length, which keeps both sides in step.
        Host.RunFrames(1);
        Db.Time.Advance(TimeSpan.FromTicks(Host.FrameTicks));
    }

    public void Until(Func<bool> done, double maxSeconds, string because, Action? eachFrame = null)
    {
        // The product is cut to whole frames: 5 seconds are 150 frames, 0.5 seconds are 15.
        var frames = (int)(maxSeconds * Fps);
        for (var i = 0; i < frames && !done(); i++)
        {
            eachFrame?.Invoke();
            Frame();
        }
        // Asks once more, so a condition met by the very last frame still counts. A condition must
        // therefore bear being evaluated again after it has returned true.
        if (!done())
        {
            throw new TimeoutException($"Not done after {maxSeconds} s of virtual time: {because}");
        }
    }

    public void Dispose()
    {
        // The client is closed first and given frames to finish while the server and database
        // still exist. The finally block releases those even if closing throws: the server before
        // the database it works on, the temporary directory after the stores that use it.
        try
        {
            Host.Loop.Screens.CloseCurrent();
            Host.RunFrames(2);
            Client.State.AppState.Uninstall();
            Host.RunFrames(1);
            Host.Dispose();
        }
        finally
        {
            Server.Dispose();
            Database.Dispose();
            Accounts.Dispose();
            Db.Dispose();
            directory.Dispose();
            EndToEndRig.ResetStatics();
            AccountPorts.Reset();
            LobbyManager.lobbyManager = null;
        }
    }
}
