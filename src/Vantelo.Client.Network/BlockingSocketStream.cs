using System.Net.Sockets;

namespace Vantelo.Client.Network;

/// <summary>A connection's stream over a socket kept in blocking mode: writes are synchronous, reads block on the reader thread if it has one.</summary>
/// <remarks>
/// The runtime switches a socket to non-blocking mode for good on its first asynchronous operation, after which even
/// a synchronous read waits through the socket engine's thread. So nothing here is asynchronous on the socket: a
/// write of a frame returns as soon as the kernel has it, and the reader thread is woken by the kernel itself.
/// A read from any thread but the reader thread would block that thread, so it is refused.
/// Disposing closes the socket, which ends a read blocked on the reader thread.
/// </remarks>
internal sealed class BlockingSocketStream(Stream inner, Socket socket) : Stream
{
    private volatile Thread? reader;

    /// <summary>Makes the calling thread the one whose reads block.</summary>
    public void ReadOnThisThread() => reader = Thread.CurrentThread;

    /// <summary>Whether the kernel has room for a write now, so a small frame written from a caller's thread will not wait.</summary>
    public bool CanWriteNow
    {
        get
        {
            try
            {
                return socket.Poll(0, SelectMode.SelectWrite);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                return false;
            }
        }
    }

    public override bool CanRead => true;

    public override bool CanSeek => false;

    public override bool CanWrite => true;

    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => throw new NotSupportedException();
        set => throw new NotSupportedException();
    }

    public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
    {
        try
        {
            cancellationToken.ThrowIfCancellationRequested();
            var owner = reader;
            if (owner is null)
            {
                return inner.ReadAsync(buffer, cancellationToken);
            }
            if (owner != Thread.CurrentThread)
            {
                throw new InvalidOperationException("Only the connection's reader thread reads its socket.");
            }
            return ValueTask.FromResult(inner.Read(buffer.Span));
        }
        catch (Exception e)
        {
            return ValueTask.FromException<int>(e);
        }
    }

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override int Read(byte[] buffer, int offset, int count) => inner.Read(buffer, offset, count);

    public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        try
        {
            cancellationToken.ThrowIfCancellationRequested();
            inner.Write(buffer.Span);
            return ValueTask.CompletedTask;
        }
        catch (Exception e)
        {
            return ValueTask.FromException(e);
        }
    }

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        WriteAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override void Write(byte[] buffer, int offset, int count) => inner.Write(buffer, offset, count);

    public override Task FlushAsync(CancellationToken cancellationToken)
    {
        inner.Flush();
        return Task.CompletedTask;
    }

    public override void Flush() => inner.Flush();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            inner.Dispose();
            socket.Dispose();
        }
        base.Dispose(disposing);
    }
}
