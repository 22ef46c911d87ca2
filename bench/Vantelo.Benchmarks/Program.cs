using BenchmarkDotNet.Running;
using Vantelo.Benchmarks.Storage;

// "stored-hands" runs the large data directory benchmark, which measures one open rather than many iterations;
// everything else is a BenchmarkDotNet class of this assembly, picked by the command line (for example --filter '*Frame*').
if (args.Length > 0 && args[0] == StoredHandsBench.Command)
{
    return StoredHandsBench.Run(args);
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
