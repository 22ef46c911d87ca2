namespace Vantelo.Client.Backend;

/// <summary>Runs a callback when a backend task ends, on the thread that ended it (the main thread for every client task).</summary>
public static class TaskCallbacks
{
    /// <summary>Calls <paramref name="then"/> with the ended task, whatever its outcome.</summary>
    public static void Then(this Task task, Action<Task> then)
    {
        ArgumentNullException.ThrowIfNull(task);
        ArgumentNullException.ThrowIfNull(then);
        task.ContinueWith(then, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>Calls <paramref name="then"/> with the ended task, whatever its outcome.</summary>
    public static void Then<T>(this Task<T> task, Action<Task<T>> then)
    {
        ArgumentNullException.ThrowIfNull(task);
        ArgumentNullException.ThrowIfNull(then);
        task.ContinueWith(then, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>The backend's message for a failed task, or the cancellation text.</summary>
    public static string ErrorMessage(this Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (task.IsCanceled)
        {
            return "The operation was cancelled.";
        }
        var inner = task.Exception?.InnerException ?? task.Exception;
        return inner?.Message ?? string.Empty;
    }
}
