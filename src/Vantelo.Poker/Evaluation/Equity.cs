using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Vantelo.Poker.Cards;
using Vantelo.Poker.Deals;

namespace Vantelo.Poker.Evaluation;

/// <summary>Share of the pot a hand can expect against random hands, by Monte Carlo.</summary>
/// <remarks>
/// A trial completes the board and deals the opponents by moving a random sample of the live cards to their front (the
/// first steps of a Fisher–Yates shuffle of them, kept from trial to trial). The generator's draws are turned into those
/// picks first, a few dozen trials at a time (<see cref="RandomState.Picks"/>), so the trials themselves wait on no
/// generator; a caller may also draw every trial's picks ahead and pass them in, to know the generator's state after the
/// estimate before making it.
/// </remarks>
public static class Equity
{
    // The most opponents an estimate deals.
    private const int MaxOpponents = 8;

    // Trials whose picks are drawn at a time (at most 21 picks a trial: five board cards and eight opponents).
    private const int ChunkTrials = 64;

    // Bounds are asked for every few trials.
    private const int StopCheckEvery = 4;

    /// <summary>
    /// The expected share of the pot of <paramref name="hero"/> against <paramref name="opponents"/> random hands, the board
    /// completed at random: a win counts 1, a tie between k hands 1/k. Allocates nothing.
    /// </summary>
    public static double MonteCarlo(HoleCards hero, ReadOnlySpan<Card> board, int opponents, int trials, SeededRandomSource random)
    {
        ArgumentNullException.ThrowIfNull(random);
        var never = default(NeverStop);
        return Estimate(hero, board, opponents, trials, random, [], ref never);
    }

    /// <summary>
    /// The same estimate from picks drawn ahead by <see cref="DrawPicks"/> for these counts, stopped early once
    /// <paramref name="stop"/> finds the caller's choice settled; then the lower of its bounds is returned.
    /// </summary>
    internal static double MonteCarlo<TStop>(HoleCards hero, ReadOnlySpan<Card> board, int opponents, int trials, ReadOnlySpan<byte> picks, ref TStop stop)
        where TStop : struct, IEquityStop
    {
        ArgumentOutOfRangeException.ThrowIfNotEqual(picks.Length, trials * PicksPerTrial(board.Length, opponents));
        return Estimate(hero, board, opponents, trials, null, picks, ref stop);
    }

    /// <summary>Picks a trial takes: the missing board cards and two for each opponent.</summary>
    internal static int PicksPerTrial(int boardCards, int opponents) => 5 - boardCards + (2 * opponents);

    /// <summary>Draws from <paramref name="state"/> the picks of an estimate's trials, exactly as the estimate would.</summary>
    internal static void DrawPicks(ref RandomState state, int boardCards, int opponents, Span<byte> picks)
    {
        var need = PicksPerTrial(boardCards, opponents);
        var live = Card.Count - 2 - boardCards;
        ref var at = ref MemoryMarshal.GetReference(picks);
        for (var done = 0; done + need <= picks.Length; done += need)
        {
            state.Picks(live, need, ref Unsafe.Add(ref at, done));
        }
    }

    private static double Estimate<TStop>(
        HoleCards hero, ReadOnlySpan<Card> board, int opponents, int trials, SeededRandomSource? random, ReadOnlySpan<byte> picks, ref TStop stop)
        where TStop : struct, IEquityStop
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(opponents, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(opponents, MaxOpponents);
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
            rest[count] = (byte)id;
            count += (int)(~dead >> id) & 1;
        }

        var missing = 5 - board.Length;
        var need = PicksPerTrial(board.Length, opponents);
        var live = rest[..count];
        Span<byte> drawn = random is null ? [] : stackalloc byte[ChunkTrials * need];
        var points = 0L;
        var total = 0.0;

        // The trial loops are methods of their own: one with a stackalloc is compiled once, fully optimised, before the
        // evaluator's tables are known to be loaded, and then reads their addresses from memory on every card.
        for (var done = 0; done < trials;)
        {
            scoped ReadOnlySpan<byte> chunk = picks;
            if (random is not null)
            {
                var state = random.State;
                chunk = drawn[..(Math.Min(ChunkTrials, trials - done) * need)];
                DrawPicks(ref state, board.Length, opponents, drawn[..chunk.Length]);
                random.State = state;
            }

            var stopped = opponents == 1
                ? HeadsUp(hero, known, live, missing, chunk, done, trials, ref points, ref stop)
                : Multiway(hero, known, live, missing, opponents, chunk, done, trials, ref total, ref stop);
            done += chunk.Length / need;
            if (stopped)
            {
                break;
            }
        }

        return opponents == 1 ? points / (2.0 * trials) : total / trials;
    }

    // Each trial replays its picks on the live cards, read without bounds checks (a pick stays within them), and adds the
    // sampled cards to the board's key straight from the evaluator's tables. Every opponent's hand is evaluated, so whether
    // the hero is beaten is no branch to guess; the shares are added in the same order as always, so a seed gives the same
    // figure to the last bit.
    private static unsafe bool Multiway<TStop>(
        HoleCards hero, HandKey known, Span<byte> live, int missing, int opponents, ReadOnlySpan<byte> picks, int done, int trials,
        ref double total, ref TStop stop)
        where TStop : struct, IEquityStop
    {
        var need = missing + (2 * opponents);
        var keys = EvaluatorTables.CardKeysAt;
        var bits = EvaluatorTables.CardBitsAt;
        var boardKey = known.Key;
        var boardBits = known.Bits;
        var heroKey = boardKey + keys[hero.First.Id] + keys[hero.Second.Id];
        var heroBits = boardBits | bits[hero.First.Id] | bits[hero.Second.Id];
        ref var cards = ref MemoryMarshal.GetReference(live);
        ref var pick = ref MemoryMarshal.GetReference(picks);
        var sum = total;
        for (var end = done + (picks.Length / need); done < end; pick = ref Unsafe.Add(ref pick, need))
        {
            Replay(ref cards, ref pick, need);
            ulong fullKey = boardKey, fullBits = boardBits, mineKey = heroKey, mineBits = heroBits;
            for (var i = 0; i < missing; i++)
            {
                var card = Unsafe.Add(ref cards, i);
                fullKey += keys[card];
                fullBits |= bits[card];
                mineKey += keys[card];
                mineBits |= bits[card];
            }

            var mine = HandEvaluator.Evaluate(mineKey, mineBits);
            var best = 0;
            var ties = 1;
            for (var o = 0; o < opponents; o++)
            {
                var first = Unsafe.Add(ref cards, missing + (2 * o));
                var second = Unsafe.Add(ref cards, missing + (2 * o) + 1);
                var theirs = HandEvaluator.Evaluate(fullKey + keys[first] + keys[second], fullBits | bits[first] | bits[second]);
                best = Math.Max(best, theirs);
                ties += Flag(theirs == mine);
            }

            // Shares[0] is 0: a beaten hero adds nothing, chosen without a branch.
            sum += Shares[ties & -Flag(best <= mine)];
            done++;

            // The rest can add at most 1 a trial (the margin covers the rounding of the sums), and never lower the sum.
            if (typeof(TStop) != typeof(NeverStop) && done % StopCheckEvery == 0 && done < trials
                && stop.Settled(sum / trials, (sum + (trials - done) + 1e-9) / trials))
            {
                total = sum;
                return true;
            }
        }

        total = sum;
        return false;
    }

    // One opponent: wins count 2, ties 1, losses 0, added without a branch whose outcome is a coin toss.
    private static unsafe bool HeadsUp<TStop>(
        HoleCards hero, HandKey known, Span<byte> live, int missing, ReadOnlySpan<byte> picks, int done, int trials, ref long points,
        ref TStop stop)
        where TStop : struct, IEquityStop
    {
        var need = missing + 2;
        var keys = EvaluatorTables.CardKeysAt;
        var bits = EvaluatorTables.CardBitsAt;
        var boardKey = known.Key;
        var boardBits = known.Bits;
        var heroKey = boardKey + keys[hero.First.Id] + keys[hero.Second.Id];
        var heroBits = boardBits | bits[hero.First.Id] | bits[hero.Second.Id];
        ref var cards = ref MemoryMarshal.GetReference(live);
        ref var pick = ref MemoryMarshal.GetReference(picks);
        var sum = points;
        for (var end = done + (picks.Length / need); done < end; pick = ref Unsafe.Add(ref pick, need))
        {
            Replay(ref cards, ref pick, need);
            ulong fullKey = boardKey, fullBits = boardBits, mineKey = heroKey, mineBits = heroBits;
            for (var i = 0; i < missing; i++)
            {
                var card = Unsafe.Add(ref cards, i);
                fullKey += keys[card];
                fullBits |= bits[card];
                mineKey += keys[card];
                mineBits |= bits[card];
            }

            var first = Unsafe.Add(ref cards, missing);
            var second = Unsafe.Add(ref cards, missing + 1);
            var mine = HandEvaluator.Evaluate(mineKey, mineBits);
            var theirs = HandEvaluator.Evaluate(fullKey + keys[first] + keys[second], fullBits | bits[first] | bits[second]);
            sum += 1 + Math.Sign(mine - theirs);
            done++;

            // Whole points: the bounds are exactly the lowest and highest figures the remaining trials can give.
            if (typeof(TStop) != typeof(NeverStop) && done % StopCheckEvery == 0 && done < trials
                && stop.Settled(sum / (2.0 * trials), (sum + (2L * (trials - done))) / (2.0 * trials)))
            {
                points = sum;
                return true;
            }
        }

        points = sum;
        return false;
    }

    // Moves the trial's sample to the front: place i swaps with place i + picks[i].
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Replay(ref byte cards, ref byte picks, int count)
    {
        for (var i = 0; i < count; i++)
        {
            ref var at = ref Unsafe.Add(ref cards, i);
            ref var picked = ref Unsafe.Add(ref at, Unsafe.Add(ref picks, i));
            (at, picked) = (picked, at);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Flag(bool condition) => Unsafe.BitCast<bool, byte>(condition);

    // 1 / k for a pot split k ways; 0 for a lost pot.
    private static ReadOnlySpan<double> Shares => [0.0, 1.0, 1.0 / 2, 1.0 / 3, 1.0 / 4, 1.0 / 5, 1.0 / 6, 1.0 / 7, 1.0 / 8, 1.0 / 9];
}
