/*
 * Talks to the server over a plain WebSocket, so a test controls the exact bytes that go out. A
 * client comes from ConnectAsync, and usually sends HelloAsync before other requests. Strings and
 * byte arrays go out unchecked, while WireMessage objects pass through WireCodec first. Incoming
 * frames are decoded by ReceiveAsync, on which ReplyAsync builds by matching request ids.
 */
using System.Net.WebSockets;
using System.Text;
using Vantelo.Protocol.Wire;

namespace Vantelo.Server.Tests;

/// <summary>A bare WebSocket that sends exactly the bytes a test wants, to probe how the server treats them.</summary>
public sealed class RawClient : IAsyncDisposable
{
    /// <summary>
    /// Limits a single connect, send or receive, not a whole exchange: ReplyAsync gets a fresh ten
    /// seconds for each frame it reads.
    /// </summary>
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(10);
    private readonly ClientWebSocket socket = new();

    public WebSocketCloseStatus? CloseStatus => socket.CloseStatus;

    public static async Task<RawClient> ConnectAsync(Uri server)
    {
        var client = new RawClient();
        using var timeout = new CancellationTokenSource(Deadline);
        await client.socket.ConnectAsync(new Uri(server, WireProtocol.SocketPath), timeout.Token);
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
        // Abort drops the connection without a closing handshake, so dispose does not wait for the
        // server.
        socket.Abort();
        socket.Dispose();
        await Task.CompletedTask;
    }
}
