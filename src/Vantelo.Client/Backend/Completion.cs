using Vantelo.Engine.Logging;

namespace Vantelo.Client.Backend;

/// <summary>The one triage of an ended backend task (cancelled, faulted, succeeded), so a service keeps only its decisions.</summary>
/// <remarks>
/// A failure logs the service's lines and hands the report to the failure step: the task's message, or the cancellation
/// text when the service tells a cancellation apart. Every step runs on the thread that ended the task.
/// </remarks>
public static class Completion
{
    /// <summary>Logs and reports a failure to <paramref name="failed"/>; on success logs and calls <paramref name="succeeded"/> with the result.</summary>
    public static void OnEnd<T>(this Task<T> task, CompletionLog log, Action<string>? failed, Action<T> succeeded)
    {
        ArgumentNullException.ThrowIfNull(succeeded);
        task.Then(done =>
        {
            if (Triage(done, log, failed))
            {
                succeeded(done.Result);
            }
        });
    }

    /// <summary>Logs and reports a failure to <paramref name="failed"/>; on success logs and calls <paramref name="succeeded"/>.</summary>
    public static void OnEnd(this Task task, CompletionLog log, Action<string>? failed, Action? succeeded)
    {
        task.Then(done =>
        {
            if (Triage(done, log, failed))
            {
                succeeded?.Invoke();
            }
        });
    }

    /// <summary>Like the other form, but a fault goes to <paramref name="faulted"/> unlogged: the service decides by its error.</summary>
    public static void OnEnd<T>(this Task<T> task, CompletionLog log, Action<string>? failed, Action<Exception> faulted, Action<T> succeeded)
    {
        ArgumentNullException.ThrowIfNull(faulted);
        ArgumentNullException.ThrowIfNull(succeeded);
        task.Then(done =>
        {
            if (done.IsFaulted)
            {
                faulted(done.Exception!.InnerException ?? done.Exception);
                return;
            }
            if (Triage(done, log, failed))
            {
                succeeded(done.Result);
            }
        });
    }

    /// <summary>True when the task succeeded (after logging <see cref="CompletionLog.Succeeded"/>); otherwise logs and reports.</summary>
    private static bool Triage(Task task, CompletionLog log, Action<string>? failed)
    {
        if (task.IsCompletedSuccessfully)
        {
            if (log.Succeeded is { } succeeded)
            {
                Log.Info(succeeded);
            }
            return true;
        }
        if (task.IsCanceled && log.Cancelled is { } cancelled)
        {
            Log.Error(cancelled);
            failed?.Invoke(log.CancelledReport ?? cancelled);
            return false;
        }
        var message = task.ErrorMessage();
        if (log.Failed is { } line)
        {
            Log.Error(line);
        }
        if (log.LogsMessage)
        {
            Log.Error(message);
        }
        failed?.Invoke(message);
        return false;
    }
}
