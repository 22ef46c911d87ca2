using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using OpenTelemetry.Metrics;
using Orleans.Configuration;
using Orleans.Dashboard;
using Vantelo.Cluster.Membership;
using Vantelo.Cluster.Monitoring;

namespace Vantelo.Cluster.Hosting;

/// <summary>Makes a server a node: its health and metrics routes, and, with cluster settings, a silo of the cluster.</summary>
/// <remarks>
/// <code>
/// await NodeHosting.AddAsync(builder, settings, metrics);   // before builder.Build()
/// var app = builder.Build();
/// NodeHosting.Map(app);
/// </code>
/// </remarks>
public static class NodeHosting
{
    /// <summary>Answers 200 while the node serves (and, in a cluster, while it is an active member), 503 otherwise.</summary>
    public const string HealthPath = "/healthz";

    /// <summary>The node's metrics in the Prometheus text format.</summary>
    public const string MetricsPath = "/metrics";

    /// <summary>Where the cluster's dashboard is served, when the settings ask for it.</summary>
    public const string DashboardPath = "/dashboard";

    /// <summary>What the ADO.NET providers call the PostgreSQL driver.</summary>
    public const string PostgresInvariant = "Npgsql";

    /// <summary>Registers the node's services; with <paramref name="cluster"/>, first brings the membership schema up to date.</summary>
    public static async Task AddAsync(IHostApplicationBuilder builder, ClusterSettings? cluster, NodeMetrics metrics, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(builder);
        ArgumentNullException.ThrowIfNull(metrics);
        builder.Services.AddSingleton(metrics);
        builder.Services.AddOpenTelemetry().WithMetrics(m => m.AddMeter(NodeMetrics.MeterName).AddPrometheusExporter());
        builder.Services.AddHealthChecks().AddCheck<NodeHealthCheck>("node");
        if (cluster is null)
        {
            return;
        }
        await MembershipSchema.ApplyAsync(cluster.ConnectionString, cancel).ConfigureAwait(false);
        // The runtime reports every option and step at start; the server's log keeps its warnings.
        builder.Logging.AddFilter("Orleans", LogLevel.Warning);
        if (cluster.SharedTree is { } tree)
        {
            builder.Services.AddSingleton(tree);
        }
        builder.UseOrleans(silo =>
        {
            silo.Configure<ClusterOptions>(o =>
            {
                o.ClusterId = cluster.ClusterId;
                o.ServiceId = cluster.ClusterId;
            });
            silo.UseAdoNetClustering(o =>
            {
                o.Invariant = PostgresInvariant;
                o.ConnectionString = cluster.ConnectionString;
            });
            // No gateway: players connect to the node's own endpoint, never to the cluster directly.
            silo.ConfigureEndpoints(cluster.Address, cluster.Port, gatewayPort: 0);
            if (cluster.Dashboard)
            {
                silo.AddDashboard();
            }
        });
    }

    /// <summary>Maps the health and metrics routes, and the dashboard when <paramref name="cluster"/> asks for it.</summary>
    public static void Map(WebApplication app, ClusterSettings? cluster)
    {
        ArgumentNullException.ThrowIfNull(app);
        app.MapHealthChecks(HealthPath);
        app.MapPrometheusScrapingEndpoint(MetricsPath);
        if (cluster is { Dashboard: true })
        {
            app.Use(DashboardGuard.OnlyFromThisMachine);
            app.MapOrleansDashboard(DashboardPath);
        }
    }
}
