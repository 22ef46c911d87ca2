using Microsoft.Extensions.Time.Testing;
using Vantelo.Client.Network;
using Vantelo.Engine.Threading;
using Vantelo.Server.Hosting;
using Vantelo.Testing.Backend;

namespace Vantelo.Server.Tests;

/// <summary>A real server on a free loopback port over a temporary data directory, and clients that join it.</summary>
/// <remarks>The server runs on a fake clock, so its heartbeat checks and token expiry move only when a test says.</remarks>
public sealed class ServerRig : IAsyncDisposable
{
    private readonly TestTreeStore store;
    private readonly List<NetworkConnection> connections = [];

    private ServerRig(TestTreeStore store) => this.store = store;

    public FakeTimeProvider Time { get; } = new(TreeDbHarness.Start);

    public ServerOptions Options { get; private set; } = null!;

    public VanteloServer Server { get; private set; } = null!;

    public string DataDirectory => store.DataDirectory;

    /// <summary>Starts a server without the game server (or with it, when <paramref name="game"/> is set).</summary>
    /// <param name="adjust">Changes the options before the server starts (a real clock for table play, say).</param>
    /// <param name="store">Where the server keeps its tree: SQLite in the data directory, or a PostgreSQL schema of the rig's own.</param>
    public static async Task<ServerRig> StartAsync(bool game = false, Func<ServerOptions, ServerOptions>? adjust = null, TreeStoreKind store = TreeStoreKind.Sqlite)
    {
        var rig = new ServerRig(TestTreeStore.Create(store));
        rig.Options = new ServerOptions
        {
            DataDirectory = rig.store.DataDirectory,
            PostgresConnection = rig.store.ConnectionString,
            Time = rig.Time,
            RunGameServer = game,
            HeartbeatInterval = TimeSpan.FromSeconds(5),
            SilentAfter = TimeSpan.FromSeconds(15),
        };
        rig.Options = adjust?.Invoke(rig.Options) ?? rig.Options;
        rig.Server = await VanteloServer.StartAsync(rig.Options, "http://127.0.0.1:0");
        return rig;
    }

    /// <summary>Kills the server as a crash would, runs <paramref name="whileDown"/>, and starts a new one on the same port and data.</summary>
    public async Task RestartAsync(Action? whileDown = null)
    {
        var address = Server.HttpAddress;
        await Server.KillAsync();
        whileDown?.Invoke();
        Server = await VanteloServer.StartAsync(Options, address.GetLeftPart(UriPartial.Authority));
    }

    /// <summary>A connection acting for <paramref name="uid"/> (none: signed out), online.</summary>
    public NetworkConnection Connect(string? uid, NetworkOptions? options = null)
    {
        var connection = new NetworkConnection(Server.SocketAddress, TimeProvider.System, options ?? FastReconnect);
        if (uid is not null)
        {
            connection.AccessToken = Server.Backend.Tokens.Issue(uid);
        }
        lock (connections)
        {
            connections.Add(connection);
        }
        connection.GoOnline();
        return connection;
    }

    /// <summary>A database client for <paramref name="uid"/> that completes on <paramref name="queue"/>.</summary>
    public NetworkDatabase Database(string? uid, IMainThreadQueue queue, NetworkOptions? options = null) =>
        new(Connect(uid, options), queue);

    /// <summary>Reconnects quickly, so tests that drop connections stay short.</summary>
    public static NetworkOptions FastReconnect { get; } = new()
    {
        FirstBackoff = TimeSpan.FromMilliseconds(20),
        MaxBackoff = TimeSpan.FromMilliseconds(200),
    };

    public async ValueTask DisposeAsync()
    {
        lock (connections)
        {
            foreach (var connection in connections)
            {
                connection.Dispose();
            }
        }
        await Server.DisposeAsync();
        store.Dispose();
    }
}
