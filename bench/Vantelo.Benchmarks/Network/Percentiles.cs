using System.Globalization;

namespace Vantelo.Benchmarks.Network;

/// <summary>Latency samples in microseconds, printed as p50/p99 at the end of a run.</summary>
/// <remarks>
/// Samples are taken from the end of the benchmark's own warm-up (<see cref="WarmUp"/>). Every invocation after it is
/// sampled, the pilot and short warm-up ones included, so two figures are printed: over all samples, and over the last quarter, which falls within the measured iterations (a short job's pilot, warm-up and measured
/// stages take about two, three and three parts) and so matches what the summary table's mean is taken over.
/// </remarks>
internal sealed class Percentiles(string name)
{
    private readonly List<double> micros = [];
    private readonly List<bool> collected = [];

    public void Add(double value) => Add(value, false);

    /// <summary>A sample, and whether a garbage collection ran while it was taken (the steady figures are printed without those too).</summary>
    public void Add(double value, bool duringCollection)
    {
        micros.Add(value);
        collected.Add(duringCollection);
    }

    public void Clear()
    {
        micros.Clear();
        collected.Clear();
    }

    public void Print()
    {
        if (micros.Count == 0)
        {
            return;
        }
        var from = micros.Count - Math.Max(1, micros.Count / 4);
        var steady = micros.Skip(from).Order().ToList();
        var all = micros.Order().ToList();
        var line = string.Create(CultureInfo.InvariantCulture,
            $"// {name}: measured n={steady.Count} mean={steady.Average():0.0} p50={At(steady, 0.50):0.0} us p99={At(steady, 0.99):0.0} us max={steady[^1]:0.0} us; all n={all.Count} p50={At(all, 0.50):0.0} us p99={At(all, 0.99):0.0} us");
        var quiet = micros.Skip(from).Where((_, i) => !collected[from + i]).Order().ToList();
        if (quiet.Count > 0 && quiet.Count < steady.Count)
        {
            line += string.Create(CultureInfo.InvariantCulture,
                $"; measured without a collection n={quiet.Count} p50={At(quiet, 0.50):0.0} us p99={At(quiet, 0.99):0.0} us");
        }
        Console.WriteLine(line);
        Clear();
    }

    private static double At(List<double> sorted, double q) =>
        sorted[Math.Min(sorted.Count - 1, Math.Max(0, (int)Math.Ceiling(q * sorted.Count) - 1))];
}
