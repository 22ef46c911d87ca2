using BenchmarkDotNet.Running;
using Vantelo.Benchmarks.Budgets;
using Vantelo.Benchmarks.Cluster;
using Vantelo.Benchmarks.GameServer;
using Vantelo.Benchmarks.Poker;
using Vantelo.Benchmarks.Stats;
using Vantelo.Benchmarks.Storage;

// `--budgets FILE` checks the hot benchmarks' allocations against FILE (the CI gate); "stored-hands" runs the large
// data directory benchmark, which measures one open rather than many iterations; "top-hands" times the statistics
// top-hands figure end to end, embedded and on loopback; "cluster-fanout" times a write on one node reaching a listener
// on another; "evaluator-check" compares the evaluator with its baseline on every seven-card hand; "pro-hands" times
// practice and challenge hands and the creation of challenges; anything else picks benchmark
// classes of this assembly by the command line (for example --filter '*Frame*').
if (args is ["--budgets", var budgets])
{
    return AllocationBudgets.Run(budgets, Console.Out);
}
if (args.Length > 0 && args[0] == StoredHandsBench.Command)
{
    return StoredHandsBench.Run(args);
}
if (args.Length > 0 && args[0] == ProHandThroughputBench.Command)
{
    return ProHandThroughputBench.Run(args);
}
if (args.Length > 0 && args[0] == TopHandsBench.Command)
{
    return TopHandsBench.Run(args);
}
if (args.Length > 0 && args[0] == ClusterFanOutBench.Command)
{
    return ClusterFanOutBench.Run(args);
}
if (args.Length > 0 && args[0] == EvaluatorCheck.Command)
{
    return EvaluatorCheck.Run(Console.Out);
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
