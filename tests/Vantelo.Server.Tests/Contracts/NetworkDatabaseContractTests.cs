using Vantelo.Testing.Contracts;

namespace Vantelo.Server.Tests.Contracts;

/// <summary>The shared database contract, run against the network adapter and a real server.</summary>
public sealed class NetworkDatabaseContractTests : DatabaseContract, IAsyncLifetime
{
    private ServerRig server = null!;

    public async ValueTask InitializeAsync() => server = await ServerRig.StartAsync();

    public async ValueTask DisposeAsync() => await server.DisposeAsync();

    protected override DatabaseContractRig CreateRig() => new NetworkDatabaseRig(server);
}
