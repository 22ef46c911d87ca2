/*
 * Pairs a network database client with direct access to the backend behind it, so contract tests
 * can act on one side and observe the other. The base class supplies the Queue that the client is
 * opened with.
 */
using Vantelo.Backend.TreeDb;
using Vantelo.Client.Platform.Database;
using Vantelo.Client.Network;
using Vantelo.Testing.Contracts;

namespace Vantelo.Server.Tests.Contracts;

/// <summary>The network adapter signed in as one user, over a real server on loopback.</summary>
public sealed class NetworkDatabaseRig : DatabaseContractRig
{
    private readonly ServerRig server;
    private readonly NetworkDatabase client;

    public NetworkDatabaseRig(ServerRig server, string uid = "u1")
    {
        this.server = server;
        client = server.Database(uid, Queue);
    }

    public override IDatabase Client => client;

    public NetworkDatabase Network => client;

    public override TreeSession Server => server.Server.Backend.Database.Server;

    public override long ServerTimeMillis => server.Server.Backend.Database.ServerTimeMillis();

    public override int ClientListenerCount => client.ListenerCount;

    public override int BackendListenerCount => server.Server.Backend.Database.ListenerCount;

    /// <summary>
    /// Only the client belongs to this rig; the server is passed in, and the test class that
    /// started it disposes it.
    /// </summary>
    protected override void Close() => client.Dispose();
}
