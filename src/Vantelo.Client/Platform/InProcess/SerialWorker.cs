using System.Threading.Channels;

namespace Vantelo.Client.Platform.InProcess;

/// <summary>Runs work items one at a time in the order they were queued, on a background task or inline.</summary>
internal sealed class SerialWorker : IDisposable
{
    private readonly Channel<Action>? channel;
    private readonly Task? loop;

    public SerialWorker(InProcessExecution execution)
    {
        if (execution == InProcessExecution.Inline)
        {
            return;
        }
        channel = Channel.CreateUnbounded<Action>(new UnboundedChannelOptions { SingleReader = true });
        loop = Task.Run(RunAsync);
    }

    /// <summary>Queues <paramref name="work"/>; it must not throw (items report their own failures).</summary>
    public void Run(Action work)
    {
        if (channel is null)
        {
            work();
        }
        else if (!channel.Writer.TryWrite(work))
        {
            throw new ObjectDisposedException(nameof(SerialWorker));
        }
    }

    private async Task RunAsync()
    {
        await foreach (var work in channel!.Reader.ReadAllAsync().ConfigureAwait(false))
        {
            work();
        }
    }

    public void Dispose()
    {
        channel?.Writer.TryComplete();
    }
}
