using System.Net.WebSockets;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Time.Testing;
using Vantelo.Protocol.Wire;
using Vantelo.Server.Hosting;
using Vantelo.Server.Limits;
using Vantelo.Testing.Backend;

namespace Vantelo.Server.Tests.Hosting;

/// <summary>A connection that always has its next frame waiting gives the others their turn.</summary>
/// <remarks>
/// Connections run on one thread here, as they do on a server whose pool threads are all taken by floods: whatever a
/// flooder does not give up, nobody else gets. The sockets' bytes are all there before the server reads them, as a
/// flood's are, so every read completes at once and nothing but the connection itself can end its turn.
/// </remarks>
public sealed class FairTurnsTests
{
    [Theory]
    [InlineData(16)]
    [InlineData(4)]
    public async Task A_flooding_connection_lets_another_be_answered_after_at_most_one_turn_of_its_frames(int framesPerTurn)
    {
        using var directory = new TempDirectory("vantelo-fair");
        var options = new ServerOptions { DataDirectory = directory.Path, TreeInMemory = true, RunGameServer = false, Time = new FakeTimeProvider(), Limits = ServerLimits.Unlimited, FramesPerTurn = framesPerTurn };
        using var host = await BackendHost.OpenAsync(options, NullLoggerFactory.Instance);
        var written = new List<string>();
        var flood = new ScriptedStream("flood", Pings(1_000), written);
        var quiet = new ScriptedStream("quiet", Pings(1), written);
        var scheduler = new OneThreadScheduler();
        using var stop = new CancellationTokenSource();
        var running = new[] { flood, quiet }.Select(s => Task.Factory.StartNew(() => Run(s, host, stop.Token), CancellationToken.None, TaskCreationOptions.None, scheduler).Unwrap()).ToList();

        scheduler.RunUntilIdle();

        // Its hello and its ping are answered; the flood had at most one turn in between.
        Assert.Equal(2, written.Count(w => w == "quiet"));
        Assert.InRange(written.TakeWhile(w => w != "quiet").Count(), 1, framesPerTurn);
        Assert.Equal(1_001, written.Count(w => w == "flood"));
        await stop.CancelAsync();
        scheduler.RunUntilIdle();
        await Task.WhenAll(running).WaitAsync(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken);
    }

    private static Task Run(ScriptedStream stream, BackendHost host, CancellationToken stop)
    {
        var corked = new CorkedStream(stream);
        var socket = WebSocket.CreateFromStream(corked, new WebSocketCreationOptions { IsServer = true, KeepAliveInterval = TimeSpan.Zero });
        return new WireConnection(socket, corked, host, NullLogger.Instance, "127.0.0.1").RunAsync(stop);
    }

    /// <summary>A hello, then <paramref name="count"/> pings, as masked client frames back to back.</summary>
    private static byte[] Pings(int count)
    {
        var bytes = new MemoryStream();
        Write(bytes, new WireMessage { Type = WireProtocol.Hello, Id = 1, Version = WireProtocol.Version });
        for (var i = 0; i < count; i++)
        {
            Write(bytes, new WireMessage { Type = WireProtocol.Ping, Id = i + 2 });
        }
        return bytes.ToArray();
    }

    private static void Write(MemoryStream to, WireMessage message)
    {
        var payload = WireCodec.Encode(message);
        Assert.True(payload.Length < 126);
        // A zero mask leaves the payload as it is.
        to.Write([0x81, (byte)(0x80 | payload.Length), 0, 0, 0, 0]);
        to.Write(payload);
    }

    /// <summary>The server's side of a socket: reads what the client sent, then waits for ever; notes each frame it writes.</summary>
    private sealed class ScriptedStream(string name, byte[] input, List<string> written) : SocketSideStream
    {
        private int read;

        public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
        {
            if (read == input.Length)
            {
                await Task.Delay(Timeout.Infinite, cancellationToken).ConfigureAwait(false);
            }
            var count = Math.Min(buffer.Length, input.Length - read);
            input.AsMemory(read, count).CopyTo(buffer);
            read += count;
            return count;
        }

        public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
        {
            // Server frames are unmasked and short here: a two-byte header, then the payload.
            for (var at = 0; at < buffer.Length; at += 2 + (buffer.Span[at + 1] & 0x7f))
            {
                written.Add(name);
            }
            return ValueTask.CompletedTask;
        }

    }

    /// <summary>Runs queued work on the test's thread, in order, only when asked.</summary>
    private sealed class OneThreadScheduler : TaskScheduler
    {
        private readonly System.Collections.Concurrent.ConcurrentQueue<Task> queue = new();

        public void RunUntilIdle()
        {
            while (queue.TryDequeue(out var task))
            {
                TryExecuteTask(task);
            }
        }

        protected override void QueueTask(Task task) => queue.Enqueue(task);

        protected override bool TryExecuteTaskInline(Task task, bool taskWasPreviouslyQueued) => false;

        protected override IEnumerable<Task> GetScheduledTasks() => queue;
    }
}
