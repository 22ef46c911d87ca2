using Vantelo.Engine.Threading;

namespace Vantelo.Client.Network;

/// <summary>Ends a task on the main thread from a reply that arrived on the network thread.</summary>
internal static class MainThreadReply
{
    /// <summary>A task that ends on <paramref name="queue"/> with <paramref name="map"/> of the reply, or with <paramref name="translate"/> of its failure.</summary>
    /// <param name="onSuccess">Runs on the main thread just before the task completes (state the caller sees at once).</param>
    public static Task<T> Complete<TReply, T>(
        IMainThreadQueue queue,
        Task<TReply> reply,
        Func<TReply, T> map,
        Func<Exception, Exception> translate,
        Action<T>? onSuccess = null,
        Action<Exception>? onFailure = null)
    {
        var completion = new TaskCompletionSource<T>();
        reply.ContinueWith(
            done =>
            {
                if (done.IsCanceled)
                {
                    queue.Post(() => completion.TrySetCanceled());
                    return;
                }
                Exception? failure = done.IsFaulted ? translate(done.Exception!.InnerException!) : null;
                T value = default!;
                if (failure is null)
                {
                    try
                    {
                        value = map(done.Result);
                    }
                    catch (Exception e)
                    {
                        failure = translate(e);
                    }
                }
                queue.Post(() =>
                {
                    if (failure is null)
                    {
                        onSuccess?.Invoke(value);
                        completion.TrySetResult(value);
                    }
                    else
                    {
                        onFailure?.Invoke(failure);
                        completion.TrySetException(failure);
                    }
                });
            },
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
        return completion.Task;
    }
}
