/*
 * Turns the client's database operations into calls on one tree session. Written values are
 * converted and copied on the calling thread; the session work is then queued on the worker, which
 * keeps the order of issue. Results are copied into snapshots on the worker, and a post to the
 * main-thread queue ends the task. Identity changes, going online or offline and closing pass
 * through the same worker, so each takes its place among the reads and writes around it.
 */
using Vantelo.Backend.TreeDb;
using Vantelo.Client.Platform.Database;
using Vantelo.Engine.Threading;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.InProcess;

/// <summary>The client's database over a tree database in the same process, through one session of its own.</summary>
/// <remarks>
/// Operations run in issue order on a worker (or inline); every completion and listener call is posted to the
/// main-thread queue, and values are copied through their binary form so nothing is shared with the backend.
/// The session acts for the identity handed to <see cref="SetIdentity"/> (the account client does this on sign-in).
/// </remarks>
public sealed partial class InProcessDatabase : IDatabase, IDatabaseOperations, IDisposable
{
    private readonly TreeSession session;
    private readonly IMainThreadQueue mainThread;
    private readonly SerialWorker worker;
    private readonly ListenerRegistry<Registration> listeners = new();

    public InProcessDatabase(TreeDatabase database, IMainThreadQueue mainThread, InProcessExecution execution = InProcessExecution.Background)
    {
        ArgumentNullException.ThrowIfNull(database);
        this.mainThread = mainThread ?? throw new ArgumentNullException(nameof(mainThread));
        // The session starts anonymous and stays so until an item queued by SetIdentity has run.
        session = database.OpenSession(TreeIdentity.Anonymous);
        worker = new SerialWorker(execution);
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

    public IDatabaseReference GetReference(string path) => new DatabaseReference(this, TreePath.Parse(path));

    /// <summary>Acts for <paramref name="identity"/> from the next operation on.</summary>
    public void SetIdentity(TreeIdentity identity)
    {
        ArgumentNullException.ThrowIfNull(identity);
        // Checked on the calling thread, so a server identity throws here and the session keeps
        // the identity it had.
        if (identity.IsServer)
        {
            throw new ArgumentException("A client session cannot act for the server.", nameof(identity));
        }
        // Queued like any operation: a write issued before this call still runs under the previous
        // identity, one issued after it under the new one.
        worker.Run(() => session.Identity = identity);
    }

    public void GoOnline() => worker.Run(session.GoOnline);

    public void GoOffline() => worker.Run(session.GoOffline);

    /// <summary>
    /// Asked of the session directly, without the worker, because the caller needs the key as a
    /// plain return value.
    /// </summary>
    string IDatabaseOperations.NewPushKey() => session.NewPushKey();

    Task<IDataSnapshot> IDatabaseOperations.GetAsync(DatabaseQuery query) => Run<IDataSnapshot>(() =>
    {
        // A default query reads the node as one value; any other yields rows, whose order the
        // snapshot must keep.
        if (query.Query.IsDefault)
        {
            return Snapshot(query.Reference, session.Get(query.Path));
        }
        return Snapshot(query.Reference, session.Query(query.Path, query.Query));
    });

    Task IDatabaseOperations.SetAsync(TreePath path, object? value)
    {
        TreeValue? tree;
        try
        {
            // Converted before queueing, so a caller who changes the object after this call does
            // not change what is written.
            tree = Copy(TreeValue.From(value));
        }
        catch (TreeValidationException error)
        {
            // Invalid data comes back as a failed task rather than an exception from the call, and
            // the session is not touched.
            return Failed<bool>(error);
        }
        return Run(() =>
        {
            session.Set(path, tree);
            // The result only gives Run a type to complete with; callers see a plain Task.
            return true;
        });
    }

    Task IDatabaseOperations.UpdateAsync(TreePath path, object children)
    {
        List<KeyValuePair<string, TreeValue?>> entries;
        try
        {
            // The spread builds the whole list inside the try, so one invalid child fails the
            // update before anything is queued. A null value stays null in its entry.
            entries = [.. UpdateEntries.Of(children).Select(c => new KeyValuePair<string, TreeValue?>(c.Key, Copy(c.Value)))];
        }
        catch (TreeValidationException error)
        {
            return Failed<bool>(error);
        }
        return Run(() =>
        {
            session.Update(path, entries);
            return true;
        });
    }

    Task<IDataSnapshot> IDatabaseOperations.TransactionAsync(DatabaseReference reference, Func<IMutableData, TransactionResult> update)
    {
        ArgumentNullException.ThrowIfNull(update);
        var completion = new TaskCompletionSource<IDataSnapshot>();
        worker.Run(() =>
        {
            try
            {
                // The update delegate is called from within the worker item, so under Background
                // execution it does not run on the main thread.
                var result = session.RunTransaction(reference.Path, current =>
                {
                    // The delegate edits a copy, and what it leaves is copied again on commit, so
                    // a reference it keeps to the data cannot alter the stored tree.
                    var data = new MutableData(reference.Key, Copy(current));
                    var outcome = update(data);
                    return outcome.IsSuccess ? TreeTransactionStep.Commit(Copy(data.Root)) : TreeTransactionStep.Abort();
                });
                if (result.Committed)
                {
                    var snapshot = Snapshot(reference, result.Value);
                    mainThread.Post(() => completion.TrySetResult(snapshot));
                }
                else
                {
                    // A transaction that does not commit ends as a cancelled task, so an awaiting
                    // caller sees TaskCanceledException and not a DatabaseException.
                    mainThread.Post(() => completion.TrySetCanceled());
                }
            }
            catch (Exception error)
            {
                var failure = Translate(error);
                mainThread.Post(() => completion.TrySetException(failure));
            }
        });
        return completion.Task;
    }

    Task IDatabaseOperations.OnDisconnectRemoveAsync(TreePath path) => Run(() =>
    {
        session.OnDisconnectRemove(path);
        return true;
    });

    Task IDatabaseOperations.CancelOnDisconnectAsync(TreePath path) => Run(() =>
    {
        session.CancelOnDisconnect(path.ToString());
        return true;
    });

    /// <summary>Closes the session: its on-disconnect removals run and its listeners go.</summary>
    public void Dispose()
    {
        // The close is queued before the worker is disposed, so it stands behind the operations
        // already issued.
        worker.Run(session.Dispose);
        worker.Dispose();
    }

    /// <summary>
    /// Shared path of reads and writes. The work, including any snapshot copying, happens on the
    /// worker; only the completion is posted. The completion source uses default options, so
    /// continuations of the caller can run inside that queue item.
    /// </summary>
    private Task<T> Run<T>(Func<T> work)
    {
        var completion = new TaskCompletionSource<T>();
        worker.Run(() =>
        {
            try
            {
                var value = work();
                mainThread.Post(() => completion.TrySetResult(value));
            }
            catch (Exception error)
            {
                var failure = Translate(error);
                mainThread.Post(() => completion.TrySetException(failure));
            }
        });
        return completion.Task;
    }

    /// <summary>
    /// Gives errors found before queueing the same form as those from the worker: a translated
    /// exception, delivered by the main-thread queue.
    /// </summary>
    private Task<T> Failed<T>(Exception error)
    {
        var completion = new TaskCompletionSource<T>();
        var failure = Translate(error);
        mainThread.Post(() => completion.TrySetException(failure));
        return completion.Task;
    }

    private static DatabaseException Translate(Exception error) => new(ErrorOf(error));

    /// <summary>
    /// Denied access becomes the fixed PermissionDenied code, which callers can test for; any other
    /// exception passes on its message.
    /// </summary>
    private static DatabaseError ErrorOf(Exception error) => error switch
    {
        TreeAccessDeniedException => new DatabaseError(DatabaseError.PermissionDenied),
        _ => new DatabaseError(error.Message),
    };

    private static DataSnapshot Snapshot(IDatabaseReference reference, TreeValue? value) => new(reference, Copy(value));

    /// <summary>
    /// Builds two views of the same copied rows: a map for the value as a whole, and the list,
    /// which keeps the order the query returned.
    /// </summary>
    private static DataSnapshot Snapshot(IDatabaseReference reference, IReadOnlyList<TreeChild> rows)
    {
        // The null-forgiving mark relies on each row carrying a value, since Copy returns null
        // only for null.
        var copied = rows.Select(r => new TreeChild(r.Key, Copy(r.Value)!)).ToList();
        var map = TreeValue.Map(copied.Select(r => new KeyValuePair<string, TreeValue?>(r.Key, r.Value)));
        return new DataSnapshot(reference, map, copied);
    }

    /// <summary>A deep copy through the binary form, as a network transport would make.</summary>
    private static TreeValue? Copy(TreeValue? value) => value is null ? null : TreeBinary.Decode(TreeBinary.Encode(value));
}
