using System.Net.Sockets;
using System.Net.WebSockets;
using Vantelo.Protocol.Tree;
using Vantelo.Protocol.Wire;

namespace Vantelo.Client.Network;

public sealed partial class NetworkConnection
{
    private long lastHeard;
    private volatile bool waiting;
    private volatile bool replaying;
    private long replayMarker;
    private CancellationTokenSource? backoff;

    // A retry asked after an attempt failed but before its back-off began: that back-off is skipped.
    private int retryAsked;

    /// <summary>How far the server's clock is ahead of this one, as measured at the last hello.</summary>
    public TimeSpan ServerTimeOffset { get; private set; }

    /// <summary>Whether the events now arriving are the re-subscribed listeners catching up after a reconnect.</summary>
    /// <remarks>Read on the network thread while handling an event: frames arrive in order, so the answer is exact.</remarks>
    public bool IsReplaying => replaying;

    /// <summary>Whether the connection is down and waiting out its back-off before the next attempt.</summary>
    public bool IsWaitingToReconnect => waiting;

    private async Task KeepUpAsync()
    {
        var attempt = 0;
        while (true)
        {
            lock (gate)
            {
                if (!wantOnline || life.IsCancellationRequested)
                {
                    return;
                }
            }
            var established = false;
            try
            {
                established = await ConnectOnceAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException or WireFormatException or NetworkException or IOException or ObjectDisposedException)
            {
                LastCloseReason ??= e.Message;
            }
            // A retry asked while this attempt ran is answered by it.
            Volatile.Write(ref retryAsked, 0);
            Dropped();
            if (!established)
            {
                AttemptFailed?.Invoke();
            }
            attempt = established ? 0 : attempt + 1;
            lock (gate)
            {
                if (!wantOnline || life.IsCancellationRequested)
                {
                    return;
                }
            }
            using var wake = CancellationTokenSource.CreateLinkedTokenSource(life.Token);
            try
            {
                var wait = Task.Delay(options.Backoff(Math.Max(0, attempt - 1)), time, wake.Token);
                Volatile.Write(ref backoff, wake);
                if (Interlocked.Exchange(ref retryAsked, 0) == 1)
                {
                    await wake.CancelAsync().ConfigureAwait(false);
                }
                waiting = true;
                await wait.ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (life.IsCancellationRequested)
            {
                return;
            }
            catch (OperationCanceledException)
            {
                // Woken by RetryNow: the next attempt starts at once.
            }
            finally
            {
                waiting = false;
                Interlocked.CompareExchange(ref backoff, null, wake);
            }
        }
    }

    /// <summary>Cuts short the back-off after a failed attempt, so a player's retry tries the server at once.</summary>
    public void RetryNow()
    {
        // Told of a failed attempt, a caller may retry before the back-off is set up: it is skipped then.
        Volatile.Write(ref retryAsked, 1);
        try
        {
            Volatile.Read(ref backoff)?.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // The wait ended on its own meanwhile; its attempt is already under way.
        }
    }

    /// <summary>Connects, signs in, re-subscribes and serves the socket until it ends; true when it got that far.</summary>
    private async Task<bool> ConnectOnceAsync()
    {
        var tcp = new Socket(SocketType.Stream, ProtocolType.Tcp);
        WebSocket socket;
        BlockingSocketStream stream;
        using (var timeout = CancellationTokenSource.CreateLinkedTokenSource(life.Token))
        {
            timeout.CancelAfter(options.ConnectTimeout);
            // The dial blocks (so the socket stays in blocking mode); closing the socket is what bounds it.
            using var abandon = timeout.Token.Register(tcp.Dispose);
            (socket, stream) = await Task.Factory.StartNew(
                () => WebSocketDialer.Connect(address, tcp),
                CancellationToken.None,
                TaskCreationOptions.LongRunning,
                TaskScheduler.Default).ConfigureAwait(false);
        }
        var current = new Link(socket, stream);
        lock (gate)
        {
            if (!wantOnline)
            {
                current.Abort();
                return false;
            }
            link = current;
        }
        Volatile.Write(ref lastHeard, time.GetTimestamp());
        var sending = current.SendLoopAsync();
        var receiving = current.ReceiveAsync(Dispatch, options.ReadOnOwnThread);
        using var heartbeat = time.CreateTimer(_ => Beat(current), null, options.HeartbeatInterval, options.HeartbeatInterval);
        var established = false;
        try
        {
            var handshake = HandshakeAsync(current);
            var first = await Task.WhenAny(handshake, receiving).ConfigureAwait(false);
            await first.ConfigureAwait(false);
            if (first == handshake)
            {
                established = true;
                ConnectCount++;
                Connected?.Invoke();
                firstConnected.TrySetResult();
                await receiving.ConfigureAwait(false);
            }
        }
        finally
        {
            current.Abort();
            await sending.ConfigureAwait(false);
            socket.Dispose();
        }
        return established;
    }

    private async Task HandshakeAsync(Link current)
    {
        var access = AccessToken;
        var sent = time.GetUtcNow();
        var hello = await ControlAsync(current, id => new WireMessage { Type = WireProtocol.Hello, Id = id, Version = WireProtocol.Version, Token = access }).ConfigureAwait(false);
        if ((hello.Type == WireProtocol.Error && hello.Code == WireErrors.InvalidToken) || (access is null && SessionToken is not null))
        {
            await ResumeAsync(current).ConfigureAwait(false);
        }
        else if (hello.Type == WireProtocol.Error)
        {
            throw new NetworkException(hello.Code, hello.Error ?? "The server refused the connection.");
        }
        if (hello.Type == WireProtocol.Welcome && hello.Value is { Kind: TreeKind.Long } serverNow)
        {
            // The server read its clock about half way through the hello's round trip.
            var received = time.GetUtcNow();
            var midway = sent + ((received - sent) / 2);
            ServerTimeOffset = DateTimeOffset.FromUnixTimeMilliseconds(serverNow.Long) - midway;
        }
        lock (gate)
        {
            // Events up to the answer of this ping repeat what listeners may have had before the drop.
            replaying = ConnectCount > 0 && subscriptions.Count > 0;
            foreach (var subscription in subscriptions.Values)
            {
                current.Enqueue(subscription.Frame);
            }
            if (replaying)
            {
                replayMarker = ++lastId;
                current.Enqueue(WireCodec.Encode(new WireMessage { Type = WireProtocol.Ping, Id = replayMarker }));
            }
            foreach (var path in onDisconnect)
            {
                current.Enqueue(WireCodec.Encode(new WireMessage { Type = WireProtocol.OnDisconnectRemove, Path = path }));
            }
            foreach (var request in pending.Values)
            {
                request.Sent = current.Enqueue(request.Frame);
            }
            connected = true;
        }
    }

    /// <summary>The access token expired while away: the kept session gets a new one, or the user is signed out.</summary>
    private async Task ResumeAsync(Link current)
    {
        var session = SessionToken;
        if (session is not null)
        {
            var reply = await ControlAsync(current, id => new WireMessage
            {
                Type = WireProtocol.Auth,
                Id = id,
                Path = WireAuth.Resume,
                Value = TreeValue.Map((WireAuth.Session, TreeValue.Of(session))),
            }).ConfigureAwait(false);
            if (reply.Type == WireProtocol.Ok && reply.Value?.Child(WireAuth.Access) is { Kind: TreeKind.Text } access)
            {
                AccessToken = access.Text;
                Resumed?.Invoke(reply);
                return;
            }
        }
        AccessToken = null;
        SessionToken = null;
        SessionLost?.Invoke();
    }

    /// <summary>A request of the connection's own, sent ahead of everything queued and never resent.</summary>
    private Task<WireMessage> ControlAsync(Link current, Func<long, WireMessage> build)
    {
        var completion = new TaskCompletionSource<WireMessage>(TaskCreationOptions.RunContinuationsAsynchronously);
        long id;
        lock (gate)
        {
            id = ++lastId;
            controls[id] = completion;
        }
        current.Enqueue(WireCodec.Encode(build(id)));
        return completion.Task;
    }

    private readonly Dictionary<long, TaskCompletionSource<WireMessage>> controls = [];

    private void Dispatch(WireMessage message)
    {
        Volatile.Write(ref lastHeard, time.GetTimestamp());
        Received?.Invoke(message);
        switch (message.Type)
        {
            case WireProtocol.ValueEvent:
            case WireProtocol.ChildEvent:
            case WireProtocol.ListenError:
                Subscription? subscription;
                lock (gate)
                {
                    subscriptions.TryGetValue(message.Listener, out subscription);
                }
                subscription?.Handler(message);
                break;
            case WireProtocol.Bye:
                LastCloseReason = message.Error;
                break;
            case WireProtocol.PushEvent:
                PushReceived?.Invoke(message);
                break;
            case WireProtocol.Ok:
            case WireProtocol.Error:
            case WireProtocol.Retry:
            case WireProtocol.Welcome:
            case WireProtocol.Pong:
                Reply(message);
                break;
            default:
                // A newer server may send what this client does not know.
                break;
        }
    }

    private void Reply(WireMessage message)
    {
        if (message.Type == WireProtocol.Pong && message.Id == Interlocked.Read(ref replayMarker))
        {
            replaying = false;
            return;
        }
        TaskCompletionSource<WireMessage>? control;
        Pending? request;
        lock (gate)
        {
            controls.Remove(message.Id, out control);
            pending.Remove(message.Id, out request);
        }
        if (control is not null)
        {
            control.TrySetResult(message);
        }
        else if (request is not null)
        {
            if (message.Type == WireProtocol.Error)
            {
                request.Completion.TrySetException(new NetworkException(message.Code, message.Error ?? "The server refused the request."));
            }
            else
            {
                request.Completion.TrySetResult(message);
            }
        }
    }

    private void Beat(Link current)
    {
        if (time.GetElapsedTime(Volatile.Read(ref lastHeard)) > options.SilentAfter)
        {
            current.Abort();
            return;
        }
        current.Enqueue(WireCodec.Encode(new WireMessage { Type = WireProtocol.Ping }));
    }

    private void Dropped()
    {
        var lost = new List<Pending>();
        List<TaskCompletionSource<WireMessage>> abandoned;
        lock (gate)
        {
            connected = false;
            replaying = false;
            link = null;
            abandoned = [.. controls.Values];
            controls.Clear();
            foreach (var (id, request) in pending.ToList())
            {
                if (request.Sent && !request.Resendable)
                {
                    pending.Remove(id);
                    lost.Add(request);
                }
                request.Sent = false;
            }
        }
        var error = new NetworkException(NetworkException.LostCode, NetworkException.LostMessage);
        foreach (var request in lost)
        {
            request.Completion.TrySetException(error);
        }
        foreach (var control in abandoned)
        {
            control.TrySetException(error);
        }
    }
}
