using BenchmarkDotNet.Running;
using Vantelo.Benchmarks;

// Every benchmark class of this assembly, picked by the command line (for example --filter '*Frame*'); with
// --budgets FILE the run fails when a benchmark allocates more per operation than the file allows.
var (budgets, others) = AllocationBudgets.TakeOption(args);
var summaries = BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(others);
return budgets is null ? 0 : AllocationBudgets.Load(budgets).Check(summaries, Console.Out);
