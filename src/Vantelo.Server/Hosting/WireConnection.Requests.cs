/*
 * Dispatches a decoded frame by its type and answers it, mostly by calling the tree session.
 * HandleAsync is awaited by the receive loop before the next frame is read, so requests do not
 * overlap, though listener events may be sent from other threads meanwhile. Replies carry the
 * request's id, while listener events and listen errors carry the listener's id. Exceptions end in
 * Describe, which picks the code and text the client sees. The listeners dictionary is shared with
 * End, so it is touched only under its own lock, which also guards the push device.
 */
using Vantelo.Backend.TreeDb;
using Vantelo.Protocol.Tree;
using Vantelo.Protocol.Wire;

namespace Vantelo.Server.Hosting;

internal sealed partial class WireConnection
{
    public const string FailedLog = "Request {Type} of connection {Connection} failed";
    /// <summary>
    /// Thrown as a TreeValidationException, so Describe passes this text on to the client.
    /// </summary>
    public const string TooManyListenersMessage = "Too many listeners on one connection.";

    /// <summary>
    /// Cases that do not await finish on the receive loop's thread, so their replies go out in the
    /// flush that follows without waking the send loop.
    /// </summary>
    private async Task HandleAsync(WireMessage message)
    {
        try
        {
            switch (message.Type)
            {
                case WireProtocol.Hello:
                    Hello(message);
                    break;
                case WireProtocol.Ping:
                    Send(new WireMessage { Type = WireProtocol.Pong, Id = message.Id });
                    break;
                case WireProtocol.Get:
                    Get(message);
                    break;
                case WireProtocol.Set:
                    // Ok is queued only once the session call has returned. If the call throws,
                    // Fail answers instead, so the client gets one reply either way.
                    session.Set(PathOf(message), message.Value);
                    Ok(message.Id);
                    break;
                case WireProtocol.Update:
                    // Missing entries are reported to the client as an invalid request, through
                    // Describe.
                    session.Update(PathOf(message), message.Updates ?? throw new WireFormatException("An update carries its entries."));
                    Ok(message.Id);
                    break;
                case WireProtocol.Transaction:
                    Transaction(message);
                    break;
                case WireProtocol.Listen:
                    Listen(message);
                    break;
                case WireProtocol.Unlisten:
                    // Sends no reply, even for an id that is not held.
                    Unlisten(message.Listener);
                    break;
                case WireProtocol.OnDisconnectRemove:
                    session.OnDisconnectRemove(PathOf(message));
                    Ok(message.Id);
                    break;
                case WireProtocol.OnDisconnectCancel:
                    // The path is parsed first and then turned back into text, so a malformed one
                    // is refused as in the other cases.
                    session.CancelOnDisconnect(PathOf(message).ToString());
                    Ok(message.Id);
                    break;
                case WireProtocol.Call:
                    await CallAsync(message).ConfigureAwait(false);
                    break;
                case WireProtocol.Auth:
                    await AuthAsync(message).ConfigureAwait(false);
                    break;
                case WireProtocol.Social:
                    Social(message);
                    break;
                case WireProtocol.PushRegister:
                    Send(new WireMessage { Type = WireProtocol.Ok, Id = message.Id, Token = RegisterDevice() });
                    break;
                case WireProtocol.PushSubscribe:
                    // Registers the device if needed, so a client may subscribe without a
                    // PushRegister first.
                    host.Push.Subscribe(RegisterDevice(), message.Path ?? string.Empty);
                    Ok(message.Id);
                    break;
                default:
                    // Newer clients may send what this server does not know; ignoring it keeps both working.
                    break;
            }
        }
        catch (Exception e)
        {
            Fail(message, e);
        }
    }

    /// <summary>This connection's device on the push service, registered on first use and gone with the connection.</summary>
    private string RegisterDevice()
    {
        // End reads the device and its subscription under this same lock when it unregisters them.
        lock (listeners)
        {
            if (pushDevice is null)
            {
                pushDevice = host.Push.RegisterDevice();
                pushListening = host.Push.Listen(pushDevice, m => Send(new WireMessage
                {
                    Type = WireProtocol.PushEvent,
                    Key = m.Topic,
                    Value = TreeValue.Map(m.Data.Select(d => new KeyValuePair<string, TreeValue?>(d.Key, TreeValue.Of(d.Value)))),
                }));
            }
            return pushDevice;
        }
    }

    /// <summary>
    /// Sets whom the connection acts for. It may be sent again, and the identity then follows the
    /// latest Hello that passes the version check.
    /// </summary>
    private void Hello(WireMessage message)
    {
        // Checked before the token, so a version mismatch leaves the identity as it was.
        if (message.Version != WireProtocol.Version)
        {
            Send(new WireMessage { Type = WireProtocol.Error, Id = message.Id, Code = WireErrors.Version, Error = "This server speaks protocol version " + WireProtocol.Version + "." });
            return;
        }
        if (message.Token is not null)
        {
            var token = host.Tokens.Verify(message.Token);
            if (token is null)
            {
                // A refused token also ends whatever identity the connection had, so later
                // requests do not run as the earlier user.
                session.Identity = TreeIdentity.Anonymous;
                Send(new WireMessage { Type = WireProtocol.Error, Id = message.Id, Code = WireErrors.InvalidToken, Error = WireErrors.InvalidTokenMessage });
                return;
            }
            session.Identity = TreeIdentity.User(token.Uid, token.SocialId);
        }
        else
        {
            session.Identity = TreeIdentity.Anonymous;
        }
        Send(new WireMessage
        {
            Type = WireProtocol.Welcome,
            Id = message.Id,
            Version = WireProtocol.Version,
            Value = TreeValue.Of(host.Database.ServerTimeMillis()),
        });
    }

    private void Get(WireMessage message)
    {
        var path = PathOf(message);
        // A missing query and a default one both take the plain read below, which answers with a
        // single value instead of rows.
        if (message.Query is { IsDefault: false } query)
        {
            Send(new WireMessage { Type = WireProtocol.Ok, Id = message.Id, Rows = session.Query(path, query) });
        }
        else
        {
            Send(new WireMessage { Type = WireProtocol.Ok, Id = message.Id, Value = session.Get(path) });
        }
    }

    /// <summary>Commits the client's new value only if the location still holds the value the client started from.</summary>
    private void Transaction(WireMessage message)
    {
        // Keeps the value the callback saw, so that a refusal can tell the client what is there
        // now.
        TreeValue? found = null;
        var result = session.RunTransaction(PathOf(message), current =>
        {
            found = current;
            // With base 5 and new value 6, a location holding 5 commits 6 and the reply is Ok. If
            // it holds 7, the step aborts and Retry carries 7, from which the client can compute
            // again. A null base matches only a null current value.
            return Equals(current, message.Base) ? TreeTransactionStep.Commit(message.Value) : TreeTransactionStep.Abort();
        });
        Send(result.Committed
            ? new WireMessage { Type = WireProtocol.Ok, Id = message.Id, Value = result.Value }
            : new WireMessage { Type = WireProtocol.Retry, Id = message.Id, Value = found });
    }

    /// <summary>
    /// Sends no Ok: a client hears of success through events and of failure through a ListenError,
    /// both under the listener's id.
    /// </summary>
    private void Listen(WireMessage message)
    {
        var id = message.Listener;
        var path = PathOf(message);
        var query = message.Query ?? TreeQuery.ByKeyOrder;
        try
        {
            lock (listeners)
            {
                // An id already held passes even at the limit, because it replaces its
                // subscription and the count stays the same. With a limit of 3 and ids 1, 2 and 3
                // held, listening again on 2 passes and 4 is refused.
                if (listeners.Count >= host.Options.MaxListeners && !listeners.ContainsKey(id))
                {
                    throw new TreeValidationException(TooManyListenersMessage);
                }
            }
            TreeSubscription subscription;
            if (message.Key == WireProtocol.ChildKind)
            {
                // The child kind is tested first, so it applies whatever the query is. Each event
                // carries one child, with its key.
                subscription = session.ListenChildAdded(path, query, child =>
                    Send(WireCodec.EncodeEvent(WireProtocol.ChildEvent, id, child.Key, SharedValueJson.Of(child.Value))));
            }
            else if (query.IsDefault)
            {
                subscription = session.ListenValue(path, value =>
                {
                    // An absent value is sent as an event with no value, since there is nothing to
                    // turn into JSON.
                    if (value is null)
                    {
                        Send(new WireMessage { Type = WireProtocol.ValueEvent, Listener = id });
                    }
                    else
                    {
                        Send(WireCodec.EncodeEvent(WireProtocol.ValueEvent, id, null, SharedValueJson.Of(value)));
                    }
                });
            }
            else
            {
                subscription = session.ListenQuery(path, query, rows =>
                    Send(new WireMessage { Type = WireProtocol.ValueEvent, Listener = id, Rows = rows }));
            }
            lock (listeners)
            {
                // The earlier subscription goes only after the new one exists, so a failed Listen
                // leaves it working. Left undisposed, it would go on sending under this id with no
                // entry for Unlisten to find.
                if (listeners.Remove(id, out var earlier))
                {
                    earlier.Dispose();
                }
                listeners[id] = subscription;
            }
        }
        catch (Exception e)
        {
            // Caught here rather than in HandleAsync so that the failure is addressed to the
            // listener and no second error frame follows.
            var (code, text) = Describe(e);
            Send(new WireMessage { Type = WireProtocol.ListenError, Listener = id, Code = code, Error = text });
        }
    }

    private void Unlisten(long id)
    {
        TreeSubscription? subscription;
        lock (listeners)
        {
            // Whoever removes the entry disposes it: End clears the dictionary under the same
            // lock, so an entry it has taken is not found here.
            listeners.Remove(id, out subscription);
        }
        subscription?.Dispose();
    }

    private void Ok(long id, TreeValue? value = null) => Send(new WireMessage { Type = WireProtocol.Ok, Id = id, Value = value });

    private void Fail(WireMessage message, Exception error)
    {
        var (code, text) = Describe(error);
        // Only unexpected failures are logged. The other codes describe refusals whose text the
        // client gets.
        if (code == WireErrors.Internal)
        {
            logger.LogError(error, FailedLog, message.Type, number);
        }
        Send(new WireMessage { Type = WireProtocol.Error, Id = message.Id, Code = code, Error = text });
    }

    /// <summary>
    /// The first matching arm wins. An unlisted exception gets a fixed text, so its own message
    /// reaches the log but not the client.
    /// </summary>
    private static (string Code, string Message) Describe(Exception error) => error switch
    {
        TreeAccessDeniedException => (WireErrors.PermissionDenied, WireErrors.PermissionDeniedMessage),
        TreeValidationException or WireFormatException => (WireErrors.Invalid, error.Message),
        TreeOfflineException => (WireErrors.Offline, error.Message),
        ArgumentException => (WireErrors.Invalid, error.Message),
        _ => (WireErrors.Internal, WireErrors.InternalMessage),
    };

    /// <summary>
    /// A missing path is parsed as an empty string; one that does not parse reaches the client as
    /// an invalid request.
    /// </summary>
    private static TreePath PathOf(WireMessage message) =>
        TreePath.TryParse(message.Path ?? string.Empty, out var path) ? path : throw new TreeValidationException("Invalid path.");
}
