using System.Net;
using Microsoft.AspNetCore.Http;

namespace Vantelo.Cluster.Hosting;

/// <summary>Keeps the cluster's dashboard to requests from this machine.</summary>
/// <remarks>
/// The dashboard names every node, grain and call of the cluster and has no sign-in of its own, while the server's
/// port faces the players; an operator reaches it on the machine itself or through a tunnel (ssh -L) to it.
/// </remarks>
public static class DashboardGuard
{
    public static Task OnlyFromThisMachine(HttpContext context, RequestDelegate next)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(next);
        if (context.Request.Path.StartsWithSegments(NodeHosting.DashboardPath) && !IsLocal(context))
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return Task.CompletedTask;
        }
        return next(context);
    }

    /// <summary>Whether the request came over loopback, and not on behalf of someone else through a proxy on this machine.</summary>
    public static bool IsLocal(HttpContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        return context.Connection.RemoteIpAddress is { } address && IPAddress.IsLoopback(address)
            && !context.Request.Headers.ContainsKey("X-Forwarded-For") && !context.Request.Headers.ContainsKey("Forwarded");
    }
}
