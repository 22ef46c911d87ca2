using Vantelo.Backend.TreeDb;
using Vantelo.Backend.TreeDb.Storage;
using Vantelo.Backend.Auth;
using Vantelo.Backend.Auth.Mail;
using Vantelo.Backend.Auth.Storage;
using Vantelo.Backend.Disk;
using Vantelo.Backend.Files;
using Vantelo.Backend.Functions;
using Vantelo.Backend.Push;
using Vantelo.Backend.Social;
using Vantelo.Backend.Social.Invitations;
using Vantelo.Backend.Store;
using Vantelo.Cluster.Monitoring;
using Vantelo.GameServer.Configuration;
using Vantelo.GameServer.Hosting;
using Vantelo.Protocol.Table;
using Vantelo.Server.Limits;

namespace Vantelo.Server.Hosting;

/// <summary>The backend services and the game server over one data directory, shared by every connection.</summary>
public sealed class BackendHost : IDisposable
{
    public const string StartedLog = "Backend opened in {DataDirectory}";
    public const string StoppedLog = "Backend closed; storage flushed";
    public const string TreeStoreLog = "Tree stored in {TreeStore}";
    public const string SocialNetworkLog = "Built-in social network {State}";

    private readonly ILogger logger;
    private readonly SqliteAccountStore accounts;
    private NlhGameServer? game;
    private Uri? publicAddress;

    private BackendHost(ServerOptions options, ILoggerFactory logs, NodeMetrics? metrics)
    {
        Options = options;
        logger = logs.CreateLogger<BackendHost>();
        PrivateData.CreateDirectory(options.DataDirectory);
        var treeOptions = GameTreeOptions.Default with { Logger = logs.CreateLogger<TreeDatabase>(), HistoryBudgetBytes = options.HistoryBudgetBytes };
        Database = OpenTree(options, treeOptions, metrics, out var treeStore);
        logger.LogInformation(TreeStoreLog, treeStore);
        accounts = SqliteAccountStore.Open(options.DataDirectory);
        Social = new LocalSocialNetwork(options.Time, Path.Combine(options.DataDirectory, LocalSocialNetwork.FileName));
        var mail = SmtpSettingsReader.CreateSender(SmtpSettingsReader.Read(Environment.GetEnvironmentVariable), options.DataDirectory, options.Time);
        publicAddress = options.PublicAddress;
        var authOptions = new AuthOptions { ActionLinkBase = () => PublicAddress is { } address ? new Uri(address, ActionRoute.Path).ToString() : null };
        // With the network off, its tokens sign nobody in, even ones issued while it was on.
        ISocialTokenVerifier verifier = options.SocialNetwork ? Social : NoSocialNetwork.Instance;
        Auth = new AuthService(accounts, mail, verifier, options.Time, authOptions, logs.CreateLogger<AuthService>());
        PictureDecodes = new DecodeSlots(options.PictureDecodes.Count, options.PictureDecodes.Wait);
        Files = new FileStore(Path.Combine(options.DataDirectory, FileStore.FolderName), new PictureSanitizer(slots: PictureDecodes));
        Functions = new FunctionRegistry(logs.CreateLogger<FunctionRegistry>());
        Limiter = new RequestLimiter(options.Limits, options.Time);
        Tokens = TokenSigner.Open(options.DataDirectory, options.Time, options.TokenLifetime);
        Store = new DesktopStore(Database.Server, ReceiptSigner.Open(options.DataDirectory), options.Time, options.Store);
        new StoreFunctions(Store, Database.Server, options.Time).RegisterIn(Functions);
        // After every store has made its files, so what they just created and whatever an older version left is covered.
        PrivateData.Secure(options.DataDirectory);
        logger.LogInformation(StartedLog, options.DataDirectory);
        logger.LogInformation(SocialNetworkLog, options.SocialNetwork ? "on: its people log in with their own secrets" : "off (--socialNetwork true offers it)");
    }

    /// <summary>The tree database on the store the options choose; <paramref name="store"/> names it for the log, without secrets.</summary>
    private static TreeDatabase OpenTree(ServerOptions options, TreeDatabaseOptions treeOptions, NodeMetrics? metrics, out string store)
    {
        if (options.TreeInMemory)
        {
            store = "memory only";
            return TreeDatabase.CreateInMemory(options.Time, treeOptions);
        }
        if (options.PostgresConnection is { } connection)
        {
            var storage = new PostgresTreeStorage(connection, options.PostgresDurability);
            store = "PostgreSQL " + storage.Description;
            return TreeDatabase.Open(Metered(storage, metrics, options.Time), options.Time, treeOptions);
        }
        store = "SQLite " + Path.Combine(options.DataDirectory, SqliteTreeStorage.FileName);
        var sqlite = SqliteTreeStorage.OpenDirectory(options.DataDirectory, SqliteDurability.Process, treeOptions.Logger);
        return TreeDatabase.Open(Metered(sqlite, metrics, options.Time), options.Time, treeOptions);
    }

    private static ITreeStorage Metered(ITreeStorage storage, NodeMetrics? metrics, TimeProvider time) =>
        metrics is null ? storage : new MeteredTreeStorage(storage, metrics, time, TablePaths.NlhHands);

    public ServerOptions Options { get; }

    /// <summary>Where players reach this server: the configured public address, else the address it listens on once bound.</summary>
    public Uri? PublicAddress
    {
        get => Volatile.Read(ref publicAddress);
        internal set => Volatile.Write(ref publicAddress, value);
    }

    public TreeDatabase Database { get; }

    public AuthService Auth { get; }

    public LocalSocialNetwork Social { get; }

    public FileStore Files { get; }

    /// <summary>The turns uploads take to be decoded (<see cref="ServerOptions.PictureDecodes"/>).</summary>
    public DecodeSlots PictureDecodes { get; }

    /// <summary>Push topics and the devices (connections) on them; the operator publishes here.</summary>
    public PushService Push { get; } = new();

    /// <summary>The named server functions; register them before clients call.</summary>
    public FunctionRegistry Functions { get; }

    /// <summary>Counts the limited requests of every address and connection.</summary>
    public RequestLimiter Limiter { get; }

    public TokenSigner Tokens { get; }

    /// <summary>The desktop store: coin packs, receipts, purchases awaiting confirmation.</summary>
    public DesktopStore Store { get; }

    /// <summary>The game server, when it runs in this process.</summary>
    public NlhGameServer? Game => game;

    /// <summary>Opens the data directory and, when asked, starts the game server.</summary>
    public static async Task<BackendHost> OpenAsync(ServerOptions options, ILoggerFactory logs, NodeMetrics? metrics = null)
    {
        var host = new BackendHost(options, logs, metrics);
        new InvitationFunctions(host.Database.Server, host.Social, options.Time).RegisterIn(host.Functions);
        if (options.RunGameServer)
        {
            var game = new NlhGameServer(new TreeDbGameTree(host.Database.Server), options.Time, logs.CreateLogger<NlhGameServer>(), options.Game with { IsGuest = host.Auth.IsGuest });
            await game.StartAsync().ConfigureAwait(false);
            game.Challenges.RegisterIn(host.Functions);
            game.Rewards.RegisterIn(host.Functions);
            await Vantelo.GameServer.Challenges.HouseProPictures.PublishAsync(new TreeDbGameTree(host.Database.Server), host.Files).ConfigureAwait(false);
            host.game = game;
        }
        return host;
    }

    /// <summary>How many tables the game server has open (0 when it does not run here).</summary>
    /// <remarks>Counted from the tree's snapshot, which any thread may read, rather than from the game loop's own lists.</remarks>
    public int TableCount()
    {
        if (game is null || Database.Server.Get(TablePaths.Tables) is not { IsMap: true } branches)
        {
            return 0;
        }
        var count = 0;
        foreach (var branch in branches.Children)
        {
            count += branch.Value.IsMap ? branch.Value.Children.Count : 0;
        }
        return count;
    }

    public void Dispose()
    {
        // The game server goes first because it reaches the tree through Database.Server, which
        // must still be open while it shuts down.
        game?.Dispose();
        game = null;
        accounts.Dispose();
        Database.Dispose();
        logger.LogInformation(StoppedLog);
    }
}
