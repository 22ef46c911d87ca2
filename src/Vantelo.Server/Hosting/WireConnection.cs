using System.Buffers;
using System.Net.WebSockets;
using System.Threading.Channels;
using Vantelo.Backend.TreeDb;
using Vantelo.Protocol.Wire;

namespace Vantelo.Server.Hosting;

/// <summary>One client's WebSocket: its tree session, its listeners, its heartbeat watch and its outgoing frames.</summary>
/// <remarks>
/// Requests are handled one at a time in arrival order, so a client sees its own writes acknowledged in the order it
/// sent them. Listener events are queued from whichever thread the database raises them on. When the socket ends
/// (closed, failed, silent, or a bad frame) the session is disposed exactly once, which runs its on-disconnect
/// removals and drops its listeners.
/// </remarks>
internal sealed partial class WireConnection
{
    public const string ClosedLog = "Connection {Connection} closed: {Reason}";
    public const string BadFrameLog = "Connection {Connection} sent a bad frame: {Reason}";
    public const string SilentReason = "silent beyond the heartbeat";
    public const string TooSlowReason = "too many frames waiting";

    // Socket close hand-shakes are bounded in real time: a fake test clock must not hold a socket open.
    private static readonly TimeSpan CloseWait = TimeSpan.FromSeconds(2);

    private static long lastNumber;

    private readonly WebSocket socket;
    private readonly CorkedStream stream;
    private readonly BackendHost host;
    private readonly ILogger logger;
    private readonly TreeSession session;
    private readonly Channel<byte[]> outbox;
    private readonly CancellationTokenSource stop = new();
    private readonly SemaphoreSlim sendLock = new(1, 1);
    // At most one wake-up waits: waking a loop that is already due to run adds nothing. Waited on without a token,
    // so a wait takes nothing from the heap; the loop is woken once more when the connection ends.
    private readonly Channel<bool> sendWake = Channel.CreateBounded<bool>(new BoundedChannelOptions(1)
    {
        SingleReader = true,
        FullMode = BoundedChannelFullMode.DropWrite,
    });
    private readonly Dictionary<long, TreeSubscription> listeners = [];
    private readonly long number = Interlocked.Increment(ref lastNumber);
    private readonly string address;
    private long lastHeard;
    private string closeReason = "closed by the client";
    private string? pushDevice;
    private IDisposable? pushListening;
    private int ended;
    private long queuedBytes;
    private int requestThread;

    public WireConnection(WebSocket socket, CorkedStream stream, BackendHost host, ILogger logger, string address)
    {
        this.address = address;
        this.socket = socket;
        this.stream = stream;
        this.host = host;
        this.logger = logger;
        session = host.Database.OpenSession(TreeIdentity.Anonymous);
        outbox = Channel.CreateBounded<byte[]>(new BoundedChannelOptions(host.Options.OutboxCapacity)
        {
            SingleReader = true,
            FullMode = BoundedChannelFullMode.Wait,
        });
        lastHeard = host.Options.Time.GetTimestamp();
    }

    public async Task RunAsync(CancellationToken shutdown)
    {
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(shutdown, stop.Token);
        var sending = SendLoopAsync(linked.Token);
        using var watch = host.Options.Time.CreateTimer(_ => CheckSilence(), null, host.Options.HeartbeatInterval, host.Options.HeartbeatInterval);
        try
        {
            await ReceiveLoopAsync(linked.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            closeReason = shutdown.IsCancellationRequested ? "server stopping" : closeReason;
        }
        catch (WebSocketException e)
        {
            closeReason = e.Message;
        }
        finally
        {
            End();
            CompleteOutbox();
            await sending.ConfigureAwait(false);
            await CloseSocketAsync().ConfigureAwait(false);
            logger.LogInformation(ClosedLog, number, closeReason);
        }
    }

    private async Task ReceiveLoopAsync(CancellationToken cancel)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(16 * 1024);
        var framesPerTurn = host.Options.FramesPerTurn;
        // Frames handled since this loop last waited for the network or gave up its thread.
        var inARow = 0;
        try
        {
            while (!cancel.IsCancellationRequested)
            {
                if (framesPerTurn > 0 && inARow >= framesPerTurn)
                {
                    // A flood always has its next frame waiting: give the thread to the other connections' work.
                    inARow = 0;
                    await Task.Yield();
                }
                var length = 0;
                ValueWebSocketReceiveResult result;
                do
                {
                    if (length == buffer.Length)
                    {
                        if (buffer.Length >= WireProtocol.MaxFrameBytes)
                        {
                            await RefuseAsync(WebSocketCloseStatus.MessageTooBig, "Frame is larger than " + WireProtocol.MaxFrameBytes + " bytes.").ConfigureAwait(false);
                            return;
                        }
                        var larger = ArrayPool<byte>.Shared.Rent(Math.Min(buffer.Length * 2, WireProtocol.MaxFrameBytes));
                        buffer.AsSpan(0, length).CopyTo(larger);
                        ArrayPool<byte>.Shared.Return(buffer);
                        buffer = larger;
                    }
                    var room = Math.Min(buffer.Length, WireProtocol.MaxFrameBytes) - length;
                    var receiving = socket.ReceiveAsync(buffer.AsMemory(length, room), cancel);
                    if (!receiving.IsCompleted)
                    {
                        inARow = 0;
                    }
                    result = await receiving.ConfigureAwait(false);
                    length += result.Count;
                }
                while (!result.EndOfMessage && result.MessageType != WebSocketMessageType.Close);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    return;
                }
                Volatile.Write(ref lastHeard, host.Options.Time.GetTimestamp());
                if (result.MessageType != WebSocketMessageType.Text)
                {
                    await RefuseAsync(WebSocketCloseStatus.InvalidMessageType, "Frames are JSON text.").ConfigureAwait(false);
                    return;
                }
                WireMessage message;
                try
                {
                    message = WireCodec.Decode(buffer.AsMemory(0, length));
                }
                catch (WireFormatException e)
                {
                    await RefuseAsync(WebSocketCloseStatus.ProtocolError, e.Message).ConfigureAwait(false);
                    return;
                }
                // Frames queued while the request runs on this thread go out in the flush below; waking the send loop
                // for them would race it for the send lock and often hand the reply to another thread.
                requestThread = Environment.CurrentManagedThreadId;
                var handling = HandleAsync(message);
                requestThread = 0;
                if (!handling.IsCompleted)
                {
                    WakeSender();
                    inARow = 0;
                }
                await handling.ConfigureAwait(false);
                await FlushAsync(cancel, wait: false).ConfigureAwait(false);
                inARow++;
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>Says why in a last frame, then closes: the rest of the server never sees the bad frame.</summary>
    private async Task RefuseAsync(WebSocketCloseStatus status, string reason)
    {
        logger.LogWarning(BadFrameLog, number, reason);
        closeReason = reason;
        Send(new WireMessage { Type = WireProtocol.Bye, Error = reason });
        End();
        CompleteOutbox();
        try
        {
            // Let the bye go out before the close frame.
            using var timeout = new CancellationTokenSource(CloseWait);
            await FlushAsync(timeout.Token, wait: true).ConfigureAwait(false);
            await socket.CloseOutputAsync(status, Truncate(reason), timeout.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
        }
    }

    private static string Truncate(string reason) => reason.Length > 100 ? reason[..100] : reason;

    private void CheckSilence()
    {
        var silent = host.Options.Time.GetElapsedTime(Volatile.Read(ref lastHeard));
        if (silent > host.Options.SilentAfter)
        {
            closeReason = SilentReason;
            // The on-disconnect work runs now, not when the dead socket finally errors.
            End();
            socket.Abort();
            stop.Cancel();
        }
    }

    private void Send(WireMessage message) => Send(WireCodec.Encode(message));

    private void Send(byte[] frame)
    {
        var waiting = Interlocked.Add(ref queuedBytes, frame.Length);
        if ((waiting > host.Options.OutboxByteCapacity || !outbox.Writer.TryWrite(frame)) && Volatile.Read(ref ended) == 0)
        {
            closeReason = TooSlowReason;
            End();
            socket.Abort();
            stop.Cancel();
            return;
        }
        if (Volatile.Read(ref requestThread) != Environment.CurrentManagedThreadId)
        {
            WakeSender();
        }
    }

    private void WakeSender() => sendWake.Writer.TryWrite(true);

    private void CompleteOutbox()
    {
        outbox.Writer.TryComplete();
        sendWake.Writer.TryWrite(true);
    }

    private async Task SendLoopAsync(CancellationToken cancel)
    {
        try
        {
            while (!outbox.Reader.Completion.IsCompleted)
            {
                await sendWake.Reader.WaitToReadAsync(CancellationToken.None).ConfigureAwait(false);
                // Taken before draining: a frame queued after the drain began wakes the loop again.
                sendWake.Reader.TryRead(out _);
                cancel.ThrowIfCancellationRequested();
                await FlushAsync(cancel, wait: true).ConfigureAwait(false);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
            // The receive side notices the broken socket and ends the connection.
        }
    }

    /// <summary>Sends what is queued, in order; whoever holds the send lock drains the queue.</summary>
    /// <remarks>
    /// The receive loop flushes right after each request, so a reply (and any event the request raised on this
    /// connection) goes out without a hop to the send loop; the send loop is woken only for frames queued on other
    /// threads. Both drain one queue under one lock, so order holds.
    /// </remarks>
    private async Task FlushAsync(CancellationToken cancel, bool wait)
    {
        if (!wait && !sendLock.Wait(0))
        {
            // The send loop is writing, and it may have emptied the queue before the request queued its frames, which
            // woke nobody: one more round of the loop sends them.
            WakeSender();
            return;
        }
        if (wait)
        {
            await sendLock.WaitAsync(cancel).ConfigureAwait(false);
        }
        try
        {
            // Everything queued goes out in one write.
            stream.Cork();
            try
            {
                while (outbox.Reader.TryRead(out var frame))
                {
                    await socket.SendAsync(frame, WebSocketMessageType.Text, true, cancel).ConfigureAwait(false);
                    Interlocked.Add(ref queuedBytes, -frame.Length);
                }
            }
            finally
            {
                await stream.UncorkAsync(cancel).ConfigureAwait(false);
            }
        }
        finally
        {
            sendLock.Release();
        }
    }

    /// <summary>Ends the session once: its on-disconnect removals run and its listeners go.</summary>
    private void End()
    {
        if (Interlocked.Exchange(ref ended, 1) != 0)
        {
            return;
        }
        lock (listeners)
        {
            foreach (var subscription in listeners.Values)
            {
                subscription.Dispose();
            }
            listeners.Clear();
            pushListening?.Dispose();
            if (pushDevice is not null)
            {
                host.Push.Unregister(pushDevice);
            }
        }
        session.Dispose();
        host.Limiter.Forget(LimiterKey);
    }

    private async Task CloseSocketAsync()
    {
        if (socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
        {
            try
            {
                using var timeout = new CancellationTokenSource(CloseWait);
                await socket.CloseAsync(WebSocketCloseStatus.NormalClosure, null, timeout.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
            {
            }
        }
        socket.Dispose();
    }
}
