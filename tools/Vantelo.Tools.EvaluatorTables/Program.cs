using Vantelo.Tools.EvaluatorTables;

// Writes the evaluator tables and the pre-flop equity table into src/Vantelo.Poker; run from anywhere in the repository.
var root = args.Length > 0 ? args[0] : TableWriter.FindRepositoryRoot(Directory.GetCurrentDirectory());
TableWriter.WriteAll(Path.Combine(root, "src", "Vantelo.Poker"));
