/*
 * Estimates a hand's pot share by dealing out the unknown cards at random many times and averaging
 * what the hero collects. MonteCarlo checks its arguments, folds the known board into a key and
 * lists the undealt card ids, then plays the trials itself or passes them to HeadsUp when there is
 * one opponent. Both loops advance the caller's generator, so a result depends on its state at the
 * call as well as on the arguments.
 */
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
        // Cards drawn per trial: the missing board cards first, then two per opponent. A flop and
        // two opponents need 2 + 4 = 6; the largest case is 5 + 16 = 21.
        var need = missing + (2 * opponents);
        var live = rest[..count];
        if (opponents == 1)
        {
            return HeadsUp(hero, known, live, missing, trials, random);
        }

        var total = 0.0;
        for (var t = 0; t < trials; t++)
        {
            // Sampling only swaps ids within live, so it still holds the same cards afterwards and
            // the next trial needs no reset.
            random.SampleToFront(live, need);
            var full = known;
            for (var i = 0; i < missing; i++)
            {
                full = full.Add(live[i]);
            }

            var mine = full.Add(hero.First.Id).Add(hero.Second.Id).Evaluate();
            // Starts at 1 to count the hero: tying with two opponents gives 3, a share of 1/3.
            var ties = 1;
            var beaten = false;
            // One better hand makes the share zero, so the remaining opponents need no evaluation.
            for (var o = 0; o < opponents && !beaten; o++)
            {
                var theirs = full.Add(live[missing + (2 * o)]).Add(live[missing + (2 * o) + 1]).Evaluate();
                if (theirs > mine)
                {
                    beaten = true;
                }
                else if (theirs == mine)
                {
                    ties++;
                }
            }

            if (!beaten)
            {
                total += 1.0 / ties;
            }
        }

        return total / trials;
    }

    // One opponent: wins count 2, ties 1, losses 0, added without a branch whose outcome is a coin toss.
    private static double HeadsUp(HoleCards hero, HandKey known, Span<byte> live, int missing, int trials, SeededRandomSource random)
    {
        var need = missing + 2;
        var points = 0L;
        for (var t = 0; t < trials; t++)
        {
            random.SampleToFront(live, need);
            var full = known;
            for (var i = 0; i < missing; i++)
            {
                full = full.Add(live[i]);
            }

            var mine = full.Add(hero.First.Id).Add(hero.Second.Id).Evaluate();
            var theirs = full.Add(live[missing]).Add(live[missing + 1]).Evaluate();
            points += 1 + Math.Sign(mine - theirs);
        }

        // Halves the doubled score: a win, a tie and a loss give 3 points over 3 trials, 3 / 6 =
        // 0.5.
        return points / (2.0 * trials);
    }
}
