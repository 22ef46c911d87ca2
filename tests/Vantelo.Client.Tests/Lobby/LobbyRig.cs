using Vantelo.Testing.Client;
using Vantelo.Backend.Auth;
using Vantelo.Backend.Auth.Mail;
using Vantelo.Backend.Auth.Storage;
using Vantelo.Backend.Files;
using Vantelo.Backend.Functions;
using Vantelo.Backend.Social.Invitations;
using Vantelo.Backend.Social;
using Vantelo.Client.Accounts;
using Vantelo.Client.Lobby;
using Vantelo.Client.Platform.Auth;
using Vantelo.Client.InProcess;
using Vantelo.Client.Platform.Functions;
using Vantelo.Client.Platform.Social;
using Vantelo.Client.Startup;
using Vantelo.Client.State;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Ui;
using Vantelo.GameServer.Hosting;
using Vantelo.GameServer.Rewards;
using Vantelo.Protocol.Tree;
using Vantelo.Testing.Backend;
using Vantelo.Testing.Engine;

namespace Vantelo.Client.Tests.Lobby;

/// <summary>The real client start on the headless host against the embedded tree database, accounts, files and social network.</summary>
/// <remarks>Everything runs inline and completes through the frame loop's main-thread queue, so stories are deterministic.</remarks>
public sealed class LobbyRig : IDisposable
{
    public const string Version = UpdateService.CURRENT_VERSION;

    private readonly TempDirectory directory = new("vantelo-lobby");

    public LobbyRig(int width = 1080, int height = 1920, string? latestVersion = Version, int framesPerSecond = 60, DecodeSlots? pictureSlots = null)
    {
        ResetStatics();
        Host = new HeadlessHost(framesPerSecond, width, height);
        Social = new LocalSocialNetwork(Db.Time, Path.Combine(directory.Path, LocalSocialNetwork.FileName), PasswordHashOptions.Fast);
        Accounts = SqliteAccountStore.OpenInMemory();
        OutboxFolder = Path.Combine(directory.Path, OutboxMailSender.FolderName);
        Auth = new AuthService(Accounts, new OutboxMailSender(OutboxFolder, Db.Time), Social, Db.Time, new AuthOptions { PasswordHashing = PasswordHashOptions.Fast });
        Files = new FileStore(Path.Combine(directory.Path, FileStore.FolderName), new PictureSanitizer(slots: pictureSlots));
        new RewardFunctions(new TreeDbGameTree(Db.Server), Db.Time).RegisterIn(Functions);
        new InvitationFunctions(Db.Server, Social, Db.Time).RegisterIn(Functions);
        if (latestVersion is not null)
        {
            Db.Server.Set("LatestVersion/Android", TreeValue.Of(latestVersion));
        }
        NewClients();
    }

    public HeadlessHost Host { get; }

    public TreeDbHarness Db { get; } = TreeDbHarness.InMemory();

    public LocalSocialNetwork Social { get; }

    public SqliteAccountStore Accounts { get; }

    public AuthService Auth { get; }

    public FileStore Files { get; }

    /// <summary>The server functions the client reaches (collecting rewards, invitation rewards).</summary>
    public FunctionRegistry Functions { get; } = new();

    /// <summary>Wraps the client's functions, e.g. to lose a reply on its way back.</summary>
    public Func<IFunctionsClient, IFunctionsClient> WrapFunctions { get; set; } = static f => f;

    public string OutboxFolder { get; }

    public FixedSocialChooser Chooser { get; } = new();

    public MemorySessionTokenStore SessionTokens { get; } = new();

    public MemorySessionTokenStore SocialTokens { get; } = new();

    /// <summary>The secrets this machine keeps for its people, the same across the rig's restarts.</summary>
    public MachineSocialSecrets SocialSecrets { get; } = new();

    public InProcessDatabase Database { get; private set; } = null!;

    public InProcessAuthClient AuthClient { get; private set; } = null!;

    public InProcessSocialClient SocialClient { get; private set; } = null!;

    /// <summary>
    /// Throws until the lobby exists, so Login, Dashboard and DashboardShown can only be used after
    /// LaunchToLobby or an equivalent wait.
    /// </summary>
    public LobbyManager Lobby => LobbyManager.lobbyManager ?? throw new InvalidOperationException("The lobby is not open.");

    public LoginManager Login => Lobby.loginManager!;

    public DashboardManager Dashboard => Lobby.dashboardManager!;

    /// <summary>Starts the app: the splash first.</summary>
    public void Launch() => ClientStart.Run(Host.Loop, Ports());

    /// <summary>The client's ports over this rig's services.</summary>
    public ClientPorts Ports() => new(
        new InProcessBackendApp(Database, Host.Loop.MainThread),
        AuthClient,
        SocialClient,
        new InProcessFileStoreClient(Files, () => AuthClient.Identity, Host.Loop.MainThread, InProcessExecution.Inline),
        null,
        OutboxFolder)
    {
        Functions = WrapFunctions(new InProcessFunctionsClient(Functions, () => AuthClient.Identity, Host.Loop.MainThread, InProcessExecution.Inline)),
    };

    /// <summary>Launches and runs until the lobby is open.</summary>
    public void LaunchToLobby()
    {
        Launch();
        RunUntil(() => LobbyManager.lobbyManager is { IsOpen: true }, 10, "the lobby to replace the splash");
        Host.RunFrames(2);
    }

    /// <summary>Ends this run of the app as a quit would, keeping the stored accounts, tokens, tree and preferences.</summary>
    public void Quit()
    {
        // The screen closes and a frame runs while the old database client still works; only then
        // are the client and the statics replaced.
        Host.Loop.Screens.CloseCurrent();
        Host.RunFrames(1);
        Database.Dispose();
        ResetStatics();
        NewClients();
        // Cleared so that log checks after a restart see the new run's lines alone.
        Host.Logs.Clear();
    }

    public void RunUntil(Func<bool> condition, double seconds, string because) =>
        Host.RunUntil(condition, TimeSpan.FromSeconds(seconds), because);

    /// <summary>Presses the guest button and waits for the dashboard.</summary>
    public void SignInAsGuest()
    {
        Find<Button>("GuestButton").Click();
        RunUntil(() => DashboardShown, 10, "the dashboard after the guest sign-in");
    }

    /// <summary>
    /// Needs both canvases in the right state, so a moment when login and dashboard are both active
    /// does not count as signed in.
    /// </summary>
    public bool DashboardShown => Lobby.DashboardCanvas!.Active && !Lobby.LoginCanvas!.Active;

    /// <summary>The first element named <paramref name="name"/> in the open screen.</summary>
    public T Find<T>(string name)
        where T : Element =>
        Host.CurrentScreen!.Root.FindDeep(name) as T ?? throw new InvalidOperationException("No " + typeof(T).Name + " named " + name);

    public void Type(string field, string text) => Find<TextInput>(field).Value = text;

    public TreeValue? Stored(string path) => Db.Server.Get(path);

    public void Dispose()
    {
        // Tears down from the user inwards: screen, app state, host and database client go before
        // the stores they use, and the folder goes last because the files and outbox lie in it.
        Host.Loop.Screens.CloseCurrent();
        AppState.Uninstall();
        Host.Dispose();
        Database.Dispose();
        ResetStatics();
        Accounts.Dispose();
        Db.Dispose();
        directory.Dispose();
    }

    private void NewClients()
    {
        Database = new InProcessDatabase(Db.Database, Host.Loop.MainThread, InProcessExecution.Inline);
        AuthClient = new InProcessAuthClient(Auth, Host.Loop.MainThread, SessionTokens, Database.SetIdentity, InProcessExecution.Inline);
        SocialClient = new InProcessSocialClient(Social, SocialSecrets, Host.Loop.MainThread, SocialTokens, Chooser, Chooser, InProcessExecution.Inline);
    }

    private static void ResetStatics() => ClientStatics.Reset();
}
