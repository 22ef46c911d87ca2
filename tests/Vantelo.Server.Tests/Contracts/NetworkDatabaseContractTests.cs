using Vantelo.Testing.Backend;
using Vantelo.Testing.Contracts;

namespace Vantelo.Server.Tests.Contracts;

/// <summary>The shared database contract, run against the network adapter and a real server that keeps its tree in SQLite.</summary>
public class NetworkDatabaseContractTests : DatabaseContract, IAsyncLifetime
{
    private ServerRig server = null!;

    /// <summary>Where the server keeps its tree.</summary>
    protected virtual TreeStoreKind Store => TreeStoreKind.Sqlite;

    public async ValueTask InitializeAsync() => server = await ServerRig.StartAsync(store: Store);

    public async ValueTask DisposeAsync() => await server.DisposeAsync();

    protected override DatabaseContractRig CreateRig() => new NetworkDatabaseRig(server);
}

/// <summary>The same contract against a server that keeps its tree in PostgreSQL.</summary>
public sealed class NetworkDatabaseContractOnPostgresTests : NetworkDatabaseContractTests
{
    protected override TreeStoreKind Store => TreeStoreKind.Postgres;
}
