/*
 * Fixes everything about a fake two-way stream except the two asynchronous transfer methods, which
 * a derived class must supply. Synchronous reads and writes, seeking and lengths throw, so code
 * that strays from the asynchronous path fails at once, while flushing does nothing.
 */
namespace Vantelo.Server.Tests.Hosting;

/// <summary>A test's stand-in for the server's side of a socket: a connection only reads and writes asynchronously, so that is all a test writes.</summary>
internal abstract class SocketSideStream : Stream
{
    public override bool CanRead => true;

    public override bool CanSeek => false;

    public override bool CanWrite => true;

    public override long Length => throw new NotSupportedException();

    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

    /// <summary>
    /// Made abstract again because Stream's own version falls back to the array-based Read, which
    /// throws here. Returning 0 tells the reader that the stream has ended.
    /// </summary>
    public abstract override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default);

    public abstract override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default);

    public override Task FlushAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public override void Flush()
    {
    }

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
