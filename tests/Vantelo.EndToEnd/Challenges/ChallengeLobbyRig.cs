/*
 * Builds a whole game in one process: account service, tree database, server functions, game
 * server and client, joined by in-process ports instead of a network. The constructor wires the
 * parts, SignIn starts the client and brings it to the dashboard, and the other helpers send input
 * or run frames. Time is virtual: Frame runs one host frame and then moves the clock that the
 * services share, so nothing advances unless a test asks for it. The client keeps its state in
 * static members, which the constructor and Dispose both reset; two rigs alive at once would
 * therefore disturb each other.
 */
using Microsoft.Extensions.Logging.Abstractions;
using Vantelo.Backend.Auth;
using Vantelo.Backend.Auth.Mail;
using Vantelo.Backend.Auth.Storage;
using Vantelo.Backend.Files;
using Vantelo.Backend.Functions;
using Vantelo.Backend.Social;
using Vantelo.Client.Accounts;
using Vantelo.Client.Backend;
using Vantelo.Client.Challenges.Screens;
using Vantelo.Client.InProcess;
using Vantelo.Client.Lobby;
using Vantelo.Client.Platform.Auth;
using Vantelo.Client.Platform.Social;
using Vantelo.Client.Startup;
using Vantelo.Client.State;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Input;
using Vantelo.Engine.Ui;
using Vantelo.GameServer.Hosting;
using Vantelo.GameServer.Tables;
using Vantelo.Poker.Deals;
using Vantelo.Protocol.Players;
using Vantelo.Protocol.Tree;
using Vantelo.Testing.Backend;
using Vantelo.Testing.Engine;

namespace Vantelo.EndToEnd.Challenges;

/// <summary>The real game from launch to the lobby's challenge panels: embedded accounts, tree database, functions and game server with its house pros, on one clock.</summary>
public sealed class ChallengeLobbyRig : IDisposable
{
    /// <summary>
    /// Also the scale of Until: 3 seconds are 90 frames.
    /// </summary>
    public const int Fps = 30;
    public const string Password = "correct-horse";

    /// <summary>
    /// Holds the social network's file, the mail outbox and the file store. Accounts stay in
    /// memory.
    /// </summary>
    private readonly TempDirectory directory = new("vantelo-challenges");

    /// <summary>
    /// The seed fixes the deals, the pros' hands (seed + 1) and the bots, so a run with the same
    /// seed draws the same random numbers.
    /// </summary>
    public ChallengeLobbyRig(ulong seed = 7)
    {
        // Static state left by an earlier test must go before anything is built on it. Host, Db
        // and Functions already exist here, since property initialisers run before the
        // constructor's body.
        EndToEndRig.ResetStatics();
        AccountPorts.Reset();
        ProfileService.profilePictureCache.Clear();
        LobbyManager.lobbyManager = null;
        var social = new LocalSocialNetwork(Db.Time, Path.Combine(directory.Path, LocalSocialNetwork.FileName), PasswordHashOptions.Fast);
        Accounts = SqliteAccountStore.OpenInMemory();
        var outbox = Path.Combine(directory.Path, OutboxMailSender.FolderName);
        AuthService = new AuthService(Accounts, new OutboxMailSender(outbox, Db.Time), social, Db.Time, new AuthOptions { PasswordHashing = PasswordHashOptions.Fast });
        // The server works on the same tree and clock as the client's database, so a write by one
        // side is seen by the other.
        Server = new NlhGameServer(new TreeDbGameTree(Db.Server), Db.Time, NullLogger.Instance, new GameServerOptions
        {
            Tables = new TableOptions(),
            DealRandom = new SeededRandomSource(seed),
            ProHandRandom = new SeededRandomSource(seed + 1),
            BotSeed = seed,
            HouseProHands = new Dictionary<int, int> { [6] = 24 },
            IsGuest = AuthService.IsGuest,
        });
        // Blocks until the server has started, so a constructed rig is ready for the client.
        Server.StartAsync().GetAwaiter().GetResult();
        // Enters the challenge functions in the registry that the client's functions port calls
        // below.
        Server.Challenges.RegisterIn(Functions);
        var files = new FileStore(Path.Combine(directory.Path, FileStore.FolderName));
        var queue = Host.Loop.MainThread;
        // Must exist before Auth, which reports each change of identity to it through SetIdentity.
        Database = new InProcessDatabase(Db.Database, queue, InProcessExecution.Inline);
        Auth = new InProcessAuthClient(AuthService, queue, new MemorySessionTokenStore(), Database.SetIdentity, InProcessExecution.Inline);
        var chooser = new FixedSocialChooser();
        // The file and function ports get the identity through a lambda, so each call uses whoever
        // is signed in at that moment.
        Ports = new ClientPorts(
            new InProcessBackendApp(Database, queue),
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

    public FunctionRegistry Functions { get; } = new();

    public NlhGameServer Server { get; }

    public SqliteAccountStore Accounts { get; }

    public AuthService AuthService { get; }

    public InProcessDatabase Database { get; }

    public InProcessAuthClient Auth { get; }

    public ClientPorts Ports { get; }

    public LobbyManager Lobby => LobbyManager.lobbyManager ?? throw new InvalidOperationException("The lobby is not open.");

    /// <summary>
    /// Looked up afresh on each use, like the other panels, so it follows the lobby when that is
    /// loaded again. A reference kept in a test stays with the old one.
    /// </summary>
    public ChallengeMenu Menu => Panels.ChallengeMenu!.GetComponent<ChallengeMenu>()!;

    public BecomePro BecomePro => Panels.BecomePro!.GetComponent<BecomePro>()!;

    public ChallengeDetails Details => Panels.ChallengeDetails!.GetComponent<ChallengeDetails>()!;

    public LobbyUIManager Panels => Lobby.lobbyUIManager!;

    public string Uid => GameState.playerID!;

    /// <summary>
    /// Reads the server's tree and not GameState. A missing or unreadable balance gives NaN, which
    /// equals no expected amount, so it cannot pass for 0.
    /// </summary>
    public double StoredBalance => BalanceService.Parse(Db.Server.Get(PlayerPaths.PlayersData + "/" + Uid + "/Balance")?.Text) ?? double.NaN;

    /// <summary>Launches, signs in as a guest and waits for the dashboard; <paramref name="register"/> then links the guest to an e-mail account.</summary>
    public void SignIn(bool register = true, string email = "player@vantelo.example")
    {
        // Starts the client, so it comes before every helper that uses the lobby or Uid.
        ClientStart.Run(Host.Loop, Ports);
        Until(() => LobbyManager.lobbyManager is { IsOpen: true }, 5, "the lobby after the version gate");
        Frame();
        ((Button)Lobby.LoginCanvas!.FindDeep("GuestButton")!).Click();
        // Waits for a balance above zero as well as for the dashboard, so the account's first
        // balance has arrived before a test sets its own.
        Until(() => Lobby.DashboardCanvas!.Active && !Lobby.LoginCanvas.Active && GameState.Balance > 0, 5, "the dashboard");
        if (!register)
        {
            return;
        }
        var linked = Auth.LinkWithCredentialAsync(Credential.EmailPassword(email, Password));
        // The link needs frames to finish. IsCompleted is also true for a failed task, so the
        // check that the user is no longer anonymous is what proves success.
        Until(() => linked.IsCompleted, 5, "the guest to be linked to an e-mail account");
        Assert.False(LoginService.isLoggedInUserAnonymous());
    }

    /// <summary>Writes a public profile as registration does; a pro is one with `pro` the boolean true.</summary>
    public void Player(string uid, string nick, string display, bool pro = true, string? picUrl = null) =>
        Db.Server.Set(PlayerPaths.Players + "/" + uid, TreeValue.Map(
            ("nick", TreeValue.Of(nick)),
            ("display", TreeValue.Of(display)),
            ("pro", TreeValue.Of(pro)),
            ("pic_url", picUrl is null ? null : TreeValue.Of(picUrl))));

    /// <summary>Sets the stored and the believed balance, as an earlier session would have left it.</summary>
    public void SetBalance(double balance)
    {
        // Needs a signed-in player, whose id is in the path. Both copies are set, since a
        // differing one would be a case of its own.
        Db.Server.Set(PlayerPaths.PlayersData + "/" + Uid + "/Balance", TreeValue.Of(BalanceService.ToText(balance)));
        GameState.Balance = balance;
    }

    /// <summary>Opens the challenge menu from the dashboard, closing its first-time tutorial.</summary>
    public ChallengeMenu OpenMenu()
    {
        ((Button)Lobby.DashboardCanvas!.FindDeep("ChallengesButton")!).Click();
        // The panel opens in this frame. The tutorial is then hidden directly, without paging
        // through it, and two more frames let the list load.
        Frame();
        Menu.TutorialObject!.Active = false;
        Frames(2);
        return Menu;
    }

    /// <summary>Opens the Become-Pro panel from the dashboard, closing its first-time tutorial.</summary>
    public BecomePro OpenBecomePro()
    {
        ((Button)Lobby.DashboardCanvas!.FindDeep("BecomeProButton")!).Click();
        Frame();
        BecomePro.TutorialObject!.Active = false;
        Frames(2);
        return BecomePro;
    }

    /// <summary>
    /// Queues the key and runs the frame that handles it, so its effect can be checked on return.
    /// </summary>
    public void Key(Key key)
    {
        Host.Loop.InputQueue.Add(InputEvent.KeyDown(key));
        Frame();
    }

    public void Back()
    {
        Host.Loop.InputQueue.Add(InputEvent.Back());
        Frame();
    }

    /// <summary>
    /// Throws both when no element has the name and when it has another type.
    /// </summary>
    public T Find<T>(Element root, string name)
        where T : Element =>
        root.FindDeep(name) as T ?? throw new InvalidOperationException("No " + typeof(T).Name + " named " + name);

    /// <summary>
    /// Compares the whole log text, not a part of it.
    /// </summary>
    public bool LogHas(string text) => Host.Logs.Entries.Any(e => e.Text == text);

    /// <summary>
    /// The clock moves by exactly the length of the frame just run, which keeps server time-outs
    /// and client animation in step.
    /// </summary>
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
    /// Tests the condition before each frame, so one that already holds runs none, and once more
    /// after the last frame before giving up.
    /// </summary>
    public void Until(Func<bool> done, double maxSeconds, string because)
    {
        var frames = (int)(maxSeconds * Fps);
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
        try
        {
            // The client is closed first, while its backend still exists, with frames in between
            // so that closing work can run.
            Host.Loop.Screens.CloseCurrent();
            Host.RunFrames(2);
            AppState.Uninstall();
            Host.RunFrames(1);
            Host.Dispose();
        }
        finally
        {
            // Runs even if closing the client throws. The server goes before the database and
            // accounts it uses, and the directory after them.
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
