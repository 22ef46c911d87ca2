using BenchmarkDotNet.Running;
using Vantelo.Benchmarks.Budgets;
using Vantelo.Benchmarks.Storage;

// `--budgets FILE` checks the hot benchmarks' allocations against FILE (the CI gate); "stored-hands" runs the large
// data directory benchmark, which measures one open rather than many iterations; anything else picks benchmark
// classes of this assembly by the command line (for example --filter '*Frame*').
if (args is ["--budgets", var budgets])
{
    return AllocationBudgets.Run(budgets, Console.Out);
}
if (args.Length > 0 && args[0] == StoredHandsBench.Command)
{
    return StoredHandsBench.Run(args);
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
