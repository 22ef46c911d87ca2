using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using BenchmarkDotNet.Attributes;
using Vantelo.Poker.Deals;
using Vantelo.Poker.Evaluation;

namespace Vantelo.Benchmarks.Poker;

/// <summary>Seven-card evaluations per second on one core: random hands from memory, and every hand in order.</summary>
/// <remarks>
/// The random hands are evaluated one at a time and in batches, and by <see cref="BaselineEvaluator"/> (the earlier
/// evaluator with its own tables) in the same run, so the ratios hold however busy the machine is. Setup checks that all
/// three give the same value for every hand.
/// </remarks>
[MemoryDiagnoser]
public class EvaluatorBenchmarks
{
    private const int RandomHands = 1 << 20;
    /// <summary>
    /// 52 choose 7, the number of times the innermost loop below runs; it must match the loops or
    /// the time per hand comes out wrong.
    /// </summary>
    private const int AllSevenCardHands = 133_784_560;

    // Batches small enough for their values to stay in the first-level cache.
    private const int BatchHands = 1024;

    private readonly int[] batchValues = new int[BatchHands];
    private byte[] hands = [];

    [GlobalSetup]
    public void Setup()
    {
        HandEvaluator.Warm();
        BaselineEvaluatorTables.Warm();
        var random = new SeededRandomSource(42);
        hands = new byte[RandomHands * 7];
        var deck = Deck.Ordered();
        for (var h = 0; h < RandomHands; h++)
        {
            // Seven distinct cards: the first seven places of a partial shuffle.
            for (var i = 0; i < 7; i++)
            {
                var j = i + random.NextInt(52 - i);
                (deck[i], deck[j]) = (deck[j], deck[i]);
                hands[(h * 7) + i] = deck[i].Id;
            }
        }

        var batched = new int[RandomHands];
        HandEvaluator.EvaluateSevenCardHands(hands, batched);
        for (var h = 0; h < RandomHands; h++)
        {
            var c = hands.AsSpan(h * 7, 7);
            var baseline = BaselineEvaluator.Evaluate(c[0], c[1], c[2], c[3], c[4], c[5], c[6]);
            if (HandEvaluator.Evaluate(c[0], c[1], c[2], c[3], c[4], c[5], c[6]) != baseline || batched[h] != baseline)
            {
                throw new InvalidOperationException($"The evaluator and its baseline disagree on random hand {h}");
            }
        }
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = RandomHands)]
    public long BaselineRandomSevenCardHands()
    {
        var sum = 0L;
        ref var at = ref MemoryMarshal.GetArrayDataReference(hands);
        for (var h = 0; h < RandomHands; h++, at = ref Unsafe.Add(ref at, 7))
        {
            sum += BaselineEvaluator.Evaluate(
                at, Unsafe.Add(ref at, 1), Unsafe.Add(ref at, 2), Unsafe.Add(ref at, 3), Unsafe.Add(ref at, 4), Unsafe.Add(ref at, 5), Unsafe.Add(ref at, 6));
        }

        return sum;
    }

    [Benchmark(OperationsPerInvoke = RandomHands)]
    public long RandomSevenCardHands()
    {
        // Read the hands without bounds checks, as a C++ harness would, so the figure is the evaluator's own.
        var sum = 0L;
        ref var at = ref MemoryMarshal.GetArrayDataReference(hands);
        // The reference moves on 7 bytes per hand, so the array must hold RandomHands * 7 ids;
        // nothing checks the range here.
        for (var h = 0; h < RandomHands; h++, at = ref Unsafe.Add(ref at, 7))
        {
            sum += HandEvaluator.Evaluate(
                at, Unsafe.Add(ref at, 1), Unsafe.Add(ref at, 2), Unsafe.Add(ref at, 3), Unsafe.Add(ref at, 4), Unsafe.Add(ref at, 5), Unsafe.Add(ref at, 6));
        }

        // Returning the sum keeps the evaluations from being dropped as unused work.
        return sum;
    }

    [Benchmark(OperationsPerInvoke = RandomHands)]
    public long RandomSevenCardHandsInBatches()
    {
        var sum = 0L;
        var values = batchValues;
        for (var h = 0; h < RandomHands; h += BatchHands)
        {
            HandEvaluator.EvaluateSevenCardHands(hands.AsSpan(h * 7, BatchHands * 7), values);
            var lanes = Vector256<int>.Zero;
            for (var i = 0; i < BatchHands; i += Vector256<int>.Count)
            {
                lanes += Vector256.Create<int>(values.AsSpan(i));
            }

            sum += Vector256.Sum(lanes);
        }

        return sum;
    }

    [Benchmark(OperationsPerInvoke = AllSevenCardHands)]
    public long EnumerateAllSevenCardHands()
    {
        var sum = 0L;
        var empty = HandEvaluator.EmptyKey;
        for (var a = 0; a < 52; a++)
        {
            // Each level keeps the key of its cards so far, so the innermost loop adds just one
            // card per hand. Starting each loop one above the previous card yields every set once,
            // in ascending order.
            var ka = empty.Add(a);
            for (var b = a + 1; b < 52; b++)
            {
                var kb = ka.Add(b);
                for (var c = b + 1; c < 52; c++)
                {
                    var kc = kb.Add(c);
                    for (var d = c + 1; d < 52; d++)
                    {
                        var kd = kc.Add(d);
                        for (var e = d + 1; e < 52; e++)
                        {
                            var ke = kd.Add(e);
                            for (var f = e + 1; f < 52; f++)
                            {
                                var kf = ke.Add(f);
                                for (var g = f + 1; g < 52; g++)
                                {
                                    sum += kf.Add(g).Evaluate();
                                }
                            }
                        }
                    }
                }
            }
        }

        return sum;
    }
}
