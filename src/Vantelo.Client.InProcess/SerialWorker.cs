using System.Threading.Channels;

namespace Vantelo.Client.InProcess;

/// <summary>Runs work items one at a time in the order they were queued, on a background task or inline.</summary>
internal sealed class SerialWorker : IDisposable
{
    [ThreadStatic]
    private static SerialWorker? running;

    private readonly Channel<Action>? channel;
    private readonly ManualResetEventSlim stopped = new(false);

    public SerialWorker(InProcessExecution execution)
    {
        if (execution == InProcessExecution.Inline)
        {
            stopped.Set();
            return;
        }
        channel = Channel.CreateUnbounded<Action>(new UnboundedChannelOptions { SingleReader = true });
        _ = Task.Run(RunAsync);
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
        try
        {
            await foreach (var work in channel!.Reader.ReadAllAsync().ConfigureAwait(false))
            {
                running = this;
                try
                {
                    work();
                }
                finally
                {
                    running = null;
                }
            }
        }
        finally
        {
            stopped.Set();
        }
    }

    /// <summary>Stops taking work and returns once everything queued before has run (at once when called from a work item).</summary>
    public void Dispose()
    {
        if (channel is null || !channel.Writer.TryComplete())
        {
            return;
        }
        if (!ReferenceEquals(running, this))
        {
            stopped.Wait();
        }
    }
}
