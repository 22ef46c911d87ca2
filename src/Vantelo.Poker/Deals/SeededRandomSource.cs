using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vantelo.Poker.Deals;

/// <summary>A fast, seedable generator (xoshiro256**, seeded through SplitMix64) for tests, bots and simulations.</summary>
/// <remarks>The same seed always gives the same sequence on every machine; it is not fit for dealing real play.</remarks>
public sealed class SeededRandomSource : IRandomSource
{
    private RandomState state;

    /// <summary>Creates a generator whose sequence is fixed by <paramref name="seed"/>.</summary>
    public SeededRandomSource(ulong seed)
    {
        Reseed(seed);
    }

    /// <summary>Restarts the sequence from <paramref name="seed"/>.</summary>
    public void Reseed(ulong seed)
    {
        state.S0 = SplitMix(ref seed);
        state.S1 = SplitMix(ref seed);
        state.S2 = SplitMix(ref seed);
        state.S3 = SplitMix(ref seed);
    }

    /// <summary>The generator's state, for loops that run it locally and store it back (<see cref="RandomState"/>).</summary>
    internal RandomState State
    {
        get => state;
        set => state = value;
    }

    /// <summary>The next 64 uniformly random bits.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ulong NextUInt64() => state.Next();

    /// <inheritdoc />
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int NextInt(int exclusiveMax)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(exclusiveMax);

        // Lemire's multiply-and-reject: exact uniformity with one multiplication in the common case.
        var bound = (ulong)exclusiveMax;
        var product = (NextUInt64() >> 32) * bound;
        if ((product & 0xFFFF_FFFF) < bound)
        {
            var threshold = (0x1_0000_0000UL - bound) % bound;
            while ((product & 0xFFFF_FFFF) < threshold)
            {
                product = (NextUInt64() >> 32) * bound;
            }
        }

        return (int)(product >> 32);
    }

    /// <summary>
    /// Moves a uniform random sample of <paramref name="count"/> items to the front of <paramref name="items"/>, in random
    /// order (the first steps of a Fisher–Yates shuffle). Each 64-bit draw serves two bounded picks.
    /// </summary>
    public void SampleToFront(Span<byte> items, int count)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(count, items.Length);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        state.SampleToFront(ref MemoryMarshal.GetReference(items), items.Length, count);
    }

    /// <inheritdoc />
    public double NextDouble() => state.NextDouble();

    private static ulong SplitMix(ref ulong state)
    {
        var z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
