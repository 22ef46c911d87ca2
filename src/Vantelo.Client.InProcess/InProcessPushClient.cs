using Vantelo.Backend.Push;
using Vantelo.Client.Platform.Push;
using Vantelo.Engine.Threading;

namespace Vantelo.Client.InProcess;

/// <summary>The push client over a push service in the same process: registers this device and relays its messages.</summary>
public sealed class InProcessPushClient : IPushClient, IDisposable
{
    private readonly PushService push;
    private readonly IMainThreadQueue queue;
    private readonly InProcessExecution execution;
    private readonly string token;
    private readonly IDisposable listening;

    public InProcessPushClient(PushService push, IMainThreadQueue queue, InProcessExecution execution = InProcessExecution.Background)
    {
        this.push = push;
        this.queue = queue;
        this.execution = execution;
        token = push.RegisterDevice();
        listening = push.Listen(token, message =>
        {
            var data = new Dictionary<string, string>(message.Data, StringComparer.Ordinal);
            queue.Post(() => MessageReceived?.Invoke(this, new PushMessageEventArgs(message.Topic, data)));
        });
    }

    public event EventHandler<PushTokenEventArgs>? TokenReceived
    {
        add
        {
            if (value is not null)
            {
                // The device registered at construction; a late subscriber still hears of it, on the main thread.
                queue.Post(() => value(this, new PushTokenEventArgs(token)));
            }
        }
        remove
        {
            // The token arrives once, right after the handler is added; there is nothing later to unsubscribe from.
        }
    }

    public event EventHandler<PushMessageEventArgs>? MessageReceived;

    public Task SubscribeAsync(string topic) => InProcessCompletion.Run(
        queue,
        execution,
        () =>
        {
            push.Subscribe(token, topic);
            return Task.FromResult(true);
        },
        e => new InvalidOperationException(e.Message));

    public void Dispose()
    {
        listening.Dispose();
        push.Unregister(token);
    }
}
