using System.Buffers;
using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Threading.Channels;
using Vantelo.Protocol.Wire;

namespace Vantelo.Client.Network;

public sealed partial class NetworkConnection
{
    private const string ReaderThreadName = "Vantelo network reader";

    /// <summary>One socket: frames go out in the order they were queued, frames in are read on a thread of its own and handed to the dispatcher.</summary>
    /// <remarks>
    /// A frame is written from the thread that queued it when the socket has room and no other write is running,
    /// which saves a wake-up of the send loop; otherwise the send loop writes it. Both drain one queue under one lock,
    /// so frames keep their order.
    /// </remarks>
    private sealed class Link(WebSocket socket, BlockingSocketStream stream)
    {
        private readonly ConcurrentQueue<byte[]> outbox = new();
        private readonly CancellationTokenSource stop = new();
        private readonly SemaphoreSlim sendLock = new(1, 1);
        // At most one wake-up waits; waited on without a token so a wait takes nothing from the heap.
        private readonly Channel<bool> sendWake = Channel.CreateBounded<bool>(new BoundedChannelOptions(1)
        {
            SingleReader = true,
            FullMode = BoundedChannelFullMode.DropWrite,
        });
        private volatile bool closed;

        // A caller's thread writes no more than this much itself; a larger frame could make it wait on the kernel.
        private const int MaxInlineBytes = 32 * 1024;

        public CancellationToken Stopping => stop.Token;

        /// <summary>Queues a frame for the send loop; false once the link is closing.</summary>
        public bool Enqueue(byte[] frame)
        {
            if (!Queue(frame))
            {
                return false;
            }
            Wake();
            return true;
        }

        /// <summary>Queues a frame that the caller then sends with <see cref="Flush"/>; false once the link is closing.</summary>
        public bool Queue(byte[] frame)
        {
            if (closed)
            {
                return false;
            }
            outbox.Enqueue(frame);
            return true;
        }

        public async Task SendLoopAsync()
        {
            try
            {
                while (!closed)
                {
                    await sendWake.Reader.WaitToReadAsync(CancellationToken.None).ConfigureAwait(false);
                    // Taken before draining: a frame queued after the drain began wakes the loop again.
                    sendWake.Reader.TryRead(out _);
                    stop.Token.ThrowIfCancellationRequested();
                    await sendLock.WaitAsync(stop.Token).ConfigureAwait(false);
                    try
                    {
                        await DrainAsync(int.MaxValue).ConfigureAwait(false);
                    }
                    finally
                    {
                        sendLock.Release();
                    }
                }
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException or IOException)
            {
                Abort();
            }
        }

        /// <summary>Sends what is queued from the calling thread when no send is running and the socket has room; otherwise the send loop does.</summary>
        public void Flush()
        {
            if (!stream.CanWriteNow || !sendLock.Wait(0))
            {
                Wake();
                return;
            }
            try
            {
                // The stream writes synchronously, so this completes before it returns.
                var draining = DrainAsync(MaxInlineBytes);
                if (!draining.IsCompleted || draining.IsFaulted)
                {
                    Abort();
                }
            }
            finally
            {
                sendLock.Release();
            }
            if (!outbox.IsEmpty)
            {
                Wake();
            }
        }

        private void Wake() => sendWake.Writer.TryWrite(true);

        /// <summary>Sends queued frames in order, stopping before one that would take the bytes sent past <paramref name="budget"/>.</summary>
        private async Task DrainAsync(int budget)
        {
            while (!closed && outbox.TryPeek(out var next) && next.Length <= budget)
            {
                outbox.TryDequeue(out var frame);
                budget -= frame!.Length;
                await socket.SendAsync(frame, WebSocketMessageType.Text, true, stop.Token).ConfigureAwait(false);
            }
        }

        /// <summary>Reads frames until the socket ends, on a thread of its own or on the pool.</summary>
        public Task ReceiveAsync(Action<WireMessage> dispatch, bool ownThread)
        {
            if (!ownThread)
            {
                return ReceiveLoopAsync(dispatch);
            }
            // The loop's reads all complete on the reader thread, so the loop runs there to its end.
            var ended = new TaskCompletionSource<Task>(TaskCreationOptions.RunContinuationsAsynchronously);
            var thread = new Thread(() =>
            {
                stream.ReadOnThisThread();
                ended.SetResult(ReceiveLoopAsync(dispatch));
            })
            {
                IsBackground = true,
                Name = ReaderThreadName,
            };
            thread.Start();
            return ended.Task.Unwrap();
        }

        private async Task ReceiveLoopAsync(Action<WireMessage> dispatch)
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
                    dispatch(WireCodec.Decode(buffer.AsMemory(0, length)));
                }
            }
            catch (InvalidOperationException) when (stop.IsCancellationRequested)
            {
                // The socket was closed under the read.
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(buffer);
            }
        }

        /// <summary>A polite close: the server sees the connection end at once.</summary>
        public void Close()
        {
            closed = true;
            _ = CloseAsync();
        }

        private async Task CloseAsync()
        {
            try
            {
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(2), TimeProvider.System);
                await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, timeout.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException or InvalidOperationException or IOException)
            {
            }
            finally
            {
                Abort();
            }
        }

        public void Abort()
        {
            closed = true;
            stop.Cancel();
            socket.Abort();
            stream.Dispose();
            // Lets the send loop see the link is closed.
            sendWake.Writer.TryWrite(true);
        }
    }
}
