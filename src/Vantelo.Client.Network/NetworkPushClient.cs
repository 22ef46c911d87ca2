/*
 * Receives push messages and the device token over the connection and raises both as events
 * through the main-thread queue. Register runs for each connect: it asks for a token and
 * subscribes again to the topics SubscribeAsync has collected. The gate lock guards the topics,
 * the token and its handlers, which callers and reply continuations both touch.
 */
using Vantelo.Client.Platform.Push;
using Vantelo.Engine.Threading;
using Vantelo.Protocol.Tree;
using Vantelo.Protocol.Wire;

namespace Vantelo.Client.Network;

/// <summary>Push messages over the connection: the connection is this device, and its topics are joined again after every reconnect.</summary>
public sealed class NetworkPushClient : IPushClient
{
    private readonly NetworkConnection connection;
    private readonly IMainThreadQueue queue;
    private readonly HashSet<string> topics = new(StringComparer.Ordinal);
    private readonly Lock gate = new();
    private string? token;

    public NetworkPushClient(NetworkConnection connection, IMainThreadQueue queue)
    {
        this.connection = connection;
        this.queue = queue;
        // Topic and data are taken out before posting. Only text children are kept, so {"a": "x",
        // "n": 5} arrives as just "a"; a value that is missing or no map gives an empty
        // dictionary.
        connection.PushReceived += m =>
        {
            var data = m.Value is { IsMap: true } map
                ? map.Children.Where(c => c.Value.Kind == TreeKind.Text).ToDictionary(c => c.Key, c => c.Value.Text, StringComparer.Ordinal)
                : new Dictionary<string, string>(StringComparer.Ordinal);
            var topic = m.Key ?? string.Empty;
            queue.Post(() => MessageReceived?.Invoke(this, new PushMessageEventArgs(topic, data)));
        };
        // Subscribing comes before the IsConnected check, so a connect between the two is not
        // missed. Register may then run twice, which its comparison of tokens allows for.
        connection.Connected += Register;
        if (connection.IsConnected)
        {
            Register();
        }
    }

    public event EventHandler<PushTokenEventArgs>? TokenReceived
    {
        add
        {
            if (value is null)
            {
                return;
            }
            // Adding the handler and reading the token are one step under the lock. A token stored
            // earlier is replayed here, and one stored later finds the handler in Register's
            // snapshot, so neither is lost or told twice.
            lock (gate)
            {
                tokenHandlers += value;
                if (token is { } known)
                {
                    // The device registered already; a late subscriber still hears of it, on the main thread.
                    queue.Post(() => value(this, new PushTokenEventArgs(known)));
                }
            }
        }
        remove
        {
            lock (gate)
            {
                tokenHandlers -= value;
            }
        }
    }

    private EventHandler<PushTokenEventArgs>? tokenHandlers;

    public event EventHandler<PushMessageEventArgs>? MessageReceived;

    public Task SubscribeAsync(string topic)
    {
        ArgumentException.ThrowIfNullOrEmpty(topic);
        lock (gate)
        {
            // Added before the request goes out, so a reconnect in the meantime joins the topic
            // too. It stays in the set even if the request fails.
            topics.Add(topic);
        }
        var reply = connection.RequestAsync(id => new WireMessage { Type = WireProtocol.PushSubscribe, Id = id, Path = topic }, resendable: true);
        return MainThreadReply.Complete(queue, reply, _ => true, e => new InvalidOperationException(e.Message));
    }

    /// <summary>Each connection is a new device on the server: register it and join the topics again.</summary>
    private void Register()
    {
        string[] joined;
        lock (gate)
        {
            // Copied so that the requests below are sent without holding the lock.
            joined = [.. topics];
        }
        _ = connection.RequestAsync(id => new WireMessage { Type = WireProtocol.PushRegister, Id = id }, resendable: true).ContinueWith(
            t =>
            {
                // A failed registration, or a reply without a token, leaves the last known token
                // in place.
                if (!t.IsCompletedSuccessfully || t.Result.Token is not { } fresh)
                {
                    return;
                }
                EventHandler<PushTokenEventArgs>? handlers;
                lock (gate)
                {
                    // Handlers hear of a token only when it differs from the last one.
                    if (token == fresh)
                    {
                        return;
                    }
                    token = fresh;
                    handlers = tokenHandlers;
                }
                queue.Post(() => handlers?.Invoke(this, new PushTokenEventArgs(fresh)));
            },
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
        foreach (var topic in joined)
        {
            _ = connection.RequestAsync(id => new WireMessage { Type = WireProtocol.PushSubscribe, Id = id, Path = topic }, resendable: true);
        }
    }
}
