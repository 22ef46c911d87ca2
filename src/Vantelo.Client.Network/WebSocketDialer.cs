using System.Net.Security;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Text;
using Vantelo.Protocol.Wire;

namespace Vantelo.Client.Network;

/// <summary>Opens a client WebSocket over a blocking TCP (or TLS) stream, so its frames are read on a thread of its own.</summary>
/// <remarks>
/// A <see cref="ClientWebSocket"/> reads through the runtime's socket engine: a frame wakes the engine's thread, which
/// hands the read to a thread-pool thread. A blocking socket read on a dedicated thread is woken by the kernel
/// directly, one wake-up per frame instead of two, which on loopback is a good part of a round trip.
/// Everything here blocks, so it runs on a thread of its own; the caller bounds it by disposing the socket.
/// </remarks>
internal static class WebSocketDialer
{
    public const string RefusedMessage = "The server did not accept the WebSocket connection.";

    private const int MaxResponseHeaderBytes = 16 * 1024;

    /// <summary>Connects to <paramref name="address"/> (ws:// or wss://) on <paramref name="socket"/> and completes the upgrade hand-shake.</summary>
    /// <exception cref="WebSocketException">The server cannot be reached or refused the upgrade.</exception>
    public static (WebSocket Socket, BlockingSocketStream Stream) Connect(Uri address, Socket socket)
    {
        Stream? stream = null;
        try
        {
            socket.NoDelay = true;
            socket.Connect(address.Host, address.Port);
            stream = new NetworkStream(socket, ownsSocket: true);
            if (address.Scheme == "wss")
            {
                var tls = new SslStream(stream, leaveInnerStreamOpen: false);
                stream = tls;
                tls.AuthenticateAsClient(new SslClientAuthenticationOptions { TargetHost = address.IdnHost });
            }
            var key = Convert.ToBase64String(RandomNumberGenerator.GetBytes(16));
            var request = "GET " + address.PathAndQuery + " HTTP/1.1\r\n"
                + "Host: " + address.Authority + "\r\n"
                + "Upgrade: websocket\r\n"
                + "Connection: Upgrade\r\n"
                + "Sec-WebSocket-Key: " + key + "\r\n"
                + "Sec-WebSocket-Version: 13\r\n\r\n";
            stream.Write(Encoding.ASCII.GetBytes(request));
            if (!Accepted(ReadResponseHead(stream), key))
            {
                throw new WebSocketException(WebSocketError.NotAWebSocket, RefusedMessage);
            }
            var blocking = new BlockingSocketStream(stream, socket);
            var webSocket = WebSocket.CreateFromStream(blocking, new WebSocketCreationOptions
            {
                IsServer = false,
                KeepAliveInterval = TimeSpan.Zero,
            });
            return (webSocket, blocking);
        }
        catch (Exception e) when (e is SocketException or IOException or ObjectDisposedException or System.Security.Authentication.AuthenticationException)
        {
            stream?.Dispose();
            socket.Dispose();
            throw new WebSocketException(WebSocketError.Faulted, e.Message, e);
        }
        catch
        {
            stream?.Dispose();
            socket.Dispose();
            throw;
        }
    }

    /// <summary>The status line and headers, read a byte at a time so nothing of the first frame is taken.</summary>
    private static string ReadResponseHead(Stream stream)
    {
        var head = new List<byte>(512);
        while (head.Count < MaxResponseHeaderBytes)
        {
            var b = stream.ReadByte();
            if (b < 0)
            {
                throw new WebSocketException(WebSocketError.ConnectionClosedPrematurely, RefusedMessage);
            }
            head.Add((byte)b);
            var n = head.Count;
            if (n >= 4 && head[n - 4] == '\r' && head[n - 3] == '\n' && head[n - 2] == '\r' && head[n - 1] == '\n')
            {
                return Encoding.ASCII.GetString([.. head]);
            }
        }
        throw new WebSocketException(WebSocketError.HeaderError, RefusedMessage);
    }

    private static bool Accepted(string response, string key)
    {
        var lines = response.Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        if (lines.Length == 0 || lines[0].Split(' ') is not [_, "101", ..])
        {
            return false;
        }
        var expected = WireHandshake.AcceptFor(key);
        foreach (var line in lines.Skip(1))
        {
            var colon = line.IndexOf(':', StringComparison.Ordinal);
            if (colon > 0 && line[..colon].Trim().Equals("Sec-WebSocket-Accept", StringComparison.OrdinalIgnoreCase))
            {
                return line[(colon + 1)..].Trim() == expected;
            }
        }
        return false;
    }
}
