using System.Net.WebSockets;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Time.Testing;
using Vantelo.Protocol.Wire;
using Vantelo.Server.Hosting;
using Vantelo.Server.Limits;
using Vantelo.Testing.Backend;

namespace Vantelo.Server.Tests.Hosting;

/// <summary>What a request queues on its own connection goes out even when the send loop was writing at that moment.</summary>
/// <remarks>
/// The request's frames wake nobody: the flush after the request sends them. When the send loop holds the send lock
/// then (it is writing an event raised elsewhere), that flush cannot run, and the frames must not wait for the next
/// event on the connection: at a table that was a whole street held back on one desktop until somebody acted.
/// </remarks>
public sealed class HeldWriteTests
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(30);

    [Fact]
    public async Task A_reply_queued_while_the_send_loop_writes_goes_out_when_the_write_ends()
    {
        using var directory = new TempDirectory("vantelo-held");
        var options = new ServerOptions { DataDirectory = directory.Path, TreeInMemory = true, RunGameServer = false, Time = new FakeTimeProvider(), Limits = ServerLimits.Unlimited };
        using var host = await BackendHost.OpenAsync(options, NullLoggerFactory.Instance);
        var stream = new HeldStream();
        var corked = new CorkedStream(stream);
        var socket = WebSocket.CreateFromStream(corked, new WebSocketCreationOptions { IsServer = true, KeepAliveInterval = TimeSpan.Zero });
        using var stop = new CancellationTokenSource();
        var running = new WireConnection(socket, corked, host, NullLogger.Instance, "127.0.0.1").RunAsync(stop.Token);

        stream.Send(new WireMessage { Type = WireProtocol.PushSubscribe, Id = 1, Path = "news" });
        await stream.UntilWrittenAsync(w => w.Any(m => m.Id == 1)).WaitAsync(Bound, TestContext.Current.CancellationToken);

        // An event raised off the request thread: the send loop takes it and is held in its write.
        stream.HoldWrites();
        host.Push.Publish("news", new Dictionary<string, string> { ["n"] = "1" });
        await stream.WriteHeld.WaitAsync(Bound, TestContext.Current.CancellationToken);

        // Answered while that write lasts: the reply is queued after the send loop emptied the queue.
        stream.Send(new WireMessage { Type = WireProtocol.Ping, Id = 2 });
        await stream.AllReadAsync().WaitAsync(Bound, TestContext.Current.CancellationToken);
        stream.ReleaseWrites();

        await stream.UntilWrittenAsync(w => w.Any(m => m.Type == WireProtocol.Pong && m.Id == 2)).WaitAsync(Bound, TestContext.Current.CancellationToken);
        Assert.Equal([WireProtocol.Ok, WireProtocol.PushEvent, WireProtocol.Pong], stream.Written.Select(m => m.Type));

        await stop.CancelAsync();
        await running.WaitAsync(Bound, TestContext.Current.CancellationToken);
    }

    /// <summary>The server's side of a socket: frames come in as the test sends them, and its writes can be held.</summary>
    private sealed class HeldStream : SocketSideStream
    {
        private readonly Lock gate = new();
        private readonly MemoryStream input = new();
        private readonly List<WireMessage> written = [];
        private long consumed;
        private bool readWaiting;
        private TaskCompletionSource more = NewSignal();
        private TaskCompletionSource? allRead;
        private TaskCompletionSource changed = NewSignal();
        private TaskCompletionSource? hold;
        private TaskCompletionSource writeHeld = NewSignal();

        public IReadOnlyList<WireMessage> Written
        {
            get
            {
                lock (gate)
                {
                    return [.. written];
                }
            }
        }

        /// <summary>Ends when a write is waiting on <see cref="HoldWrites"/>.</summary>
        public Task WriteHeld => writeHeld.Task;

        /// <summary>Adds a client frame (masked with a zero mask, which leaves the payload as it is).</summary>
        public void Send(WireMessage message)
        {
            var payload = WireCodec.Encode(message);
            Assert.True(payload.Length < 126);
            TaskCompletionSource wake;
            lock (gate)
            {
                var end = input.Length;
                input.Position = end;
                input.Write([0x81, (byte)(0x80 | payload.Length), 0, 0, 0, 0]);
                input.Write(payload);
                readWaiting = false;
                wake = more;
                more = NewSignal();
            }
            wake.TrySetResult();
        }

        /// <summary>Ends once the server has taken in every frame sent and asks for more: it has handled them.</summary>
        public Task AllReadAsync()
        {
            lock (gate)
            {
                if (readWaiting)
                {
                    return Task.CompletedTask;
                }
                allRead ??= NewSignal();
                return allRead.Task;
            }
        }

        public void HoldWrites()
        {
            lock (gate)
            {
                hold = NewSignal();
            }
        }

        public void ReleaseWrites()
        {
            TaskCompletionSource? held;
            lock (gate)
            {
                held = hold;
                hold = null;
            }
            held?.TrySetResult();
        }

        /// <summary>Ends once what the server wrote satisfies <paramref name="done"/>.</summary>
        public async Task UntilWrittenAsync(Func<IReadOnlyList<WireMessage>, bool> done)
        {
            while (true)
            {
                Task next;
                lock (gate)
                {
                    if (done(written))
                    {
                        return;
                    }
                    next = changed.Task;
                }
                await next.ConfigureAwait(false);
            }
        }

        public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
        {
            while (true)
            {
                Task wait;
                TaskCompletionSource? drained = null;
                lock (gate)
                {
                    var left = input.Length - consumed;
                    if (left > 0)
                    {
                        var count = (int)Math.Min(buffer.Length, left);
                        input.GetBuffer().AsMemory((int)consumed, count).CopyTo(buffer);
                        consumed += count;
                        return count;
                    }
                    readWaiting = true;
                    (drained, allRead) = (allRead, null);
                    wait = more.Task;
                }
                drained?.TrySetResult();
                await wait.WaitAsync(cancellationToken).ConfigureAwait(false);
            }
        }

        public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
        {
            TaskCompletionSource? held;
            TaskCompletionSource wake;
            lock (gate)
            {
                written.AddRange(Frames(buffer.Span));
                wake = changed;
                changed = NewSignal();
                held = hold;
            }
            if (held is not null)
            {
                writeHeld.TrySetResult();
                await held.Task.WaitAsync(cancellationToken).ConfigureAwait(false);
            }
            // Seen only once the write has ended, as a client would.
            wake.TrySetResult();
        }

        /// <summary>Server frames are unmasked text frames, each with a 7-bit or 16-bit length.</summary>
        private static List<WireMessage> Frames(ReadOnlySpan<byte> bytes)
        {
            var frames = new List<WireMessage>();
            var at = 0;
            while (at < bytes.Length)
            {
                var length = bytes[at + 1] & 0x7f;
                var header = 2;
                if (length == 126)
                {
                    length = (bytes[at + 2] << 8) | bytes[at + 3];
                    header = 4;
                }
                frames.Add(WireCodec.Decode(bytes.Slice(at + header, length).ToArray()));
                at += header + length;
            }
            return frames;
        }

        private static TaskCompletionSource NewSignal() => new(TaskCreationOptions.RunContinuationsAsynchronously);

    }
}
