/*
 * Checks the Monte Carlo equity estimate that takes its random picks from a buffer filled
 * beforehand and can stop early. One test compares it with the estimate that draws from the
 * generator as it goes, both in its result and in where it leaves the generator. The other runs it
 * to the end with a Recorder and checks that every pair of bounds reported on the way contains the
 * final figure. Spot deals the hands and boards, and Estimates supplies the sizes for both tests.
 */
using Vantelo.Poker.Cards;
using Vantelo.Poker.Deals;
using Vantelo.Poker.Evaluation;

namespace Vantelo.Poker.Tests.Evaluation;

public class EquityStopTests
{
    // Never stops; keeps every pair of bounds it was shown.
    private struct Recorder : IEquityStop
    {
        /// <summary>
        /// Has to be set when the struct is created: a default Recorder holds a null list and
        /// Settled would throw.
        /// </summary>
        public List<(double Low, double High)> Bounds;

        /// <summary>
        /// Answering false lets every trial run, so the equity returned is the finished one the
        /// bounds are judged against.
        /// </summary>
        public readonly bool Settled(double low, double high)
        {
            Bounds.Add((low, high));
            return false;
        }
    }

    /// <summary>
    /// Hero takes the first two cards of a shuffled deck and the board the next ones, so they never
    /// overlap: three board cards are deck[2..5].
    /// </summary>
    private static (HoleCards Hero, Card[] Board) Spot(SeededRandomSource random, int boardCards)
    {
        var deck = Deck.Shuffled(random);
        return (new HoleCards(deck[0], deck[1]), deck[2..(2 + boardCards)]);
    }

    /// <summary>
    /// Nine cases, from flop to river. Eight opponents get 20 trials, fewer opponents 48.
    /// </summary>
    public static TheoryData<int, int, int> Estimates()
    {
        var data = new TheoryData<int, int, int>();
        foreach (var board in new[] { 3, 4, 5 })
        {
            foreach (var opponents in new[] { 1, 3, 8 })
            {
                data.Add(board, opponents, opponents == 8 ? 20 : 48);
            }
        }

        return data;
    }

    // The picks drawn ahead replay the generator's own estimate: the same figure, and the generator left where the estimate
    // leaves it, which is what lets a bot roll before it estimates.
    [Theory]
    [MemberData(nameof(Estimates))]
    public void PicksDrawnAheadGiveTheEstimateAndTheGeneratorStateOfTheEstimate(int boardCards, int opponents, int trials)
    {
        // Spots come from their own generator, apart from the one under test, so the estimates'
        // draws do not affect which hands are dealt.
        var spots = new SeededRandomSource(40 + (ulong)boardCards);
        for (var i = 0; i < 200; i++)
        {
            var (hero, board) = Spot(spots, boardCards);
            var seed = (ulong)(1000 + i);

            var plain = new SeededRandomSource(seed);
            var expected = Equity.MonteCarlo(hero, board, opponents, trials, plain);

            var ahead = new SeededRandomSource(seed);
            // The state is a copied value, so DrawPicks advances this copy and not the source it
            // came from. The last assertion therefore reads from the copy.
            var state = ahead.State;
            var picks = new byte[trials * Equity.PicksPerTrial(boardCards, opponents)];
            Equity.DrawPicks(ref state, boardCards, opponents, picks);
            var never = default(NeverStop);

            // Exact equality is intended: both estimates must deal the same cards in every trial,
            // so the figures may not differ even by rounding.
            Assert.Equal(expected, Equity.MonteCarlo(hero, board, opponents, trials, picks, ref never));
            // An equal next draw shows that both generators have used up the same number of
            // values.
            Assert.Equal(plain.NextUInt64(), state.Next());
        }
    }

    // Every pair of bounds holds the finished estimate: a stop that trusts them changes no choice.
    [Theory]
    [MemberData(nameof(Estimates))]
    public void BoundsAlwaysHoldTheFinishedEstimate(int boardCards, int opponents, int trials)
    {
        var spots = new SeededRandomSource(50 + (ulong)boardCards);
        for (var i = 0; i < 200; i++)
        {
            var (hero, board) = Spot(spots, boardCards);
            var random = new SeededRandomSource((ulong)(2000 + i));
            var state = random.State;
            var picks = new byte[trials * Equity.PicksPerTrial(boardCards, opponents)];
            Equity.DrawPicks(ref state, boardCards, opponents, picks);
            var recorder = new Recorder { Bounds = [] };

            var equity = Equity.MonteCarlo(hero, board, opponents, trials, picks, ref recorder);

            // Needed because Assert.All passes on an empty list, which would hide an estimate that
            // never consulted its stop.
            Assert.NotEmpty(recorder.Bounds);
            Assert.All(recorder.Bounds, b => Assert.InRange(equity, b.Low, b.High));
        }
    }
}
