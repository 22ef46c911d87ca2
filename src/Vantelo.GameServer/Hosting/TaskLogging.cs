using Microsoft.Extensions.Logging;

namespace Vantelo.GameServer.Hosting;

/// <summary>Lets the server issue a write without waiting for it while still logging a failure.</summary>
public static class TaskLogging
{
    public const string WriteFailedLog = "Write failed: ";

    public static void Forget(this Task task, ILogger logger, string what)
    {
        if (task.IsCompletedSuccessfully)
        {
            return;
        }

        task.ContinueWith(
            t => logger.LogError(t.Exception, "{Log}{What}", WriteFailedLog, what),
            CancellationToken.None,
            TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }
}
