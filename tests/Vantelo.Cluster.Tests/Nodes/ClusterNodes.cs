using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.DependencyInjection;
using Vantelo.Cluster.Hosting;
using Vantelo.Cluster.Tree;
using Vantelo.Server.Hosting;
using Vantelo.Testing.Backend;

namespace Vantelo.Cluster.Tests.Nodes;

/// <summary>Servers started in this process as nodes of one cluster, whose membership lives in a PostgreSQL schema of the test's own.</summary>
/// <remarks>Skips the test when no PostgreSQL is configured; disposing stops every node still running and drops the schema.</remarks>
internal sealed class ClusterNodes : IAsyncDisposable
{
    /// <summary>How long a cluster may take to agree on its members; far above what it takes, so a busy machine is no failure.</summary>
    public static readonly TimeSpan AgreeWithin = TimeSpan.FromSeconds(90);

    private readonly TestTreeStore database = TestTreeStore.Create(TreeStoreKind.Postgres);
    private readonly List<TempDirectory> directories = [];
    private readonly List<VanteloServer> running = [];

    public string ConnectionString => database.ConnectionString!;

    /// <summary>Starts one more node, the game server off and the tree in memory unless <paramref name="configure"/> says otherwise.</summary>
    /// <param name="shareTree">Whether the node may host the owner of the tree the cluster shares (kept in the same schema).</param>
    public async Task<VanteloServer> StartAsync(Func<ServerOptions, ServerOptions>? configure = null, bool shareTree = false)
    {
        var directory = new TempDirectory("vantelo-node");
        directories.Add(directory);
        var options = new ServerOptions
        {
            DataDirectory = directory.Path,
            TreeInMemory = true,
            RunGameServer = false,
            Cluster = new ClusterSettings
            {
                ConnectionString = ConnectionString,
                Port = FreePort(),
                SharedTree = shareTree ? new SharedTreeSettings { ConnectionString = ConnectionString } : null,
            },
        };
        var server = await VanteloServer.StartAsync(configure?.Invoke(options) ?? options, "http://127.0.0.1:0");
        running.Add(server);
        return server;
    }

    /// <summary>Starts two nodes that may host the shared tree's owner and waits until they agree they are one cluster.</summary>
    public async Task<(VanteloServer One, VanteloServer Two)> StartPairAsync()
    {
        var one = await StartAsync(shareTree: true);
        var two = await StartAsync(shareTree: true);
        await AgreeAsync(one, one, two);
        await AgreeAsync(two, one, two);
        return (one, two);
    }

    /// <summary>Stops <paramref name="server"/> as an operator would.</summary>
    public async Task StopAsync(VanteloServer server)
    {
        running.Remove(server);
        await server.DisposeAsync();
    }

    /// <summary>Waits until <paramref name="server"/>'s view of the membership holds exactly the active silos of <paramref name="active"/>.</summary>
    public static async Task AgreeAsync(VanteloServer server, params VanteloServer[] active)
    {
        var expected = active.Select(Address).OrderBy(a => a.ToString()).ToArray();
        var membership = server.Services.GetRequiredService<IClusterMembershipService>();
        using var timeout = new CancellationTokenSource(AgreeWithin);
        await foreach (var snapshot in membership.MembershipUpdates.WithCancellation(timeout.Token))
        {
            var seen = snapshot.Members.Values.Where(m => m.Status == SiloStatus.Active).Select(m => m.SiloAddress).OrderBy(a => a.ToString()).ToArray();
            if (seen.SequenceEqual(expected))
            {
                return;
            }
        }
        Assert.Fail("The membership updates ended before the cluster agreed.");
    }

    /// <summary>The shared tree as <paramref name="server"/> sees it.</summary>
    public static Task<ClusterTree> TreeOf(VanteloServer server) =>
        ClusterTree.StartAsync(server.Services.GetRequiredService<IGrainFactory>(), Address(server).ToParsableString());

    public static SiloAddress Address(VanteloServer server) => server.Services.GetRequiredService<ILocalSiloDetails>().SiloAddress;

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var server in running)
        {
            await server.DisposeAsync();
        }
        running.Clear();
        foreach (var directory in directories)
        {
            directory.Dispose();
        }
        database.Dispose();
    }
}
