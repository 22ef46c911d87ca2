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

    public void Add(double value) => micros.Add(value);

    public void Clear() => micros.Clear();

    public void Print()
    {
        if (micros.Count == 0)
        {
            return;
        }
        var steady = micros.Skip(micros.Count - Math.Max(1, micros.Count / 4)).Order().ToList();
        var all = micros.Order().ToList();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"// {name}: measured n={steady.Count} mean={steady.Average():0.0} p50={At(steady, 0.50):0.0} us p99={At(steady, 0.99):0.0} us max={steady[^1]:0.0} us; all n={all.Count} p50={At(all, 0.50):0.0} us p99={At(all, 0.99):0.0} us"));
        micros.Clear();
    }

    private static double At(List<double> sorted, double q) =>
        sorted[Math.Min(sorted.Count - 1, Math.Max(0, (int)Math.Ceiling(q * sorted.Count) - 1))];
}
