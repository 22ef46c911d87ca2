using System.Net;
using Microsoft.Extensions.Configuration;

namespace Vantelo.Cluster.Hosting;

/// <summary>How a node joins its cluster: the PostgreSQL its membership lives in, the cluster's name and this node's address.</summary>
public sealed record ClusterSettings
{
    /// <summary>Settings-file and command-line keys (e.g. "--cluster Host=db;Database=vantelo;Username=vantelo").</summary>
    public const string ConnectionKey = "cluster";
    public const string ClusterIdKey = "clusterId";
    public const string AddressKey = "clusterAddress";
    public const string PortKey = "clusterPort";
    public const string DashboardKey = "clusterDashboard";

    public const string DefaultClusterId = "vantelo";
    public const int DefaultPort = 11111;

    /// <summary>The connection string of the PostgreSQL database that keeps the membership (the tree's database will do).</summary>
    public required string ConnectionString { get; init; }

    /// <summary>Nodes with the same id and database form one cluster; another id in the same database is another cluster.</summary>
    public string ClusterId { get; init; } = DefaultClusterId;

    /// <summary>The address the other nodes reach this one at.</summary>
    public IPAddress Address { get; init; } = IPAddress.Loopback;

    /// <summary>The port the nodes talk to each other on; every node on one machine needs its own.</summary>
    public int Port { get; init; } = DefaultPort;

    /// <summary>Whether the node serves the cluster's dashboard (its nodes, grains and calls) at <see cref="NodeHosting.DashboardPath"/>, to this machine only.</summary>
    public bool Dashboard { get; init; }

    /// <summary>The tree store the nodes share through its owner (see <see cref="Tree.ClusterTree"/>); null hosts no shared tree.</summary>
    /// <remarks>Not a setting yet: the server's connections and game server still run on the node's own tree.</remarks>
    public Tree.SharedTreeSettings? SharedTree { get; init; }

    /// <summary>The settings of <paramref name="configuration"/>, or none when it names no cluster (the server runs alone).</summary>
    /// <exception cref="ArgumentException">A cluster setting is malformed.</exception>
    public static ClusterSettings? Read(IConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        if (configuration[ConnectionKey] is not { Length: > 0 } connection)
        {
            return null;
        }
        var settings = new ClusterSettings { ConnectionString = connection };
        if (configuration[ClusterIdKey] is { Length: > 0 } id)
        {
            settings = settings with { ClusterId = id };
        }
        if (configuration[AddressKey] is { Length: > 0 } address)
        {
            settings = settings with
            {
                Address = IPAddress.TryParse(address, out var ip) ? ip
                    : throw new ArgumentException("--" + AddressKey + " must be an IP address, not \"" + address + "\"."),
            };
        }
        if (configuration[PortKey] is { Length: > 0 } port)
        {
            settings = settings with
            {
                Port = int.TryParse(port, out var number) && number is > 0 and < 65536 ? number
                    : throw new ArgumentException("--" + PortKey + " must be a port number, not \"" + port + "\"."),
            };
        }
        if (string.Equals(configuration[DashboardKey], "true", StringComparison.OrdinalIgnoreCase))
        {
            settings = settings with { Dashboard = true };
        }
        return settings;
    }
}
