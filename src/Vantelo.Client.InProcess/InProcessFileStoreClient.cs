/*
 * Passes uploads, URL requests and downloads to the file store through InProcessCompletion.Run,
 * which picks the thread and ends the task on the main thread. Failures leave as FileStoreError.
 */
using Vantelo.Backend.Files;
using Vantelo.Backend.TreeDb;
using Vantelo.Client.Platform.Files;
using Vantelo.Engine.Threading;

namespace Vantelo.Client.InProcess;

/// <summary>The file-store client over a file store in the same process, acting for the signed-in identity.</summary>
/// <remarks>Byte arrays are copied both ways, so neither side can change what the other holds.</remarks>
public sealed class InProcessFileStoreClient : IFileStoreClient
{
    private const string InternalMessage = "The file store did not answer.";
    private readonly FileStore store;
    private readonly Func<TreeIdentity> identity;
    private readonly IMainThreadQueue queue;
    private readonly InProcessExecution execution;

    public InProcessFileStoreClient(
        FileStore store, Func<TreeIdentity> identity, IMainThreadQueue queue, InProcessExecution execution = InProcessExecution.Background)
    {
        this.store = store;
        this.identity = identity;
        this.queue = queue;
        this.execution = execution;
    }

    public Task PutBytesAsync(string path, byte[] bytes)
    {
        // Read on the calling thread, so a sign-in or sign-out before the background work starts
        // does not change who uploads.
        var caller = identity();
        // Cloned before the work is scheduled, so the caller may reuse its buffer as soon as this
        // method returns.
        var copy = (byte[])bytes.Clone();
        return InProcessCompletion.Run(queue, execution, async () =>
        {
            await store.PutAsync(caller, path, copy).ConfigureAwait(false);
            return true;
        }, Translate);
    }

    public Task<string> GetDownloadUrlAsync(string path)
    {
        var caller = identity();
        return InProcessCompletion.Run(queue, execution, () => Task.FromResult(store.GetDownloadUrl(caller, path)), Translate);
    }

    /// <summary>
    /// No identity is passed here: the store gets only the URL and the size limit.
    /// </summary>
    public Task<byte[]> GetBytesAsync(string url, long maxBytes) =>
        InProcessCompletion.Run(queue, execution, () => store.GetBytesAsync(url, maxBytes), Translate);

    /// <summary>
    /// A store exception keeps its message and gives the name of its kind as the code; anything
    /// else gets a fixed message, so internal details do not reach the caller.
    /// </summary>
    private static Exception Translate(Exception e) => e switch
    {
        FileStoreException f => new FileStoreError(f.Kind.ToString(), f.Message),
        _ => new FileStoreError("Unknown", InternalMessage),
    };
}
