using System.Runtime.CompilerServices;
using Vantelo.Poker.Cards;
using Vantelo.Poker.Deals;

namespace Vantelo.Poker.Evaluation;

/// <summary>Share of the pot a hand can expect against random hands, by Monte Carlo.</summary>
public static class Equity
{
    /// <summary>
    /// The expected share of the pot of <paramref name="hero"/> against <paramref name="opponents"/> random hands, the board
    /// completed at random: a win counts 1, a tie between k hands 1/k. Allocates nothing.
    /// </summary>
    public static double MonteCarlo(HoleCards hero, ReadOnlySpan<Card> board, int opponents, int trials, SeededRandomSource random)
    {
        ArgumentNullException.ThrowIfNull(random);
        ArgumentOutOfRangeException.ThrowIfLessThan(opponents, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(opponents, 8);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(board.Length, 5);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(trials);

        var dead = (1UL << hero.First.Id) | (1UL << hero.Second.Id);
        var known = HandEvaluator.EmptyKey;
        foreach (var card in board)
        {
            dead |= 1UL << card.Id;
            known = known.Add(card.Id);
        }

        Span<byte> rest = stackalloc byte[Card.Count];
        var count = 0;
        for (var id = 0; id < Card.Count; id++)
        {
            if ((dead & (1UL << id)) == 0)
            {
                rest[count++] = (byte)id;
            }
        }

        var missing = 5 - board.Length;
        var live = rest[..count];
        // The sampling loops are methods of their own: one with a stackalloc is compiled once, fully optimised, before
        // the evaluator's tables are known to be loaded, and then reads their addresses from memory on every card.
        return opponents == 1
            ? HeadsUp(hero, known, live, missing, trials, random)
            : Multiway(hero, known, live, missing, opponents, trials, random);
    }

    private static double Multiway(HoleCards hero, HandKey known, Span<byte> live, int missing, int opponents, int trials, SeededRandomSource random)
    {
        var need = missing + (2 * opponents);

        // Every opponent's hand is evaluated, so whether the hero is beaten is no branch to guess; the shares are added in
        // the same order as always, so a seed gives the same figure to the last bit.
        var mineBase = known.Add(hero.First.Id).Add(hero.Second.Id);
        var total = 0.0;
        for (var t = 0; t < trials; t++)
        {
            random.SampleToFront(live, need);
            var full = known;
            var withHero = mineBase;
            for (var i = 0; i < missing; i++)
            {
                full = full.Add(live[i]);
                withHero = withHero.Add(live[i]);
            }

            var mine = withHero.Evaluate();
            var best = 0;
            var ties = 1;
            for (var o = 0; o < opponents; o++)
            {
                var theirs = full.Add(live[missing + (2 * o)]).Add(live[missing + (2 * o) + 1]).Evaluate();
                best = Math.Max(best, theirs);
                ties += Flag(theirs == mine);
            }

            // Shares[0] is 0: a beaten hero adds nothing, chosen without a branch.
            total += Shares[ties & -Flag(best <= mine)];
        }

        return total / trials;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Flag(bool condition) => Unsafe.BitCast<bool, byte>(condition);

    // 1 / k for a pot split k ways; 0 for a lost pot.
    private static ReadOnlySpan<double> Shares => [0.0, 1.0, 1.0 / 2, 1.0 / 3, 1.0 / 4, 1.0 / 5, 1.0 / 6, 1.0 / 7, 1.0 / 8, 1.0 / 9];

    // One opponent: wins count 2, ties 1, losses 0, added without a branch whose outcome is a coin toss.
    private static double HeadsUp(HoleCards hero, HandKey known, Span<byte> live, int missing, int trials, SeededRandomSource random)
    {
        var need = missing + 2;
        var mineBase = known.Add(hero.First.Id).Add(hero.Second.Id);
        var points = 0L;
        for (var t = 0; t < trials; t++)
        {
            random.SampleToFront(live, need);
            var full = known;
            var withHero = mineBase;
            for (var i = 0; i < missing; i++)
            {
                full = full.Add(live[i]);
                withHero = withHero.Add(live[i]);
            }

            var mine = withHero.Evaluate();
            var theirs = full.Add(live[missing]).Add(live[missing + 1]).Evaluate();
            points += 1 + Math.Sign(mine - theirs);
        }

        return points / (2.0 * trials);
    }
}
