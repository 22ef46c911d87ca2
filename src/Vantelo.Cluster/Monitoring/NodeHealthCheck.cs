using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace Vantelo.Cluster.Monitoring;

/// <summary>A node is healthy while it serves; in a cluster, only while the membership counts it as active.</summary>
/// <remarks>A node that joins, leaves or was declared dead answers unhealthy, so a balancer stops sending players to it.</remarks>
internal sealed class NodeHealthCheck(IServiceProvider services) : IHealthCheck
{
    public const string NotActive = "This node is not an active member of its cluster";

    public Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
    {
        if (services.GetService<IClusterMembershipService>() is not { } membership || services.GetService<ILocalSiloDetails>() is not { } local)
        {
            return Task.FromResult(HealthCheckResult.Healthy());
        }
        var status = membership.CurrentSnapshot.GetSiloStatus(local.SiloAddress);
        return Task.FromResult(status == SiloStatus.Active ? HealthCheckResult.Healthy() : HealthCheckResult.Unhealthy(NotActive + " (" + status + ")"));
    }
}
