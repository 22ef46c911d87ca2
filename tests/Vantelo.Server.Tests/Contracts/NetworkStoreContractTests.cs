using Vantelo.Testing.Contracts;

namespace Vantelo.Server.Tests.Contracts;

/// <summary>The shared purchase-store contract, run against the network adapters and a real server.</summary>
public sealed class NetworkStoreContractTests : StoreContract, IAsyncLifetime
{
    private ServerRig server = null!;

    public async ValueTask InitializeAsync() => server = await ServerRig.StartAsync();

    public async ValueTask DisposeAsync() => await server.DisposeAsync();

    protected override StoreContractRig CreateRig() => new NetworkStoreRig(server);
}
