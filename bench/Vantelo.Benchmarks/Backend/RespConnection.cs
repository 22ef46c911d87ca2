/*
 * Talks to Redis over one blocking TCP connection to 127.0.0.1. Send frames each command into a
 * buffered stream, Flush pushes the batch out, and Read takes the replies in the order the
 * commands went. Read all pending replies before sending again: over a socket, BufferedStream
 * cannot write while unread input sits in its buffer.
 */
using System.Globalization;
using System.Net.Sockets;
using System.Text;

namespace Vantelo.Benchmarks.Backend;

/// <summary>The least of the Redis protocol needed to time SET, PUBLISH and a subscriber: commands out, replies in.</summary>
internal sealed class RespConnection : IDisposable
{
    private readonly TcpClient client;
    private readonly BufferedStream stream;

    public RespConnection(int port)
    {
        // NoDelay turns off Nagle's algorithm, so a small command is not held back waiting for
        // more data and the delay is not timed.
        client = new TcpClient { NoDelay = true };
        client.Connect("127.0.0.1", port);
        stream = new BufferedStream(client.GetStream());
    }

    /// <summary>Queues one command; <see cref="Flush"/> sends what is queued.</summary>
    public void Send(params string[] parts)
    {
        // SET, k, 5 goes out as *3, $3, SET, $1, k, $1, 5, each ended by CR LF.
        Write("*" + parts.Length.ToString(CultureInfo.InvariantCulture) + "\r\n");
        foreach (var part in parts)
        {
            // The length prefix counts UTF-8 bytes, not characters: "é" is sent as $2.
            var bytes = Encoding.UTF8.GetBytes(part);
            Write("$" + bytes.Length.ToString(CultureInfo.InvariantCulture) + "\r\n");
            stream.Write(bytes);
            Write("\r\n");
        }
    }

    public void Flush() => stream.Flush();

    /// <summary>Reads one reply of any kind; an error reply throws.</summary>
    public object? Read()
    {
        var line = ReadLine();
        var body = line[1..];
        switch (line[0])
        {
            case '+':
                return body;
            case '-':
                throw new InvalidOperationException("Redis error: " + body);
            case ':':
                return long.Parse(body, CultureInfo.InvariantCulture);
            case '$':
                var length = int.Parse(body, CultureInfo.InvariantCulture);
                if (length < 0)
                {
                    return null;
                }
                // The two extra bytes take the CR LF after the data, so the next reply starts
                // clean; $5 reads 7 bytes and decodes 5.
                var data = new byte[length + 2];
                stream.ReadExactly(data);
                return Encoding.UTF8.GetString(data, 0, length);
            case '*':
                var count = int.Parse(body, CultureInfo.InvariantCulture);
                // A null array (*-1) becomes an empty one, while a null string ($-1) returns null.
                var items = new object?[Math.Max(count, 0)];
                for (var i = 0; i < items.Length; i++)
                {
                    // Elements are whole replies themselves, so arrays may nest, and an error
                    // inside one throws out of the outer call.
                    items[i] = Read();
                }
                return items;
            default:
                throw new InvalidOperationException("Unexpected Redis reply: " + line);
        }
    }

    private string ReadLine()
    {
        var builder = new StringBuilder();
        while (true)
        {
            var b = stream.ReadByte();
            if (b < 0)
            {
                throw new EndOfStreamException();
            }
            if (b == '\r')
            {
                // Drops the LF that follows the CR.
                stream.ReadByte();
                return builder.ToString();
            }
            builder.Append((char)b);
        }
    }

    private void Write(string text) => stream.Write(Encoding.ASCII.GetBytes(text));

    public void Dispose()
    {
        stream.Dispose();
        client.Dispose();
    }
}
