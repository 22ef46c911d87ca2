using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using Vantelo.Protocol.Wire;

namespace Vantelo.Server.Tests;

/// <summary>A bare WebSocket that sends exactly the bytes a test wants, to probe how the server treats them.</summary>
public sealed class RawClient : IAsyncDisposable
{
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(10);
    private readonly ClientWebSocket socket = new();
    private HttpMessageInvoker? invoker;

    public WebSocketCloseStatus? CloseStatus => socket.CloseStatus;

    /// <param name="from">The local address to connect from (another loopback address plays another machine); none lets the system choose.</param>
    public static async Task<RawClient> ConnectAsync(Uri server, IPAddress? from = null)
    {
        var client = new RawClient();
        using var timeout = new CancellationTokenSource(Deadline);
        var target = new Uri(server, WireProtocol.SocketPath);
        if (from is null)
        {
            await client.socket.ConnectAsync(target, timeout.Token);
            return client;
        }
        var handler = new SocketsHttpHandler
        {
            ConnectCallback = async (context, token) =>
            {
                var tcp = new Socket(SocketType.Stream, ProtocolType.Tcp);
                try
                {
                    tcp.Bind(new IPEndPoint(from, 0));
                    await tcp.ConnectAsync(context.DnsEndPoint, token);
                    return new NetworkStream(tcp, ownsSocket: true);
                }
                catch
                {
                    tcp.Dispose();
                    throw;
                }
            },
        };
        // The invoker owns the connection the socket runs on, so it lives as long as the client.
        client.invoker = new HttpMessageInvoker(handler);
        await client.socket.ConnectAsync(target, client.invoker, timeout.Token);
        return client;
    }

    public Task SendAsync(WireMessage message) => SendAsync(WireCodec.Encode(message));

    public Task SendAsync(string text) => SendAsync(Encoding.UTF8.GetBytes(text));

    public async Task SendAsync(byte[] frame, WebSocketMessageType type = WebSocketMessageType.Text)
    {
        using var timeout = new CancellationTokenSource(Deadline);
        // The true marks the end of the message, so the array goes out as one complete frame.
        await socket.SendAsync(frame, type, true, timeout.Token);
    }

    /// <summary>The next frame, or null when the server closed the connection.</summary>
    public async Task<WireMessage?> ReceiveAsync()
    {
        using var timeout = new CancellationTokenSource(Deadline);
        var buffer = new byte[WireProtocol.MaxFrameBytes];
        var length = 0;
        WebSocketReceiveResult result;
        do
        {
            // A message may arrive in pieces, so each read continues where the last stopped: after
            // 3000 and then 1000 bytes, length is 4000.
            result = await socket.ReceiveAsync(new ArraySegment<byte>(buffer, length, buffer.Length - length), timeout.Token);
            length += result.Count;
        }
        while (!result.EndOfMessage);
        return result.MessageType == WebSocketMessageType.Close ? null : WireCodec.Decode(buffer.AsMemory(0, length));
    }

    /// <summary>The next reply to request <paramref name="id"/>, skipping events.</summary>
    public async Task<WireMessage> ReplyAsync(long id)
    {
        while (true)
        {
            var message = await ReceiveAsync() ?? throw new InvalidOperationException("The server closed the connection.");
            // Events are ruled out by type as well as id, so an event whose id happens to match is
            // not taken for the reply.
            if (message.Id == id && message.Type is not (WireProtocol.ValueEvent or WireProtocol.ChildEvent))
            {
                return message;
            }
        }
    }

    /// <summary>Says hello with <paramref name="token"/> and returns the answer.</summary>
    public async Task<WireMessage> HelloAsync(string? token)
    {
        await SendAsync(new WireMessage { Type = WireProtocol.Hello, Id = 1, Version = WireProtocol.Version, Token = token });
        return await ReplyAsync(1);
    }

    public async ValueTask DisposeAsync()
    {
        socket.Abort();
        socket.Dispose();
        invoker?.Dispose();
        await Task.CompletedTask;
    }
}
