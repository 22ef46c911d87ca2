using System.Diagnostics;

namespace Vantelo.Benchmarks.Network;

/// <summary>Runs an operation for a while before it is measured.</summary>
/// <remarks>
/// A server that has just started runs its first seconds on code the runtime has not fully compiled yet; the short
/// job's own warm-up is over in well under a second, so without this the percentiles would mostly time the compiler.
/// A server that runs for days is measured better after a few seconds of the same work.
/// </remarks>
internal static class WarmUp
{
    public static async Task RunAsync(TimeSpan time, Func<Task> operation, params Percentiles?[] samples)
    {
        var until = Stopwatch.GetTimestamp() + (long)(time.TotalSeconds * Stopwatch.Frequency);
        while (Stopwatch.GetTimestamp() < until)
        {
            await operation();
        }
        foreach (var percentiles in samples)
        {
            percentiles?.Clear();
        }
    }

    public static Task RunAsync(TimeSpan time, Action operation, params Percentiles?[] samples) =>
        RunAsync(time, () =>
        {
            operation();
            return Task.CompletedTask;
        }, samples);
}
