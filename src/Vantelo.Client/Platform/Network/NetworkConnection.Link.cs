/*
 * Moves wire frames over one WebSocket in both directions. Enqueue stores frames in outbox, and
 * either SendLoopAsync or Flush drains it while holding sendLock, so only one send runs at a time.
 * ReceiveLoopAsync joins the pieces of each message in a pooled buffer and passes the decoded
 * result to the dispatcher. Close sends a close frame and then calls Abort, which completes
 * outbox, cancels stop and aborts the socket, ending both loops.
 */
using System.Buffers;
using System.Net.WebSockets;
using System.Threading.Channels;
using Vantelo.Protocol.Wire;

namespace Vantelo.Client.Platform.Network;

public sealed partial class NetworkConnection
{
    /// <summary>One socket: frames go out in the order they were queued, frames in are handed to the dispatcher.</summary>
    private sealed class Link(ClientWebSocket socket)
    {
        private readonly Channel<byte[]> outbox = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
        private readonly CancellationTokenSource stop = new();

        public ClientWebSocket Socket => socket;

        public CancellationToken Stopping => stop.Token;

        /// <summary>
        /// A ClientWebSocket allows one outstanding send; holding the lock over both dequeue and
        /// send also keeps frames in queue order.
        /// </summary>
        private readonly SemaphoreSlim sendLock = new(1, 1);

        /// <summary>
        /// False once Close or Abort has completed outbox; the queue is unbounded, so it never
        /// refuses a frame for being full.
        /// </summary>
        public bool Enqueue(byte[] frame) => outbox.Writer.TryWrite(frame);

        public async Task SendLoopAsync()
        {
            try
            {
                // The wait takes no frame, so Flush may empty the queue first; the drain then
                // finds nothing and the loop waits again. It ends normally when outbox is
                // completed and empty.
                while (await outbox.Reader.WaitToReadAsync(stop.Token).ConfigureAwait(false))
                {
                    await sendLock.WaitAsync(stop.Token).ConfigureAwait(false);
                    try
                    {
                        await DrainAsync().ConfigureAwait(false);
                    }
                    finally
                    {
                        sendLock.Release();
                    }
                }
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
            {
                Abort();
            }
        }

        /// <summary>Sends what is queued from the calling thread when no send is running, saving a hop to the send loop.</summary>
        /// <remarks>A small frame goes into the socket without blocking; if another send is running, the send loop takes it.</remarks>
        public void Flush()
        {
            if (!sendLock.Wait(0))
            {
                return;
            }
            var draining = DrainAsync();
            // DrainAsync runs on this thread up to its first unfinished send, so completion here
            // means the queue was emptied or a send failed.
            if (draining.IsCompleted)
            {
                sendLock.Release();
                if (draining.IsFaulted)
                {
                    Abort();
                }
                return;
            }
            // The lock now outlives this call: ReleaseAfterAsync releases it when the pending send
            // and any further frames are done.
            _ = ReleaseAfterAsync(draining);
        }

        private async Task ReleaseAfterAsync(Task draining)
        {
            try
            {
                await draining.ConfigureAwait(false);
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
            {
                Abort();
            }
            finally
            {
                sendLock.Release();
            }
        }

        private async Task DrainAsync()
        {
            while (outbox.Reader.TryRead(out var frame))
            {
                await socket.SendAsync(frame, WebSocketMessageType.Text, true, stop.Token).ConfigureAwait(false);
            }
        }

        /// <summary>Reads frames until the socket ends; returns the server's parting reason, if it gave one.</summary>
        public async Task ReceiveLoopAsync(Action<WireMessage> dispatch)
        {
            var buffer = ArrayPool<byte>.Shared.Rent(64 * 1024);
            try
            {
                while (!stop.IsCancellationRequested)
                {
                    var length = 0;
                    ValueWebSocketReceiveResult result;
                    do
                    {
                        // A full buffer with the message still open is doubled, e.g. from 65,536
                        // to 131,072 bytes, capped at MaxFrameBytes, and the bytes so far are
                        // copied over.
                        if (length == buffer.Length)
                        {
                            if (length >= WireProtocol.MaxFrameBytes)
                            {
                                throw new WireFormatException("The server sent a frame larger than " + WireProtocol.MaxFrameBytes + " bytes.");
                            }
                            var larger = ArrayPool<byte>.Shared.Rent(Math.Min(buffer.Length * 2, WireProtocol.MaxFrameBytes));
                            buffer.AsSpan(0, length).CopyTo(larger);
                            ArrayPool<byte>.Shared.Return(buffer);
                            buffer = larger;
                        }
                        result = await socket.ReceiveAsync(buffer.AsMemory(length), stop.Token).ConfigureAwait(false);
                        length += result.Count;
                    }
                    while (!result.EndOfMessage && result.MessageType != WebSocketMessageType.Close);
                    if (result.MessageType == WebSocketMessageType.Close)
                    {
                        return;
                    }
                    // The view covers only this message's bytes, and the buffer is reused for the
                    // next one, so the decoded message must not rely on it afterwards.
                    dispatch(WireCodec.Decode(buffer.AsMemory(0, length)));
                }
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(buffer);
            }
        }

        /// <summary>A polite close: the server sees the connection end at once.</summary>
        public void Close()
        {
            outbox.Writer.TryComplete();
            _ = CloseAsync();
        }

        private async Task CloseAsync()
        {
            try
            {
                // CloseOutputAsync does not wait for the peer's close frame; the two-second limit
                // bounds a send that stalls.
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(2), TimeProvider.System);
                await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, timeout.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException or InvalidOperationException)
            {
            }
            finally
            {
                // Runs after a failed close as well, so both loops stop in either case.
                Abort();
            }
        }

        public void Abort()
        {
            outbox.Writer.TryComplete();
            stop.Cancel();
            socket.Abort();
        }
    }
}
