using Vantelo.Engine.Threading;

namespace Vantelo.Client.Platform.InProcess;

/// <summary>Runs backend work off the main thread and ends its task on the main thread.</summary>
/// <remarks>
/// The task is completed from inside a main-thread queue item, so awaits and ExecuteSynchronously continuations of
/// the caller run there, inside the frame's delivery point, in the order the work finished.
/// </remarks>
internal static class InProcessCompletion
{
    /// <summary>Runs <paramref name="work"/> on the pool; on the main thread runs <paramref name="onSuccess"/>, then completes.</summary>
    public static Task<T> Run<T>(
        IMainThreadQueue queue,
        Func<Task<T>> work,
        Func<Exception, Exception> translate,
        Action<T>? onSuccess = null,
        Action<Exception>? onFailure = null)
    {
        var completion = new TaskCompletionSource<T>();
        _ = Task.Run(async () =>
        {
            try
            {
                var value = await work().ConfigureAwait(false);
                queue.Post(() =>
                {
                    onSuccess?.Invoke(value);
                    completion.TrySetResult(value);
                });
            }
            catch (OperationCanceledException)
            {
                queue.Post(() => completion.TrySetCanceled());
            }
            catch (Exception e)
            {
                var error = translate(e);
                queue.Post(() =>
                {
                    onFailure?.Invoke(error);
                    completion.TrySetException(error);
                });
            }
        });
        return completion.Task;
    }

    /// <summary>Runs <paramref name="work"/> on the pool and hands its result to <paramref name="deliver"/> on the main thread.</summary>
    public static void Deliver<T>(IMainThreadQueue queue, Func<T> work, Action<T> deliver, Func<Exception, T> onError)
    {
        _ = Task.Run(() =>
        {
            T result;
            try
            {
                result = work();
            }
            catch (Exception e)
            {
                result = onError(e);
            }
            queue.Post(() => deliver(result));
        });
    }
}
