/*
 * Enumerates seven-card hands in ascending card order, split by lowest card over up to four
 * workers, and compares three evaluators on each. A worker fills its own batch with card ids and
 * the baseline's values; Flush runs the other two evaluators over the batch when it is full, and
 * once more after the loops. Workers share the failure text and the hand total, from which Run
 * makes its printed line and its result, 0 for success and 1 otherwise.
 */
using System.Diagnostics;
using Vantelo.Poker.Evaluation;

namespace Vantelo.Benchmarks.Poker;

/// <summary>
/// `evaluator-check`: every one of the 133,784,560 seven-card hands through <see cref="BaselineEvaluator"/>, the evaluator
/// one hand at a time and the evaluator in batches; fails on the first hand where they differ. The baseline lives here, not
/// in the library, so this is run by hand (about a second on four cores) after a change to the evaluator or its tables.
/// </summary>
internal static class EvaluatorCheck
{
    public const string Command = "evaluator-check";

    private const int BatchHands = 4096;

    public static int Run(TextWriter output)
    {
        // Both sets of tables load before the clock starts, so the printed time leaves that out.
        HandEvaluator.Warm();
        BaselineEvaluatorTables.Warm();
        var clock = Stopwatch.StartNew();
        var checkedHands = 0L;
        var failure = (string?)null;
        Parallel.For(0, 52, new ParallelOptions { MaxDegreeOfParallelism = 4 }, first =>
        {
            var ids = new byte[7 * BatchHands];
            var expected = new int[BatchHands];
            var batched = new int[BatchHands];
            var filled = 0;
            var count = 0L;
            void Flush()
            {
                // Cut to the filled part, since a last, shorter batch still has older hands behind
                // it.
                HandEvaluator.EvaluateSevenCardHands(ids.AsSpan(0, 7 * filled), batched.AsSpan(0, filled));
                for (var h = 0; h < filled; h++)
                {
                    var c = ids.AsSpan(7 * h, 7);
                    var one = HandEvaluator.Evaluate(c[0], c[1], c[2], c[3], c[4], c[5], c[6]);
                    if (one != expected[h] || batched[h] != expected[h])
                    {
                        // A mismatch stops nothing: the enumeration runs to its end and one
                        // mismatch is reported.
                        failure ??= $"{string.Join(' ', c.ToArray())}: baseline {expected[h]}, one at a time {one}, batched {batched[h]}";
                    }
                }

                count += filled;
                filled = 0;
            }

            for (var b = first + 1; b < 52; b++)
            {
                for (var c = b + 1; c < 52; c++)
                {
                    for (var d = c + 1; d < 52; d++)
                    {
                        for (var e = d + 1; e < 52; e++)
                        {
                            for (var f = e + 1; f < 52; f++)
                            {
                                for (var g = f + 1; g < 52; g++)
                                {
                                    var at = ids.AsSpan(7 * filled, 7);
                                    (at[0], at[1], at[2], at[3], at[4], at[5], at[6]) =
                                        ((byte)first, (byte)b, (byte)c, (byte)d, (byte)e, (byte)f, (byte)g);
                                    expected[filled] = BaselineEvaluator.Evaluate(first, b, c, d, e, f, g);
                                    if (++filled == BatchHands)
                                    {
                                        Flush();
                                    }
                                }
                            }
                        }
                    }
                }
            }

            // Checks the remainder: lowest card 0 has 18,009,460 hands, which is 4,396 full
            // batches and 3,444 left over. Lowest card 45 has a single hand, checked only here,
            // and from 46 up there are none.
            Flush();
            Interlocked.Add(ref checkedHands, count);
        });

        output.WriteLine(FormattableString.Invariant(
            $"{checkedHands:N0} seven-card hands in {clock.Elapsed.TotalSeconds:0.0} s: {failure ?? "all three evaluators agree"}"));
        // The total is 52 choose 7; testing it makes a loop that skips hands fail even without a
        // mismatch.
        return failure is null && checkedHands == 133_784_560 ? 0 : 1;
    }
}
