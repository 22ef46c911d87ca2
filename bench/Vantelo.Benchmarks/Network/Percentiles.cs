using System.Globalization;

namespace Vantelo.Benchmarks.Network;

/// <summary>Latency samples in microseconds, printed as p50/p99 at the end of a run.</summary>
internal sealed class Percentiles(string name)
{
    private readonly List<double> micros = [];

    public void Add(double value) => micros.Add(value);

    public void Print()
    {
        if (micros.Count == 0)
        {
            return;
        }
        var sorted = micros.Order().ToList();
        double At(double q) => sorted[Math.Min(sorted.Count - 1, Math.Max(0, (int)Math.Ceiling(q * sorted.Count) - 1))];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"// {name}: n={sorted.Count} p50={At(0.50):0.0} us p99={At(0.99):0.0} us max={sorted[^1]:0.0} us"));
        micros.Clear();
    }
}
