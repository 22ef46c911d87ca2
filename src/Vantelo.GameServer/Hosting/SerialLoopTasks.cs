namespace Vantelo.GameServer.Hosting;

/// <summary>Work that callers outside the loop (server functions) hand to it and wait for.</summary>
public static class SerialLoopTasks
{
    /// <summary>Runs <paramref name="work"/> on the loop; the task ends with its result or its exception.</summary>
    public static Task<T> RunAsync<T>(this SerialLoop loop, Func<T> work)
    {
        ArgumentNullException.ThrowIfNull(loop);
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        loop.Post(() =>
        {
            try
            {
                done.SetResult(work());
            }
            catch (Exception ex)
            {
                done.SetException(ex);
            }
        });
        return done.Task;
    }
}
