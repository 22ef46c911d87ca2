using Vantelo.Protocol.Wire;

namespace Vantelo.Client.Network;

/// <summary>The client's one WebSocket to the server: requests and replies, listener events, heartbeats and reconnects.</summary>
/// <remarks>
/// While wanted online the connection keeps itself up: when it drops (closed, failed, or the server silent beyond
/// the heartbeat) it reconnects after a jittered, doubling wait, signs in again with the kept tokens, re-subscribes
/// every live listener and re-arms every on-disconnect removal. Requests issued while it is down wait and go out, in
/// issue order, once it is back. A read in flight when it drops is sent again; a write in flight fails with
/// <see cref="NetworkException.LostMessage"/> rather than being sent twice, so a write the server acknowledged is never
/// applied twice. Replies and events arrive on a background thread; the adapters post them to the main thread.
/// </remarks>
public sealed partial class NetworkConnection : IDisposable
{
    private readonly Uri address;
    private readonly TimeProvider time;
    private readonly NetworkOptions options;
    private readonly Lock gate = new();
    private readonly SortedDictionary<long, Pending> pending = [];
    private readonly Dictionary<long, Subscription> subscriptions = [];
    private readonly HashSet<string> onDisconnect = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource life = new();
    private readonly TaskCompletionSource firstConnected = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Link? link;
    private bool wantOnline;
    private bool connected;
    private long lastId;
    private long lastListener;
    private Task running = Task.CompletedTask;
    private string? accessToken;
    private string? sessionToken;

    public NetworkConnection(Uri address, TimeProvider? time = null, NetworkOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (address.Scheme is not ("ws" or "wss"))
        {
            throw new ArgumentException("The server address must be ws:// or wss://.", nameof(address));
        }
        this.address = new Uri(address, WireProtocol.SocketPath);
        this.time = time ?? TimeProvider.System;
        this.options = options ?? new NetworkOptions();
        HttpBase = new Uri((address.Scheme == "wss" ? "https://" : "http://") + address.Authority);
    }

    /// <summary>The server's HTTP address, for file routes.</summary>
    public Uri HttpBase { get; }

    /// <summary>Raised on the network thread when an attempt to connect ends without reaching a signed-in connection.</summary>
    public event Action? AttemptFailed;

    /// <summary>Whether the connection is up and signed in as far as it can be.</summary>
    public bool IsConnected
    {
        get
        {
            lock (gate)
            {
                return connected;
            }
        }
    }

    /// <summary>How many times a connection was established (the first included).</summary>
    public int ConnectCount { get; private set; }

    /// <summary>The last error the server gave when it closed the connection, if any.</summary>
    public string? LastCloseReason { get; private set; }

    /// <summary>Raised (on a background thread) each time the connection comes up, after listeners are re-subscribed.</summary>
    public event Action? Connected;

    /// <summary>Raised (on a background thread) with every frame as it arrives, before it is handled; for diagnostics.</summary>
    public event Action<WireMessage>? Received;

    /// <summary>Raised (on a background thread) with every push message.</summary>
    public event Action<WireMessage>? PushReceived;

    /// <summary>Ends when the connection has come up for the first time.</summary>
    public Task FirstConnected => firstConnected.Task;

    /// <summary>Raised (on a background thread) when the kept session no longer signs in; the user is signed out.</summary>
    public event Action? SessionLost;

    /// <summary>Raised (on a background thread) with the reply when the kept session signed the connection in again.</summary>
    public event Action<WireMessage>? Resumed;

    /// <summary>The access token presented by hello; the account client keeps it current.</summary>
    public string? AccessToken
    {
        get => Volatile.Read(ref accessToken);
        set => Volatile.Write(ref accessToken, value);
    }

    /// <summary>The kept session used to obtain a new access token when the old one has expired.</summary>
    public string? SessionToken
    {
        get => Volatile.Read(ref sessionToken);
        set => Volatile.Write(ref sessionToken, value);
    }

    /// <summary>Starts (or resumes) keeping the connection up.</summary>
    public void GoOnline()
    {
        lock (gate)
        {
            if (wantOnline || life.IsCancellationRequested)
            {
                return;
            }
            wantOnline = true;
            var previous = running;
            running = Task.Run(async () =>
            {
                await previous.ConfigureAwait(false);
                await KeepUpAsync().ConfigureAwait(false);
            });
        }
    }

    /// <summary>Closes the connection and keeps it closed: the server runs the on-disconnect removals, requests fail.</summary>
    public void GoOffline()
    {
        Link? closing;
        lock (gate)
        {
            wantOnline = false;
            closing = link;
            // The server runs these as the socket closes; they are spent, as with a session that goes offline.
            onDisconnect.Clear();
        }
        closing?.Close();
        FailAll(new NetworkException(NetworkException.OfflineCode, NetworkException.OfflineMessage));
    }

    /// <summary>Sends a request and ends with the server's reply; an error reply fails the task with <see cref="NetworkException"/>.</summary>
    /// <remarks>The task ends on the network thread; continuations must not block it (the adapters post to the main thread).</remarks>
    /// <param name="build">Makes the frame for the request id it is given.</param>
    /// <param name="resendable">Whether the request may be sent again after a drop (reads); writes are not.</param>
    public Task<WireMessage> RequestAsync(Func<long, WireMessage> build, bool resendable)
    {
        ArgumentNullException.ThrowIfNull(build);
        Pending request;
        Link? sending = null;
        lock (gate)
        {
            if (!wantOnline)
            {
                return Task.FromException<WireMessage>(new NetworkException(NetworkException.OfflineCode, NetworkException.OfflineMessage));
            }
            var id = ++lastId;
            request = new Pending(WireCodec.Encode(build(id)), resendable);
            pending[id] = request;
            if (connected)
            {
                request.Sent = link!.Queue(request.Frame);
                sending = link;
            }
        }
        sending?.Flush();
        return request.Completion.Task;
    }

    /// <summary>Adds a listener: <paramref name="listen"/> is sent now and after every reconnect; events go to <paramref name="handler"/>.</summary>
    /// <returns>The listener id to pass to <see cref="Unlisten"/>.</returns>
    public long Listen(Func<long, WireMessage> listen, Action<WireMessage> handler)
    {
        lock (gate)
        {
            var id = ++lastListener;
            var subscription = new Subscription(WireCodec.Encode(listen(id)), handler);
            subscriptions[id] = subscription;
            if (connected)
            {
                link!.Enqueue(subscription.Frame);
            }
            return id;
        }
    }

    public void Unlisten(long id)
    {
        lock (gate)
        {
            if (subscriptions.Remove(id) && connected)
            {
                link!.Enqueue(WireCodec.Encode(new WireMessage { Type = WireProtocol.Unlisten, Listener = id }));
            }
        }
    }

    /// <summary>Number of listeners that would be re-subscribed after a reconnect.</summary>
    public int ListenerCount
    {
        get
        {
            lock (gate)
            {
                return subscriptions.Count;
            }
        }
    }

    /// <summary>Remembers an on-disconnect removal so it is registered again on every new connection.</summary>
    internal void ArmOnDisconnect(string path, bool armed)
    {
        lock (gate)
        {
            if (armed)
            {
                onDisconnect.Add(path);
            }
            else
            {
                onDisconnect.Remove(path);
            }
        }
    }

    /// <summary>Ends the connection for good (as quitting the app does): the server runs the on-disconnect removals.</summary>
    public void Dispose()
    {
        GoOffline();
        life.Cancel();
    }

    /// <summary>Drops the socket without a close hand-shake, as a crash or a pulled cable would; the connection then reconnects.</summary>
    public void Sever()
    {
        Link? current;
        lock (gate)
        {
            current = link;
        }
        current?.Abort();
    }

    private void FailAll(Exception error)
    {
        List<Pending> failed;
        lock (gate)
        {
            failed = [.. pending.Values];
            pending.Clear();
        }
        foreach (var request in failed)
        {
            request.Completion.TrySetException(error);
        }
    }

    private sealed class Pending(byte[] frame, bool resendable)
    {
        public byte[] Frame { get; } = frame;

        public bool Resendable { get; } = resendable;

        public bool Sent { get; set; }

        // Continuations run on the network thread as the reply is read: the adapters only post to the main thread
        // there, and a hop to the thread pool would cost more than the rest of the round trip.
        public TaskCompletionSource<WireMessage> Completion { get; } = new();
    }

    private sealed record Subscription(byte[] Frame, Action<WireMessage> Handler);
}
