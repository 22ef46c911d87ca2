using System.Buffers;

namespace Vantelo.Server.Hosting;

/// <summary>A connection's upgraded stream that, while corked, gathers the frames written to it and sends them in one write.</summary>
/// <remarks>
/// A request's reply and the events it raised on its own connection are written back to back; sent as one write
/// they reach the client in one segment, which it reads with one wake-up instead of one per frame.
/// Only the connection's send lock holder corks and uncorks. A frame the socket writes on its own (a pong) while
/// corked joins the gathered ones; one written while not corked waits for the gathered write, never interleaving.
/// </remarks>
internal sealed class CorkedStream(Stream inner) : Stream
{
    // Beyond this much, gathered bytes go out at once rather than waiting for the rest.
    private const int MaxGathered = 64 * 1024;

    private readonly ArrayBufferWriter<byte> gathered = new(4096);
    private readonly SemaphoreSlim writing = new(1, 1);
    private volatile bool corked;

    /// <summary>Starts gathering writes.</summary>
    public void Cork() => corked = true;

    /// <summary>Sends what was gathered in one write and stops gathering.</summary>
    public async ValueTask UncorkAsync(CancellationToken cancel)
    {
        corked = false;
        await SendGatheredAsync(cancel).ConfigureAwait(false);
    }

    private async ValueTask SendGatheredAsync(CancellationToken cancel)
    {
        if (gathered.WrittenCount == 0)
        {
            return;
        }
        await writing.WaitAsync(cancel).ConfigureAwait(false);
        try
        {
            await inner.WriteAsync(gathered.WrittenMemory, cancel).ConfigureAwait(false);
        }
        finally
        {
            gathered.ResetWrittenCount();
            writing.Release();
        }
    }

    public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        if (!corked)
        {
            return WriteThroughAsync(buffer, cancellationToken);
        }
        gathered.Write(buffer.Span);
        return gathered.WrittenCount >= MaxGathered ? SendGatheredAsync(cancellationToken) : ValueTask.CompletedTask;
    }

    private async ValueTask WriteThroughAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancel)
    {
        await writing.WaitAsync(cancel).ConfigureAwait(false);
        try
        {
            await inner.WriteAsync(buffer, cancel).ConfigureAwait(false);
        }
        finally
        {
            writing.Release();
        }
    }

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        WriteAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) =>
        inner.ReadAsync(buffer, cancellationToken);

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        inner.ReadAsync(buffer, offset, count, cancellationToken);

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override Task FlushAsync(CancellationToken cancellationToken) => inner.FlushAsync(cancellationToken);

    public override void Flush() => inner.Flush();

    public override bool CanRead => true;

    public override bool CanSeek => false;

    public override bool CanWrite => true;

    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => throw new NotSupportedException();
        set => throw new NotSupportedException();
    }

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            inner.Dispose();
        }
        base.Dispose(disposing);
    }

    public override async ValueTask DisposeAsync()
    {
        await inner.DisposeAsync().ConfigureAwait(false);
        await base.DisposeAsync().ConfigureAwait(false);
    }
}
