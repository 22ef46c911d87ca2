using System.Globalization;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Vantelo.Backend.TreeDb.Storage;
using Vantelo.Cluster.Hosting;
using Vantelo.Cluster.Monitoring;
using Vantelo.Protocol.Wire;
using Vantelo.Server.Limits;

namespace Vantelo.Server.Hosting;

/// <summary>The network server: the WebSocket endpoint and the file routes over one <see cref="BackendHost"/>.</summary>
/// <remarks>
/// <code>
/// await using var server = await VanteloServer.StartAsync(new ServerOptions { DataDirectory = dir }, "http://127.0.0.1:0");
/// // clients connect to server.SocketAddress
/// </code>
/// Stopping waits for every connection to end (which runs their on-disconnect removals) before the storage closes.
/// </remarks>
public sealed class VanteloServer : IAsyncDisposable
{
    public const string ListeningLog = "Listening on {Address}";
    public const string SettingsFileKey = "settings";
    public const string DefaultSettingsFile = "vantelo-server.json";
    public const string NoPublicAddressLog = "Listening on every address but no {Setting} is set: links and mails point at {Address}";
    public const string BadPublicAddressMessage = "The public address must be an absolute http or https address, e.g. https://poker.example.com";

    private readonly WebApplication app;
    private readonly CancellationTokenSource stopping = new();
    private readonly List<Task> connections = [];
    private int disposed;

    private readonly NodeMetrics metrics;

    private VanteloServer(WebApplication app, BackendHost backend, NodeMetrics metrics)
    {
        this.app = app;
        this.metrics = metrics;
        Backend = backend;
    }

    public BackendHost Backend { get; }

    /// <summary>The host's services (the cluster's, when the server is a node of one).</summary>
    internal IServiceProvider Services => app.Services;

    /// <summary>The bound HTTP address, e.g. "http://127.0.0.1:53117".</summary>
    public Uri HttpAddress { get; private set; } = null!;

    /// <summary>The WebSocket address clients join, e.g. "ws://127.0.0.1:53117".</summary>
    public Uri SocketAddress => new("ws://" + HttpAddress.Authority);

    /// <summary>Number of connections now open.</summary>
    public int ConnectionCount
    {
        get
        {
            lock (connections)
            {
                return connections.Count(c => !c.IsCompleted);
            }
        }
    }

    /// <summary>Starts a server on <paramref name="urls"/> (port 0 picks a free one).</summary>
    public static async Task<VanteloServer> StartAsync(ServerOptions options, string urls, string[]? args = null)
    {
        var builder = WebApplication.CreateSlimBuilder(args ?? []);
        builder.WebHost.UseUrls(urls);
        // A frame read runs its request and writes its reply on the thread that completed the socket read, instead of
        // hopping through the thread pool twice more (to the application, then to the socket sender); on loopback those
        // hops cost a fifth of a round trip. That thread is a pool thread that the socket engine handed the read to, and
        // the engine hands other sockets' reads to other threads, so a slow request still holds up only its own connection.
        builder.WebHost.UseSockets(o => o.UnsafePreferInlineScheduling = true);
        builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
        var metrics = new NodeMetrics();
        await NodeHosting.AddAsync(builder, options.Cluster, metrics).ConfigureAwait(false);
        var app = builder.Build();
        var backend = await BackendHost.OpenAsync(options, app.Services.GetRequiredService<ILoggerFactory>(), metrics).ConfigureAwait(false);
        var server = new VanteloServer(app, backend, metrics);
        metrics.Observe(() => server.ConnectionCount, backend.TableCount, () => backend.Database.HistoryEvictions);
        server.Map();
        await app.StartAsync().ConfigureAwait(false);
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server.HttpAddress = new Uri(address.Replace("[::]", "127.0.0.1", StringComparison.Ordinal).Replace("0.0.0.0", "127.0.0.1", StringComparison.Ordinal));
        if (options.PublicAddress is null)
        {
            backend.PublicAddress = server.HttpAddress;
            if (address.Contains("[::]", StringComparison.Ordinal) || address.Contains("0.0.0.0", StringComparison.Ordinal))
            {
                app.Logger.LogWarning(NoPublicAddressLog, ServerOptions.PublicAddressKey, server.HttpAddress);
            }
        }
        app.Logger.LogInformation(ListeningLog, server.SocketAddress);
        return server;
    }

    /// <summary>The executable's entry: settings from the command line and an optional JSON settings file; runs until stopped.</summary>
    public static async Task<int> RunAsync(string[] args)
    {
        var configuration = new ConfigurationBuilder().AddCommandLine(args).Build();
        var file = configuration[SettingsFileKey] ?? DefaultSettingsFile;
        configuration = new ConfigurationBuilder().AddJsonFile(Path.GetFullPath(file), optional: configuration[SettingsFileKey] is null).AddCommandLine(args).Build();
        var options = OptionsFrom(configuration);
        var urls = configuration["urls"] ?? "http://127.0.0.1:8650";
        await using var server = await StartAsync(options, urls, args).ConfigureAwait(false);
        await server.app.WaitForShutdownAsync().ConfigureAwait(false);
        return 0;
    }

    /// <summary>The server's options from its settings (the command line over the settings file).</summary>
    /// <exception cref="ArgumentException">A setting that says how safe or how big something is cannot be read.</exception>
    public static ServerOptions OptionsFrom(IConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        var data = configuration[ServerOptions.DataKey] ?? DefaultDataDirectory();
        var heartbeat = int.TryParse(configuration[ServerOptions.HeartbeatKey], out var seconds) && seconds > 0 ? seconds : 10;
        return new ServerOptions
        {
            DataDirectory = Path.GetFullPath(data),
            HeartbeatInterval = TimeSpan.FromSeconds(heartbeat),
            SilentAfter = TimeSpan.FromSeconds(heartbeat * 3),
            RunGameServer = !string.Equals(configuration[ServerOptions.GameServerKey], "false", StringComparison.OrdinalIgnoreCase),
            PublicAddress = PublicAddressOf(configuration[ServerOptions.PublicAddressKey]),
            Limits = ServerLimits.Read(configuration),
            FramesPerTurn = int.TryParse(configuration[ServerOptions.FramesPerTurnKey], out var frames) && frames >= 0 ? frames : ServerOptions.DefaultFramesPerTurn,
            SocialNetwork = string.Equals(configuration[ServerOptions.SocialNetworkKey], "true", StringComparison.OrdinalIgnoreCase),
            PostgresConnection = configuration[ServerOptions.PostgresKey] is { Length: > 0 } postgres ? postgres : null,
            PostgresDurability = ParseDurability(configuration[ServerOptions.PostgresDurabilityKey]),
            Store = Vantelo.Backend.Store.StoreOptions.From(configuration[ServerOptions.StoreFailureKey]),
            HistoryBudgetBytes = ParseHistoryBudget(configuration[ServerOptions.HistoryBudgetKey]),
            Cluster = ClusterSettings.Read(configuration),
        };
    }

    /// <summary>Whole megabytes, at least one; nothing means the default. Anything else stops the server rather than guess its memory.</summary>
    private static long ParseHistoryBudget(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return new ServerOptions { DataDirectory = "." }.HistoryBudgetBytes;
        }
        if (!long.TryParse(text.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var megabytes) || megabytes < 1 || megabytes > 1L << 30)
        {
            throw new ArgumentException("--" + ServerOptions.HistoryBudgetKey + " must be a whole number of megabytes, at least 1, not \"" + text + "\".");
        }
        return megabytes << 20;
    }

    /// <summary>"process" (or nothing) and "machine"; anything else stops the server rather than guess how safe a write is.</summary>
    private static PostgresDurability ParseDurability(string? text) => text?.ToLowerInvariant() switch
    {
        null or "" or "process" => PostgresDurability.Process,
        "machine" => PostgresDurability.Machine,
        _ => throw new ArgumentException("--" + ServerOptions.PostgresDurabilityKey + " must be \"process\" or \"machine\", not \"" + text + "\"."),
    };

    /// <summary>The configured public address, or none when the setting is absent.</summary>
    /// <exception cref="ArgumentException">The setting is not an absolute http or https address.</exception>
    public static Uri? PublicAddressOf(string? setting)
    {
        if (string.IsNullOrWhiteSpace(setting))
        {
            return null;
        }
        if (!Uri.TryCreate(setting.Trim(), UriKind.Absolute, out var address) || address.Scheme is not ("http" or "https")
            || !string.IsNullOrEmpty(address.Query) || !string.IsNullOrEmpty(address.Fragment))
        {
            throw new ArgumentException(BadPublicAddressMessage, nameof(setting));
        }
        // Links are made relative to it, so it must end in a slash to keep a path such as "/poker".
        return address.AbsolutePath.EndsWith('/') ? address : new Uri(address + "/");
    }

    private static string DefaultDataDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = string.IsNullOrEmpty(xdg) ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share") : xdg;
        return Path.Combine(root, "vantelo-server");
    }

    private void Map()
    {
        app.Map(WireProtocol.SocketPath, AcceptAsync);
        FileRoutes.Map(app, Backend);
        ActionRoute.Map(app, Backend);
        NodeHosting.Map(app, Backend.Options.Cluster);
        app.Lifetime.ApplicationStopping.Register(stopping.Cancel);
    }

    private async Task AcceptAsync(HttpContext context)
    {
        if (!WebSocketUpgrade.IsUpgradeRequest(context, out var key))
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }
        var (socket, stream) = await WebSocketUpgrade.AcceptAsync(context, key).ConfigureAwait(false);
        using var owned = socket;
        var address = context.Connection.RemoteIpAddress?.ToString() ?? "unknown";
        var connection = new WireConnection(socket, stream, Backend, app.Logger, address);
        var running = connection.RunAsync(stopping.Token);
        lock (connections)
        {
            connections.RemoveAll(c => c.IsCompleted);
            connections.Add(running);
        }
        await running.ConfigureAwait(false);
    }

    /// <summary>Closes every connection (their on-disconnect removals run), stops listening and flushes storage.</summary>
    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0)
        {
            return;
        }
        await stopping.CancelAsync().ConfigureAwait(false);
        await WaitForConnectionsAsync().ConfigureAwait(false);
        await app.StopAsync().ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
        Backend.Dispose();
        metrics.Dispose();
        stopping.Dispose();
    }

    // Storage must outlive every connection's last write (its on-disconnect removals).
    private async Task WaitForConnectionsAsync()
    {
        Task[] open;
        lock (connections)
        {
            open = [.. connections];
        }
        await Task.WhenAny(Task.WhenAll(open), Task.Delay(TimeSpan.FromSeconds(10), TimeProvider.System)).ConfigureAwait(false);
    }

    /// <summary>Ends the server abruptly, as a crash would: sockets drop and storage closes with no goodbye.</summary>
    public async Task KillAsync()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0)
        {
            return;
        }
        await stopping.CancelAsync().ConfigureAwait(false);
        using var quick = new CancellationTokenSource(TimeSpan.Zero);
        await app.StopAsync(quick.Token).ConfigureAwait(false);
        await WaitForConnectionsAsync().ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
        Backend.Dispose();
        metrics.Dispose();
    }
}
