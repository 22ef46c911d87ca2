using System.Net;
using Microsoft.AspNetCore.Http;
using Vantelo.Cluster.Hosting;

namespace Vantelo.Cluster.Tests.Nodes;

public sealed class DashboardGuardTests
{
    /// <summary>
    /// Loopback passes in IPv4 and IPv6, unless a forwarding header shows that a proxy on this
    /// machine relayed the request. Paths outside the dashboard stay open to others.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1", "/dashboard/", null, true)]
    [InlineData("::1", "/dashboard/DashboardCounters", null, true)]
    [InlineData("10.1.2.3", "/dashboard/", null, false)]
    [InlineData("127.0.0.1", "/dashboard/", "X-Forwarded-For", false)]
    [InlineData("127.0.0.1", "/dashboard/", "Forwarded", false)]
    [InlineData("10.1.2.3", "/healthz", null, true)]
    public async Task OnlyThisMachineReachesTheDashboard(string from, string path, string? proxyHeader, bool served)
    {
        var context = new DefaultHttpContext();
        context.Connection.RemoteIpAddress = IPAddress.Parse(from);
        context.Request.Path = path;
        if (proxyHeader is not null)
        {
            context.Request.Headers[proxyHeader] = "203.0.113.9";
        }
        var reached = false;

        await DashboardGuard.OnlyFromThisMachine(context, _ =>
        {
            reached = true;
            return Task.CompletedTask;
        });

        Assert.Equal(served, reached);
        // The next handler sets no status, so 200 is the context's default; the 404 comes from the
        // guard.
        Assert.Equal(served ? StatusCodes.Status200OK : StatusCodes.Status404NotFound, context.Response.StatusCode);
    }
}
