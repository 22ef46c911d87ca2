/*
 * Times one-million-trial runs of the Monte Carlo equity estimate, after a setup that warms the
 * evaluator and prints a separate 20-million-trial estimate to compare with the exact figure.
 */
using BenchmarkDotNet.Attributes;
using Vantelo.Poker.Cards;
using Vantelo.Poker.Deals;
using Vantelo.Poker.Evaluation;

namespace Vantelo.Benchmarks.Poker;

/// <summary>Monte Carlo trials per second for ace-king suited against one random hand before the flop (exact: 0.6705).</summary>
[MemoryDiagnoser]
public class EquityBenchmarks
{
    private const int Trials = 1_000_000;

    private readonly HoleCards aceKing = new(Card.Parse("SA"), Card.Parse("SK"));
    /// <summary>
    /// Shared by all invocations and not reseeded between them; the printed check uses its own
    /// source.
    /// </summary>
    private readonly SeededRandomSource random = new(7);

    [GlobalSetup]
    public void Setup()
    {
        HandEvaluator.Warm();
        var equity = Equity.MonteCarlo(aceKing, [], 1, 20_000_000, new SeededRandomSource(20));
        Console.WriteLine(FormattableString.Invariant($"AsKs against a random hand over 20,000,000 trials: {equity:0.00000}"));
    }

    [Benchmark(OperationsPerInvoke = Trials)]
    public double AceKingSuitedAgainstARandomHand() => Equity.MonteCarlo(aceKing, [], 1, Trials, random);
}
