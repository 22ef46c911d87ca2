/*
 * Carries out database calls as request frames on a NetworkConnection and turns the replies into
 * snapshots or DatabaseExceptions. Gets, sets, updates and on-disconnect calls share one path:
 * build a frame, send it, and let Complete map the reply and post the outcome. Transactions run
 * their own loop of read, function and conditional commit, but post their outcome the same way.
 * Since results travel through the main-thread queue, a caller that blocks the thread draining it
 * while waiting for a task keeps that task from ending.
 */
using Vantelo.Client.Platform.Database;
using Vantelo.Engine.Threading;
using Vantelo.Protocol.Tree;
using Vantelo.Protocol.Wire;

namespace Vantelo.Client.Network;

/// <summary>The client's database over a server's WebSocket, behind the same interface as the in-process one.</summary>
/// <remarks>
/// Every completion and listener call is posted to the main-thread queue; values are decoded from the frames, so
/// nothing is shared. Transactions run their function here and commit on the server only if the location still holds
/// the value the function started from; otherwise the function runs again on the newer value.
/// </remarks>
public sealed partial class NetworkDatabase : IDatabase, IDatabaseOperations, IDisposable
{
    /// <summary>Said when a transaction kept meeting newer values.</summary>
    public const string TooManyAttemptsMessage = "The transaction met a newer value too many times.";

    /// <summary>
    /// Counts runs of the caller's function, so one transaction issues at most 26 requests: the
    /// first read and 25 commits.
    /// </summary>
    private const int MaxTransactionAttempts = 25;

    private readonly NetworkConnection connection;
    private readonly IMainThreadQueue mainThread;
    private readonly PushKeyGenerator pushKeys;
    /// <summary>
    /// Finds the registration, and with it the connection's listener id, again from the query and
    /// handler given at removal.
    /// </summary>
    private readonly ListenerRegistry<Registration> listeners = new();

    public NetworkDatabase(NetworkConnection connection, IMainThreadQueue mainThread, TimeProvider? time = null)
    {
        this.connection = connection ?? throw new ArgumentNullException(nameof(connection));
        this.mainThread = mainThread ?? throw new ArgumentNullException(nameof(mainThread));
        pushKeys = new PushKeyGenerator(time ?? TimeProvider.System);
        RootReference = new DatabaseReference(this, TreePath.Root);
    }

    public IDatabaseReference RootReference { get; }

    public bool PersistenceEnabled
    {
        get => false;
        set => DatabasePersistence.EnsureOff(value);
    }

    /// <summary>Listeners added through this client and not removed.</summary>
    public int ListenerCount => listeners.Count;

    public NetworkConnection Connection => connection;

    public IDatabaseReference GetReference(string path) => new DatabaseReference(this, TreePath.Parse(path));

    public void GoOnline() => connection.GoOnline();

    /// <summary>
    /// Requests still waiting fail, but the connection keeps its subscriptions, so listeners resume
    /// after GoOnline.
    /// </summary>
    public void GoOffline() => connection.GoOffline();

    /// <summary>
    /// Ends the connection that was passed in, for whoever else uses it too. Unlike after
    /// GoOffline, a later GoOnline does nothing.
    /// </summary>
    public void Dispose() => connection.Dispose();

    string IDatabaseOperations.NewPushKey() => pushKeys.Next();

    Task<IDataSnapshot> IDatabaseOperations.GetAsync(DatabaseQuery query)
    {
        var path = query.Path.ToString();
        var ordered = !query.Query.IsDefault;
        // The frame is built once, inside RequestAsync, and its bytes are kept, so a read sent
        // again after a drop carries the same id. A default query is sent as null.
        var reply = connection.RequestAsync(
            id => new WireMessage { Type = WireProtocol.Get, Id = id, Path = path, Query = ordered ? query.Query : null },
            resendable: true);
        return Complete<IDataSnapshot>(reply, m => Snapshot(query.Reference, m));
    }

    Task IDatabaseOperations.SetAsync(TreePath path, object? value)
    {
        TreeValue? tree;
        try
        {
            tree = TreeValue.From(value);
        }
        catch (TreeValidationException error)
        {
            // Invalid input fails the returned task instead of throwing at the caller, and no
            // frame is sent.
            return Failed<bool>(error.Message);
        }
        var text = path.ToString();
        // Not resendable: if the connection drops while this is in flight the task fails, and the
        // caller can't tell from that whether the server applied the write.
        var reply = connection.RequestAsync(id => new WireMessage { Type = WireProtocol.Set, Id = id, Path = text, Value = tree }, resendable: false);
        return Complete(reply, _ => true);
    }

    Task IDatabaseOperations.UpdateAsync(TreePath path, object children)
    {
        List<KeyValuePair<string, TreeValue?>> entries;
        try
        {
            // Spreading into a list walks all entries inside the try, so a bad entry found during
            // enumeration is caught here, before anything is sent.
            entries = [.. UpdateEntries.Of(children)];
        }
        catch (TreeValidationException error)
        {
            return Failed<bool>(error.Message);
        }
        var text = path.ToString();
        var reply = connection.RequestAsync(id => new WireMessage { Type = WireProtocol.Update, Id = id, Path = text, Updates = entries }, resendable: false);
        return Complete(reply, _ => true);
    }

    Task<IDataSnapshot> IDatabaseOperations.TransactionAsync(DatabaseReference reference, Func<IMutableData, TransactionResult> update)
    {
        ArgumentNullException.ThrowIfNull(update);
        var completion = new TaskCompletionSource<IDataSnapshot>();
        // The task can be dropped because the method catches its own failures and reports them
        // through the completion.
        _ = RunTransactionAsync(reference, update, completion);
        return completion.Task;
    }

    /// <summary>
    /// The caller's function normally runs on the network thread as a reply is read, not through
    /// the main-thread queue, so a slow function holds up the frames behind it.
    /// </summary>
    private async Task RunTransactionAsync(DatabaseReference reference, Func<IMutableData, TransactionResult> update, TaskCompletionSource<IDataSnapshot> completion)
    {
        var path = reference.Path.ToString();
        try
        {
            var read = await connection.RequestAsync(id => new WireMessage { Type = WireProtocol.Get, Id = id, Path = path }, resendable: true).ConfigureAwait(false);
            var current = read.Value;
            for (var attempt = 0; attempt < MaxTransactionAttempts; attempt++)
            {
                // Each attempt starts from a fresh MutableData over the latest value, so edits
                // from a refused attempt don't carry over.
                var data = new MutableData(reference.Key, current);
                var outcome = update(data);
                if (!outcome.IsSuccess)
                {
                    // A function that declines ends the task as cancelled, not failed, and nothing
                    // is written.
                    mainThread.Post(() => completion.TrySetCanceled());
                    return;
                }
                var expected = current;
                var proposed = data.Root;
                var reply = await connection.RequestAsync(
                    id => new WireMessage { Type = WireProtocol.Transaction, Id = id, Path = path, Base = expected, Value = proposed },
                    resendable: false).ConfigureAwait(false);
                if (reply.Type == WireProtocol.Ok)
                {
                    // Uses the value in the server's reply, not the one proposed here.
                    var snapshot = new DataSnapshot(reference, reply.Value);
                    mainThread.Post(() => completion.TrySetResult(snapshot));
                    return;
                }
                // An error reply has already thrown at the await, so a reply other than Ok is
                // taken as a refusal carrying the newer value. If 5 was read and 6 proposed while
                // the server held 7, the next attempt starts from 7 with 7 as its base.
                current = reply.Value;
            }
            var failure = new DatabaseException(new DatabaseError(TooManyAttemptsMessage));
            mainThread.Post(() => completion.TrySetException(failure));
        }
        catch (Exception error)
        {
            // Also catches what the caller's function throws. A commit lost in a drop ends here as
            // well and is not tried again.
            var failure = Translate(error);
            mainThread.Post(() => completion.TrySetException(failure));
        }
    }

    Task IDatabaseOperations.OnDisconnectRemoveAsync(TreePath path) => OnDisconnectAsync(path, armed: true);

    Task IDatabaseOperations.CancelOnDisconnectAsync(TreePath path) => OnDisconnectAsync(path, armed: false);

    private Task OnDisconnectAsync(TreePath path, bool armed)
    {
        var text = path.ToString();
        // Recorded before the request goes out, so a reconnect in between already registers the
        // path again, or leaves it out when cancelling.
        connection.ArmOnDisconnect(text, armed);
        var reply = connection.RequestAsync(
            id => new WireMessage { Type = armed ? WireProtocol.OnDisconnectRemove : WireProtocol.OnDisconnectCancel, Id = id, Path = text },
            resendable: true);
        return Complete(reply, _ => true, onFailure: () =>
        {
            // Undoes the record only for a failed arming, and before the failure is posted, so the
            // caller sees the error with the path already forgotten. A failed cancel leaves the
            // path unrecorded.
            if (armed)
            {
                connection.ArmOnDisconnect(text, false);
            }
        });
    }

    /// <summary>
    /// The mapping and onFailure run on the thread that ends the reply; only the outcome is posted.
    /// Running synchronously avoids a thread-pool hop, and the default scheduler keeps the
    /// continuation off any scheduler the caller runs under.
    /// </summary>
    private Task<T> Complete<T>(Task<WireMessage> reply, Func<WireMessage, T> map, Action? onFailure = null)
    {
        var completion = new TaskCompletionSource<T>();
        reply.ContinueWith(
            done =>
            {
                if (done.IsCompletedSuccessfully)
                {
                    T value;
                    try
                    {
                        value = map(done.Result);
                    }
                    catch (Exception e)
                    {
                        // Without this catch a reply that can't be mapped would fault only the
                        // discarded continuation, and the caller's task would never end. onFailure
                        // is not called here, as the request itself succeeded.
                        var broken = Translate(e);
                        mainThread.Post(() => completion.TrySetException(broken));
                        return;
                    }
                    mainThread.Post(() => completion.TrySetResult(value));
                    return;
                }
                onFailure?.Invoke();
                // The task wraps its error in an AggregateException; the inner one holds the
                // message worth showing. This relies on replies failing rather than being
                // cancelled.
                var failure = Translate(done.Exception!.InnerException!);
                mainThread.Post(() => completion.TrySetException(failure));
            },
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
        return completion.Task;
    }

    /// <summary>
    /// Posts the failure like a network one, so callers meet both kinds of error in the same way.
    /// </summary>
    private Task<T> Failed<T>(string message)
    {
        var completion = new TaskCompletionSource<T>();
        var failure = new DatabaseException(new DatabaseError(message));
        mainThread.Post(() => completion.TrySetException(failure));
        return completion.Task;
    }

    /// <summary>
    /// Only the message survives; the type and stack of the first exception are not passed on.
    /// </summary>
    private static DatabaseException Translate(Exception error) => new(new DatabaseError(error.Message));

    private static DataSnapshot Snapshot(IDatabaseReference reference, WireMessage message)
    {
        // Rows take precedence over Value, even when the list is empty. They are passed along with
        // the map built from them so the snapshot has them in the order they arrived.
        if (message.Rows is { } rows)
        {
            var map = TreeValue.Map(rows.Select(r => new KeyValuePair<string, TreeValue?>(r.Key, r.Value)));
            return new DataSnapshot(reference, map, rows);
        }
        return new DataSnapshot(reference, message.Value);
    }
}
