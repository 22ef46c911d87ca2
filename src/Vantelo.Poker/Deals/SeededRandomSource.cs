using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vantelo.Poker.Deals;

/// <summary>A fast, seedable generator (xoshiro256**, seeded through SplitMix64) for tests, bots and simulations.</summary>
/// <remarks>The same seed always gives the same sequence on every machine; it is not fit for dealing real play.</remarks>
public sealed class SeededRandomSource : IRandomSource
{
    private ulong s0;
    private ulong s1;
    private ulong s2;
    private ulong s3;

    /// <summary>Creates a generator whose sequence is fixed by <paramref name="seed"/>.</summary>
    public SeededRandomSource(ulong seed)
    {
        Reseed(seed);
    }

    /// <summary>Restarts the sequence from <paramref name="seed"/>.</summary>
    public void Reseed(ulong seed)
    {
        s0 = SplitMix(ref seed);
        s1 = SplitMix(ref seed);
        s2 = SplitMix(ref seed);
        s3 = SplitMix(ref seed);
    }

    /// <summary>The next 64 uniformly random bits.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ulong NextUInt64()
    {
        var result = BitRotate(s1 * 5, 7) * 9;
        var t = s1 << 17;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = BitRotate(s3, 45);
        return result;
    }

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

        // i < count <= length and i <= j < length, so the swaps need no bounds checks.
        ref var first = ref MemoryMarshal.GetReference(items);
        var n = (ulong)items.Length;
        ulong bits = 0;
        var halves = 0;
        for (var i = 0; i < count; i++)
        {
            var bound = n - (ulong)i;
            if (halves == 0)
            {
                bits = NextUInt64();
                halves = 2;
            }

            var product = (bits & 0xFFFF_FFFF) * bound;
            bits >>= 32;
            halves--;
            if ((product & 0xFFFF_FFFF) < bound)
            {
                // Rare: only here can the pick be biased, so only here is the exact threshold worked out.
                var threshold = (0x1_0000_0000UL - bound) % bound;
                while ((product & 0xFFFF_FFFF) < threshold)
                {
                    product = (NextUInt64() & 0xFFFF_FFFF) * bound;
                }
            }

            ref var at = ref Unsafe.Add(ref first, i);
            ref var picked = ref Unsafe.Add(ref first, i + (int)(product >> 32));
            (at, picked) = (picked, at);
        }
    }

    /// <inheritdoc />
    public double NextDouble() => (NextUInt64() >> 11) * (1.0 / (1UL << 53));

    private static ulong SplitMix(ref ulong state)
    {
        var z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong BitRotate(ulong value, int count) => (value << count) | (value >> (64 - count));
}
