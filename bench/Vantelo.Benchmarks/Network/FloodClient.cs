using System.Net.Sockets;
using System.Text;
using Vantelo.Protocol.Wire;

namespace Vantelo.Benchmarks.Network;

/// <summary>A connection that writes its requests as fast as TCP takes them, many frames per write, and only counts the replies.</summary>
/// <remarks>
/// A client built to be a burden does not wait for one frame to go out before the next: its frames arrive in full
/// segments, so the server always finds the next one waiting. Frames carry a zero mask, which leaves the payload as it is.
/// </remarks>
internal sealed class FloodClient : IDisposable
{
    private const int ChunkBytes = 64 * 1024;
    private readonly TcpClient tcp = new() { NoDelay = true };
    private NetworkStream stream = null!;

    public static async Task<FloodClient> ConnectAsync(Uri server, string token)
    {
        var client = new FloodClient();
        await client.tcp.ConnectAsync(server.Host, server.Port);
        client.stream = client.tcp.GetStream();
        var key = Convert.ToBase64String(Guid.NewGuid().ToByteArray());
        var request = "GET " + WireProtocol.SocketPath + " HTTP/1.1\r\nHost: " + server.Authority + "\r\nUpgrade: websocket\r\nConnection: Upgrade\r\n"
            + "Sec-WebSocket-Key: " + key + "\r\nSec-WebSocket-Version: 13\r\n\r\n";
        await client.stream.WriteAsync(Encoding.ASCII.GetBytes(request));
        await client.ReadHeadersAsync();
        await client.stream.WriteAsync(Frame(WireCodec.Encode(new WireMessage { Type = WireProtocol.Hello, Id = 1, Version = WireProtocol.Version, Token = token })));
        await client.ReadFramesAsync(1);
        return client;
    }

    /// <summary>Sends every frame, then waits until each has been answered by one frame.</summary>
    public async Task FloodAsync(IReadOnlyList<byte[]> payloads)
    {
        var reading = ReadFramesAsync(payloads.Count);
        var chunk = new MemoryStream(ChunkBytes + 1024);
        foreach (var payload in payloads)
        {
            chunk.Write(Frame(payload));
            if (chunk.Length >= ChunkBytes)
            {
                await stream.WriteAsync(chunk.GetBuffer().AsMemory(0, (int)chunk.Length));
                chunk.SetLength(0);
            }
        }
        await stream.WriteAsync(chunk.GetBuffer().AsMemory(0, (int)chunk.Length));
        await reading;
    }

    private static byte[] Frame(byte[] payload)
    {
        var header = payload.Length < 126 ? 2 : 4;
        var frame = new byte[header + 4 + payload.Length];
        frame[0] = 0x81;
        if (header == 2)
        {
            frame[1] = (byte)(0x80 | payload.Length);
        }
        else
        {
            frame[1] = 0x80 | 126;
            frame[2] = (byte)(payload.Length >> 8);
            frame[3] = (byte)payload.Length;
        }
        payload.CopyTo(frame, header + 4);
        return frame;
    }

    private async Task ReadHeadersAsync()
    {
        var seen = new List<byte>();
        var one = new byte[1];
        while (seen.Count < 4 || seen[^1] != '\n' || seen[^2] != '\r' || seen[^3] != '\n' || seen[^4] != '\r')
        {
            if (await stream.ReadAsync(one) == 0)
            {
                throw new IOException("The server closed the connection during the upgrade.");
            }
            seen.Add(one[0]);
        }
    }

    /// <summary>Reads the server's unmasked frames until <paramref name="count"/> whole ones have come.</summary>
    private async Task ReadFramesAsync(int count)
    {
        var buffer = new byte[ChunkBytes];
        int have = 0, at = 0, done = 0;
        async Task<bool> Need(int bytes)
        {
            if (have - at >= bytes)
            {
                return true;
            }
            Array.Copy(buffer, at, buffer, 0, have - at);
            have -= at;
            at = 0;
            while (have < bytes)
            {
                var read = await stream.ReadAsync(buffer.AsMemory(have));
                if (read == 0)
                {
                    return false;
                }
                have += read;
            }
            return true;
        }
        while (done < count)
        {
            if (!await Need(2))
            {
                throw new IOException("The server closed the connection.");
            }
            var fin = (buffer[at] & 0x80) != 0;
            long length = buffer[at + 1] & 0x7f;
            var header = 2;
            if (length == 126)
            {
                await Need(4);
                length = (buffer[at + 2] << 8) | buffer[at + 3];
                header = 4;
            }
            else if (length == 127)
            {
                await Need(10);
                length = (long)System.Buffers.Binary.BinaryPrimitives.ReadUInt64BigEndian(buffer.AsSpan(at + 2, 8));
                header = 10;
            }
            at += header;
            // Payloads are skipped, however long.
            var skip = length;
            while (skip > 0)
            {
                if (at == have && !await Need(1))
                {
                    throw new IOException("The server closed the connection.");
                }
                var step = (int)Math.Min(skip, have - at);
                at += step;
                skip -= step;
            }
            if (fin)
            {
                done++;
            }
        }
    }

    public void Dispose() => tcp.Dispose();
}
