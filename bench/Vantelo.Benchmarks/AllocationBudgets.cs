using System.Text.Json;
using BenchmarkDotNet.Reports;

namespace Vantelo.Benchmarks;

/// <summary>
/// Bytes a benchmark's operation may allocate, read from a budgets file and checked against the figures of a run, so an
/// allocation regression fails a short run (<c>--budgets FILE</c>) instead of waiting for someone to read the table.
/// </summary>
/// <remarks>
/// The file holds <c>{"budgets": [{"benchmark": "Namespace.Class.Method", "bytesPerOperation": 0, "operation": "..."}]}</c>;
/// a budget covers every parameter set of its method. Budgets whose benchmark did not run are not checked.
/// </remarks>
internal sealed class AllocationBudgets
{
    private readonly Dictionary<string, long> limits;

    private AllocationBudgets(Dictionary<string, long> limits) => this.limits = limits;

    /// <summary>Takes <c>--budgets FILE</c> out of the arguments; the rest go to the benchmark runner.</summary>
    public static (string? File, string[] Others) TakeOption(string[] args)
    {
        var at = Array.IndexOf(args, "--budgets");
        if (at < 0)
        {
            return (null, args);
        }

        if (at + 1 >= args.Length)
        {
            throw new ArgumentException("--budgets needs the path of a budgets file");
        }

        return (args[at + 1], [.. args[..at], .. args[(at + 2)..]]);
    }

    public static AllocationBudgets Load(string path)
    {
        using var document = JsonDocument.Parse(File.ReadAllText(path));
        var limits = new Dictionary<string, long>(StringComparer.Ordinal);
        foreach (var budget in document.RootElement.GetProperty("budgets").EnumerateArray())
        {
            var name = budget.GetProperty("benchmark").GetString();
            var bytes = budget.GetProperty("bytesPerOperation").GetInt64();
            if (string.IsNullOrEmpty(name) || bytes < 0)
            {
                throw new FormatException($"{path}: every budget needs a benchmark name and a bytesPerOperation of 0 or more");
            }

            limits[name] = bytes;
        }

        return new AllocationBudgets(limits);
    }

    /// <summary>Prints one line per checked benchmark case; 0 when every case is within its budget, 1 otherwise.</summary>
    public int Check(IEnumerable<Summary> summaries, TextWriter output)
    {
        var over = 0;
        var checkedCases = 0;
        foreach (var report in summaries.SelectMany(s => s.Reports))
        {
            var descriptor = report.BenchmarkCase.Descriptor;
            var name = $"{descriptor.Type.FullName}.{descriptor.WorkloadMethod.Name}";
            if (!limits.TryGetValue(name, out var limit))
            {
                continue;
            }

            checkedCases++;
            var bytes = report.GcStats.GetBytesAllocatedPerOperation(report.BenchmarkCase);
            var verdict = bytes is null ? "no figure" : bytes <= limit ? "within" : "OVER";
            output.WriteLine($"allocation budget {verdict}: {report.BenchmarkCase.DisplayInfo} {bytes?.ToString() ?? "?"} B/op, budget {limit} B/op");
            if (bytes is null || bytes > limit)
            {
                over++;
            }
        }

        output.WriteLine($"allocation budgets: {checkedCases} cases checked, {over} over");
        return over == 0 ? 0 : 1;
    }
}
