using Vantelo.Client.Network;
using Vantelo.Protocol.Wire;
using Vantelo.Benchmarks.Backend;
using Vantelo.Server.Hosting;
using Vantelo.Testing.Backend;

namespace Vantelo.Benchmarks.Network;

/// <summary>A server on a free loopback port over a temporary directory, and signed-in connections to it.</summary>
internal sealed class LoopbackServer : IAsyncDisposable
{
    private readonly TestTreeStore store;
    private readonly List<NetworkConnection> connections = [];

    private LoopbackServer(VanteloServer server, TestTreeStore store)
    {
        Server = server;
        this.store = store;
    }

    public VanteloServer Server { get; }

    public static async Task<LoopbackServer> StartAsync(Func<ServerOptions, ServerOptions>? adjust = null)
    {
        // A durable tree goes to SQLite in the data directory, or to PostgreSQL when one is named (see DurableStore).
        var store = DurableStore.Create();
        var options = new ServerOptions { DataDirectory = store.DataDirectory, RunGameServer = false, PostgresConnection = store.ConnectionString };
        var server = await VanteloServer.StartAsync(adjust?.Invoke(options) ?? options, "http://127.0.0.1:0");
        return new LoopbackServer(server, store);
    }

    /// <summary>A connection signed in as <paramref name="uid"/>, once it is up.</summary>
    public async Task<NetworkConnection> ConnectAsync(string uid, NetworkOptions? options = null)
    {
        var connection = new NetworkConnection(Server.SocketAddress, options: options);
        // The token is issued by the server itself and set before GoOnline, so it is there for the
        // first connection attempt.
        connection.AccessToken = Server.Backend.Tokens.Issue(uid);
        connection.GoOnline();
        // Throws TimeoutException if the connection is not up within ten seconds, instead of
        // hanging the run.
        await connection.FirstConnected.WaitAsync(TimeSpan.FromSeconds(10));
        connections.Add(connection);
        return connection;
    }

    public static int RedisPort => Backend.RedisSetPublish.Port;

    public async ValueTask DisposeAsync()
    {
        foreach (var connection in connections)
        {
            connection.Dispose();
        }
        await Server.DisposeAsync();
        store.Dispose();
    }

    /// <summary>A set frame for request <paramref name="id"/>.</summary>
    public static WireMessage Set(long id, string path, long value) =>
        new() { Type = WireProtocol.Set, Id = id, Path = path, Value = Vantelo.Protocol.Tree.TreeValue.Of(value) };
}
