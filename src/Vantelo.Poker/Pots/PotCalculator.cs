namespace Vantelo.Poker.Pots;

/// <summary>Derives the main and side pots from what each seat put in and who is still in the hand.</summary>
/// <remarks>
/// Each distinct contribution of a live seat closes a layer: the pot of that layer holds, from every seat, what it put in
/// between the previous level and this one, and is won among the live seats that reached the level. Chips of folded seats
/// above every live level (a seat that left after out-betting everyone) join the last pot.
/// </remarks>
public static class PotCalculator
{
    /// <summary>Writes the pots, main pot first, into <paramref name="pots"/> and returns how many there are.</summary>
    /// <param name="contributions">Chips each seat put in, indexed by seat number (index 0 unused).</param>
    /// <param name="live">Whether each seat can still win, indexed by seat number.</param>
    /// <param name="pots">At least as many places as seats.</param>
    public static int Build(ReadOnlySpan<long> contributions, ReadOnlySpan<bool> live, Span<Pot> pots)
    {
        var count = 0;
        var previous = 0L;
        while (true)
        {
            var level = long.MaxValue;
            for (var s = 0; s < contributions.Length; s++)
            {
                if (live[s] && contributions[s] > previous && contributions[s] < level)
                {
                    level = contributions[s];
                }
            }

            if (level == long.MaxValue)
            {
                break;
            }

            var amount = 0L;
            var eligible = 0;
            for (var s = 0; s < contributions.Length; s++)
            {
                amount += Math.Clamp(contributions[s], previous, level) - previous;
                if (live[s] && contributions[s] >= level)
                {
                    eligible |= 1 << s;
                }
            }

            pots[count++] = new Pot(amount, eligible);
            previous = level;
        }

        var above = 0L;
        for (var s = 0; s < contributions.Length; s++)
        {
            above += Math.Max(contributions[s] - previous, 0);
        }

        if (above > 0 && count > 0)
        {
            pots[count - 1] = pots[count - 1] with { Amount = pots[count - 1].Amount + above };
        }

        return count;
    }

    /// <summary>The pots as a new list.</summary>
    public static IReadOnlyList<Pot> Build(ReadOnlySpan<long> contributions, ReadOnlySpan<bool> live)
    {
        Span<Pot> pots = stackalloc Pot[contributions.Length + 1];
        var count = Build(contributions, live, pots);
        return pots[..count].ToArray();
    }
}
