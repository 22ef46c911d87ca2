using BenchmarkDotNet.Running;

// Every benchmark class of this assembly, picked by the command line (for example --filter '*Frame*').
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
