using BenchmarkDotNet.Running;
using Vantelo.Benchmarks.Budgets;

// `--budgets FILE` checks the hot benchmarks' allocations against FILE (the CI gate); anything else picks benchmark
// classes of this assembly by the command line (for example --filter '*Frame*').
if (args is ["--budgets", var budgets])
{
    return AllocationBudgets.Run(budgets, Console.Out);
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
