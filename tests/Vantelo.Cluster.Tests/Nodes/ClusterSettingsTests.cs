/*
 * Feeds command-line arguments through a real configuration into ClusterSettings.Read and checks
 * its three outcomes: null without a connection, filled settings, or an ArgumentException.
 */
using System.Net;
using Microsoft.Extensions.Configuration;
using Vantelo.Cluster.Hosting;

namespace Vantelo.Cluster.Tests.Nodes;

public sealed class ClusterSettingsTests
{
    private static IConfiguration Settings(params string[] args) => new ConfigurationBuilder().AddCommandLine(args).Build();

    /// <summary>
    /// A port alone does not make a cluster; only the cluster connection does.
    /// </summary>
    [Fact]
    public void NoConnectionMeansNoCluster() => Assert.Null(ClusterSettings.Read(Settings("--clusterPort", "12000")));

    [Fact]
    public void EverySettingIsRead()
    {
        var settings = ClusterSettings.Read(Settings("--cluster", "Host=db", "--clusterId", "room2", "--clusterAddress", "10.1.2.3", "--clusterPort", "12000", "--clusterDashboard", "true"));
        // Compares the settings as a whole, not one by one.
        Assert.Equal(new ClusterSettings { ConnectionString = "Host=db", ClusterId = "room2", Address = IPAddress.Parse("10.1.2.3"), Port = 12000, Dashboard = true }, settings);
    }

    /// <summary>
    /// 0 and 65536 lie just outside the valid ports, and the address must be an IP address, not a
    /// host name.
    /// </summary>
    [Theory]
    [InlineData("--clusterPort", "0")]
    [InlineData("--clusterPort", "65536")]
    [InlineData("--clusterPort", "twelve")]
    [InlineData("--clusterAddress", "db.example.com")]
    public void AMalformedSettingStopsTheServer(string key, string value) =>
        Assert.Throws<ArgumentException>(() => ClusterSettings.Read(Settings("--cluster", "Host=db", key, value)));
}
