/*
 * Checks cluster membership and the HTTP health and metrics pages against running nodes. One test
 * starts two nodes through a shared ClusterNodes, waits until both agree on who is a member, asks
 * each for its health, then stops one and waits for the other to stand alone. The other starts a
 * single server without cluster settings and reads both pages from it.
 */
using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Vantelo.Cluster.Hosting;
using Vantelo.Server.Hosting;
using Vantelo.Testing.Backend;

namespace Vantelo.Cluster.Tests.Nodes;

public sealed class NodeTests
{
    [Fact]
    public async Task NodesOnOneDatabaseFormOneClusterAndSeeANodeLeave()
    {
        await using var nodes = new ClusterNodes();
        var first = await nodes.StartAsync();
        var second = await nodes.StartAsync();

        await ClusterNodes.AgreeAsync(first, first, second);
        await ClusterNodes.AgreeAsync(second, first, second);
        foreach (var node in new[] { first, second })
        {
            using var http = new HttpClient { BaseAddress = node.HttpAddress };
            var health = await http.GetAsync(NodeHosting.HealthPath, TestContext.Current.CancellationToken);
            Assert.Equal(HttpStatusCode.OK, health.StatusCode);
        }

        // With second gone, the expected membership is first alone; the wait below is itself the
        // check.
        await nodes.StopAsync(second);
        await ClusterNodes.AgreeAsync(first, first);
    }

    [Fact]
    public async Task AServerWithoutClusterSettingsRunsAloneAndStillReportsHealthAndMetrics()
    {
        using var directory = new TempDirectory("vantelo-node");
        // Port 0 lets the system pick a free port, so the address is read back from the server.
        // The directory is declared first and so is disposed after the server that uses it.
        await using var server = await VanteloServer.StartAsync(new ServerOptions { DataDirectory = directory.Path, RunGameServer = false }, "http://127.0.0.1:0");
        Assert.Null(server.Services.GetService<IClusterMembershipService>());
        server.Backend.Database.Server.Set("LatestVersion/Desktop", Vantelo.Protocol.Tree.TreeValue.Of("1"));

        using var http = new HttpClient { BaseAddress = server.HttpAddress };
        var health = await http.GetAsync(NodeHosting.HealthPath, TestContext.Current.CancellationToken);
        var metrics = await http.GetStringAsync(NodeHosting.MetricsPath, TestContext.Current.CancellationToken);

        Assert.Equal(HttpStatusCode.OK, health.StatusCode);
        // Prometheus names: dots become underscores, counters end in _total, histograms carry their unit and buckets.
        Assert.Contains("vantelo_players{", metrics, StringComparison.Ordinal);
        // The brace ends the name, so a longer name with the same start would not match.
        Assert.Contains("vantelo_tables{", metrics, StringComparison.Ordinal);
        Assert.Contains("vantelo_history_evictions_total{", metrics, StringComparison.Ordinal);
        Assert.Contains("vantelo_store_commit_duration_milliseconds_count{", metrics, StringComparison.Ordinal);
    }
}
