using Vantelo.Testing.Contracts;

namespace Vantelo.Server.Tests.Contracts;

/// <summary>The shared accounts, files and functions contract, run against the network adapters and a real server.</summary>
public sealed class NetworkServicesContractTests : ServicesContract, IAsyncLifetime
{
    private ServerRig server = null!;

    public async ValueTask InitializeAsync() => server = await ServerRig.StartAsync();

    public async ValueTask DisposeAsync() => await server.DisposeAsync();

    protected override ServicesContractRig CreateRig() => new NetworkServicesRig(server);
}
