using Vantelo.Engine.Threading;

namespace Vantelo.Client.InProcess;

/// <summary>Runs backend work as the chosen <see cref="InProcessExecution"/> says and ends its task on the main thread.</summary>
/// <remarks>
/// The task is completed from inside a main-thread queue item, so awaits and ExecuteSynchronously continuations of
/// the caller run there, at the frame's delivery point. The backend services do their work on the thread that calls
/// them and hand back finished tasks, so inline execution has the completion queued before the call returns.
/// </remarks>
internal static class InProcessCompletion
{
    /// <summary>Starts <paramref name="work"/>; on the main thread runs <paramref name="onSuccess"/> or <paramref name="onFailure"/>, then ends the task.</summary>
    public static Task<T> Run<T>(
        IMainThreadQueue queue,
        InProcessExecution execution,
        Func<Task<T>> work,
        Func<Exception, Exception> translate,
        Action<T>? onSuccess = null,
        Action<Exception>? onFailure = null)
    {
        var completion = new TaskCompletionSource<T>();
        var started = execution == InProcessExecution.Inline ? Start(work) : Task.Run(work);
        _ = ObserveAsync();
        return completion.Task;

        // A task that is already finished continues at once, so inline work is queued before Run returns.
        async Task ObserveAsync()
        {
            T value;
            try
            {
                value = await started.ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                queue.Post(() => completion.TrySetCanceled());
                return;
            }
            catch (Exception e)
            {
                var error = translate(e);
                queue.Post(() =>
                {
                    onFailure?.Invoke(error);
                    completion.TrySetException(error);
                });
                return;
            }
            queue.Post(() =>
            {
                onSuccess?.Invoke(value);
                completion.TrySetResult(value);
            });
        }
    }

    /// <summary>Runs <paramref name="work"/> and hands its result (or <paramref name="onError"/>'s) to <paramref name="deliver"/> on the main thread.</summary>
    public static void Deliver<T>(IMainThreadQueue queue, InProcessExecution execution, Func<T> work, Action<T> deliver, Func<Exception, T> onError)
    {
        void Once()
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
        }

        if (execution == InProcessExecution.Inline)
        {
            Once();
        }
        else
        {
            _ = Task.Run(Once);
        }
    }

    private static Task<T> Start<T>(Func<Task<T>> work)
    {
        try
        {
            return work();
        }
        catch (Exception e)
        {
            return Task.FromException<T>(e);
        }
    }
}
