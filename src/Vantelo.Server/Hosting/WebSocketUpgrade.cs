using System.Net.WebSockets;
using Microsoft.AspNetCore.Http.Features;
using Vantelo.Protocol.Wire;

namespace Vantelo.Server.Hosting;

/// <summary>Accepts a WebSocket upgrade over a <see cref="CorkedStream"/>, so a connection can send several frames in one write.</summary>
internal static class WebSocketUpgrade
{
    /// <summary>Whether the request asks for a version-13 WebSocket with a well-formed key.</summary>
    public static bool IsUpgradeRequest(HttpContext context, out string key)
    {
        var request = context.Request;
        key = request.Headers.SecWebSocketKey.ToString();
        return HttpMethods.IsGet(request.Method)
            && context.Features.Get<IHttpUpgradeFeature>() is { IsUpgradableRequest: true }
            && request.Headers.Upgrade.ToString().Equals("websocket", StringComparison.OrdinalIgnoreCase)
            && request.Headers.Connection.ToString().Contains("upgrade", StringComparison.OrdinalIgnoreCase)
            && request.Headers.SecWebSocketVersion.ToString() == "13"
            && IsKey(key);
    }

    /// <summary>Answers the upgrade and opens the server side of the WebSocket.</summary>
    public static async Task<(WebSocket Socket, CorkedStream Stream)> AcceptAsync(HttpContext context, string key)
    {
        var headers = context.Response.Headers;
        headers.Connection = "Upgrade";
        headers.Upgrade = "websocket";
        headers.SecWebSocketAccept = WireHandshake.AcceptFor(key);
        var upgraded = await context.Features.Get<IHttpUpgradeFeature>()!.UpgradeAsync().ConfigureAwait(false);
        var stream = new CorkedStream(upgraded);
        var socket = WebSocket.CreateFromStream(stream, new WebSocketCreationOptions { IsServer = true, KeepAliveInterval = TimeSpan.Zero });
        return (socket, stream);
    }

    private static bool IsKey(string key)
    {
        Span<byte> decoded = stackalloc byte[24];
        return key.Length == 24 && Convert.TryFromBase64String(key, decoded, out var written) && written == 16;
    }
}
