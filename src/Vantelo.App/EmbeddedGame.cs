using Vantelo.Client.Accounts;
using Vantelo.Backend.Social.Invitations;
using Vantelo.Backend.Store;
using Vantelo.Backend.TreeDb;
using Vantelo.Backend.TreeDb.Storage;
using Vantelo.Client.InProcess;
using Vantelo.Client.Platform.Social;
using Vantelo.Client.Social;
using Vantelo.Client.Startup;
using Vantelo.Engine;
using Vantelo.GameServer.Configuration;
using Vantelo.GameServer.Hosting;

namespace Vantelo.App;

/// <summary>The whole game in one process over one data directory: tree database, accounts, files, social network and game server, with the client's ports over them.</summary>
/// <remarks>The desktop app's default start: build it, then <c>ClientStart.Run(loop, game.Ports)</c>.</remarks>
public sealed class EmbeddedGame : IDisposable
{
    private EmbeddedGame(TreeDatabase tree, InProcessServices services, NlhGameServer server, InProcessDatabase database, InProcessPlatform platform, GameLoop loop)
    {
        Tree = tree;
        Services = services;
        Server = server;
        Database = database;
        Platform = platform;
        Ports = new ClientPorts(
            new InProcessBackendApp(database, loop.MainThread),
            platform.Auth,
            platform.Social,
            platform.Files,
            platform.Push,
            services.OutboxFolder)
        {
            Functions = platform.Functions,
            Store = platform.Store,
        };
    }

    /// <summary>The history (stored hands, challenges) the embedded database keeps in memory once read or written.</summary>
    /// <remarks>
    /// One person's desktop reads a few of its hands at a time, and the ordered reads of the statistics screens come
    /// from the store's indexes, so a server's budget would only keep the house pros' practice hands seeded at the first
    /// start in memory.
    /// </remarks>
    public const long HistoryBudgetBytes = 4L << 20;

    /// <summary>Logged commits the store folds into its rows once they reach this size.</summary>
    /// <remarks>
    /// Until folded, the store keeps every logged write in memory, at about ten times its logged size: a server's 32 MB
    /// kept the house pros' practice hands written at the first start (2 MB logged) in memory for the whole session.
    /// </remarks>
    public const long FoldAfterBytes = 512L << 10;

    public TreeDatabase Tree { get; }

    public InProcessServices Services { get; }

    public NlhGameServer Server { get; }

    public InProcessDatabase Database { get; }

    public InProcessPlatform Platform { get; }

    public ClientPorts Ports { get; }

    /// <summary>Opens (or creates) everything in <paramref name="dataDirectory"/> and starts the game server.</summary>
    /// <param name="startDelay">The server's wait before a table's first hand; none keeps the server's own.</param>
    /// <param name="configure">Changes to the game server's options (tools that need, say, a small pool of deals).</param>
    /// <param name="storeOptions">The failure the store acts out for testing; none takes it from the environment variable only.</param>
    public static async Task<EmbeddedGame> OpenAsync(string dataDirectory, GameLoop loop, ISocialAccountChooser? chooser = null, TimeSpan? startDelay = null,
        Func<GameServerOptions, GameServerOptions>? configure = null, StoreOptions? storeOptions = null)
    {
        ArgumentNullException.ThrowIfNull(loop);
        Vantelo.Backend.Disk.PrivateData.CreateDirectory(dataDirectory);
        var time = TimeProvider.System;
        // Off the window's thread, so its frames go on while an earlier layout is converted; the splash tells how far.
        var treeOptions = GameTreeOptions.Default with
        {
            Logger = new DataOpeningLogger(new EngineLogger("tree database"), text => StartupStatus.Text = text),
            HistoryBudgetBytes = HistoryBudgetBytes,
        };
        TreeDatabase tree;
        try
        {
            tree = await Task.Run(() => TreeDatabase.Open(OpenStore(dataDirectory, treeOptions), time, treeOptions)).ConfigureAwait(false);
        }
        finally
        {
            StartupStatus.Text = null;
        }
        var services = InProcessServices.Open(dataDirectory, time);
        var store = new DesktopStore(tree.Server, ReceiptSigner.Open(dataDirectory), time, storeOptions ?? StoreOptions.From(null));
        new StoreFunctions(store, tree.Server, time).RegisterIn(services.Functions);
        var options = Options(startDelay) with { IsGuest = services.Auth.IsGuest };
        var server = new NlhGameServer(new TreeDbGameTree(tree.Server), time, new EngineLogger("game server"), configure?.Invoke(options) ?? options);
        await server.StartAsync().ConfigureAwait(false);
        server.Challenges.RegisterIn(services.Functions);
        server.Rewards.RegisterIn(services.Functions);
        new InvitationFunctions(tree.Server, services.Social, time).RegisterIn(services.Functions);
        await Vantelo.GameServer.Challenges.HouseProPictures.PublishAsync(new TreeDbGameTree(tree.Server), services.Files).ConfigureAwait(false);
        var database = new InProcessDatabase(tree, loop.MainThread);
        var platform = new InProcessPlatform(services, loop.MainThread, dataDirectory, chooser ?? SocialAccountChooser.Shared, SocialFriendPicker.Shared, database.SetIdentity, storeDialog: Vantelo.Client.Shop.StorePurchaseDialog.Shared);
        return new EmbeddedGame(tree, services, server, database, platform, loop);
    }

    /// <summary>The data directory's store, folding its log into the rows once it holds <see cref="FoldAfterBytes"/>.</summary>
    private static SqliteTreeStorage OpenStore(string dataDirectory, TreeDatabaseOptions options) =>
        new(Path.Combine(dataDirectory, SqliteTreeStorage.FileName)) { Logger = options.Logger, FoldOnClose = true, FoldAfterBytes = FoldAfterBytes };

    private static GameServerOptions Options(TimeSpan? startDelay)
    {
        var options = new GameServerOptions();
        return startDelay is { } delay ? options with { Tables = options.Tables with { StartDelay = delay } } : options;
    }

    public void Dispose()
    {
        Server.Dispose();
        Platform.Dispose();
        Database.Dispose();
        Services.Dispose();
        Tree.Dispose();
    }
}
