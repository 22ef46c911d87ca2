using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Http.Features;

namespace Vantelo.Server.Hosting;

/// <summary>Accepts a WebSocket upgrade over a <see cref="CorkedStream"/>, so a connection can send several frames in one write.</summary>
internal static class WebSocketUpgrade
{
    private const string AcceptGuid = "258EAFA5-E914-47DA-95CA-C5AB0DC85B11";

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
        headers.SecWebSocketAccept = Proof(key);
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

#pragma warning disable CA5350 // The upgrade hand-shake is defined with SHA-1; it protects nothing.
    private static string Proof(string key) => Convert.ToBase64String(SHA1.HashData(Encoding.ASCII.GetBytes(key + AcceptGuid)));
#pragma warning restore CA5350
}
