using System.Globalization;
using System.Reflection;
using BenchmarkDotNet.Attributes;

namespace Vantelo.Benchmarks.Budgets;

/// <summary>A short run of the hot benchmarks that fails when one allocates more than its budget allows.</summary>
/// <remarks>
/// Allocated bytes are steady across machines where times are not, so this is the gate a loaded CI machine can hold.
/// Each line of the budgets file names a benchmark method, its parameter values and the bytes one operation may
/// allocate; a figure more than <see cref="Tolerance"/> over the budget fails the run. The benchmark's own set-up runs
/// first, then its method is called a few times to warm up and a few more while the bytes this thread allocates are
/// counted (the hot paths run on the calling thread).
/// <code>
/// # benchmark                              parameters      bytes per operation
/// HeadlessFrameBenchmarks.Frame            -               0
/// TreeDbWriteBenchmarks.SetWithOneListener Store=Memory    420
/// </code>
/// </remarks>
public static class AllocationBudgets
{
    /// <summary>How far over its budget a benchmark may go before it fails: 10 %.</summary>
    public const double Tolerance = 0.10;

    /// <summary>Operations counted per benchmark (at least three calls of its method).</summary>
    private const long CountedOperations = 2000;

    /// <summary>Checks every budget of <paramref name="path"/>; returns the process exit code (0 when all hold).</summary>
    public static int Run(string path, TextWriter output)
    {
        var failures = 0;
        foreach (var budget in Read(path))
        {
            var measured = Measure(budget);
            var limit = budget.BytesPerOperation * (1 + Tolerance);
            var over = measured > limit;
            failures += over ? 1 : 0;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{(over ? "OVER" : "ok  ")} {budget.Name,-60} {measured,12:0.0} B/op  (budget {budget.BytesPerOperation:0})"));
        }
        output.WriteLine(failures == 0 ? "allocation budgets hold" : failures + " allocation budget(s) exceeded by more than 10 %");
        return failures == 0 ? 0 : 1;
    }

    /// <summary>The budgets of a file: one per line, "#" starts a comment.</summary>
    public static IReadOnlyList<AllocationBudget> Read(string path)
    {
        var budgets = new List<AllocationBudget>();
        foreach (var raw in File.ReadLines(path))
        {
            var line = raw.Split('#')[0].Trim();
            if (line.Length == 0)
            {
                continue;
            }
            var parts = line.Split((char[])[' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 3)
            {
                throw new FormatException("A budget line is 'Class.Method parameters bytes': " + raw);
            }
            var parameters = parts[1] == "-"
                ? []
                : parts[1].Split(',').Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => p[1], StringComparer.Ordinal);
            budgets.Add(new AllocationBudget(parts[0], parameters, double.Parse(parts[2], CultureInfo.InvariantCulture)));
        }
        return budgets;
    }

    private static double Measure(AllocationBudget budget)
    {
        var dot = budget.Method.LastIndexOf('.');
        var type = typeof(AllocationBudgets).Assembly.GetTypes().Single(t => t.Name == budget.Method[..dot]);
        var method = type.GetMethod(budget.Method[(dot + 1)..]) ?? throw new InvalidOperationException("No benchmark " + budget.Method);
        var perCall = method.GetCustomAttribute<BenchmarkAttribute>()?.OperationsPerInvoke ?? throw new InvalidOperationException(budget.Method + " is not a benchmark");
        var instance = Activator.CreateInstance(type)!;
        foreach (var (name, text) in budget.Parameters)
        {
            var property = type.GetProperty(name) ?? throw new InvalidOperationException("No parameter " + name + " on " + type.Name);
            var value = property.PropertyType.IsEnum
                ? Enum.Parse(property.PropertyType, text)
                : Convert.ChangeType(text, property.PropertyType, CultureInfo.InvariantCulture);
            property.SetValue(instance, value);
        }
        Invoke<GlobalSetupAttribute>(type, instance);
        try
        {
            var calls = Math.Max(3, CountedOperations / perCall);
            for (var i = 0; i < calls; i++)
            {
                method.Invoke(instance, null);
            }
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < calls; i++)
            {
                method.Invoke(instance, null);
            }
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before - (calls * InvokeOverhead(method));
            return Math.Max(0, (double)bytes / (calls * perCall));
        }
        finally
        {
            Invoke<GlobalCleanupAttribute>(type, instance);
        }
    }

    /// <summary>What calling through reflection allocates itself (the boxed result of a method that returns a value).</summary>
    private static long InvokeOverhead(MethodInfo method)
    {
        if (method.ReturnType == typeof(void) || !method.ReturnType.IsValueType)
        {
            return 0;
        }
        var box = (object)0L;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            box = Activator.CreateInstance(method.ReturnType);
        }
        GC.KeepAlive(box);
        return (GC.GetAllocatedBytesForCurrentThread() - before) / 100;
    }

    private static void Invoke<TAttribute>(Type type, object instance)
        where TAttribute : Attribute
    {
        foreach (var setup in type.GetMethods().Where(m => m.GetCustomAttribute<TAttribute>() is not null))
        {
            setup.Invoke(instance, null);
        }
    }
}

/// <summary>The bytes one operation of a benchmark may allocate.</summary>
public sealed record AllocationBudget(string Method, IReadOnlyDictionary<string, string> Parameters, double BytesPerOperation)
{
    /// <summary>The benchmark and its parameters, as printed.</summary>
    public string Name => Parameters.Count == 0 ? Method : Method + " " + string.Join(",", Parameters.Select(p => p.Key + "=" + p.Value));
}
