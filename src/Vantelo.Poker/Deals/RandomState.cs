using System.Runtime.CompilerServices;

namespace Vantelo.Poker.Deals;

/// <summary>
/// The four words of <see cref="SeededRandomSource"/>'s generator (xoshiro256**) as a value, so a hot loop can run it in
/// registers and hand it back after, instead of reading and writing the generator object on every draw.
/// </summary>
internal struct RandomState
{
    public ulong S0;
    public ulong S1;
    public ulong S2;
    public ulong S3;

    /// <summary>The next 64 uniformly random bits.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ulong Next()
    {
        var result = BitRotate(S1 * 5, 7) * 9;
        var t = S1 << 17;
        S2 ^= S0;
        S3 ^= S1;
        S1 ^= S2;
        S0 ^= S3;
        S2 ^= t;
        S3 = BitRotate(S3, 45);
        return result;
    }

    /// <summary>A uniformly random double in [0, 1), from the top 53 bits of one draw.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public double NextDouble() => (Next() >> 11) * (1.0 / (1UL << 53));

    /// <summary>
    /// Moves a uniform random sample of <paramref name="count"/> of the <paramref name="length"/> items at
    /// <paramref name="items"/> to the front, in random order (the first steps of a Fisher–Yates shuffle). Each 64-bit draw
    /// serves two bounded picks. The caller guarantees 0 &lt;= count &lt;= length.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void SampleToFront(ref byte items, int length, int count) => Sample(ref items, length, count, swap: true);

    /// <summary>
    /// Takes exactly the draws of <see cref="SampleToFront"/> for these counts and writes down its picks instead of moving
    /// anything: <paramref name="picks"/>[i] = the place swapped with place i, less i. Replaying them later moves the same
    /// items.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Picks(int length, int count, ref byte picks) => Sample(ref picks, length, count, swap: false);

    // Swaps the picked items at `items`, or (swap false) writes the picks to `items` as offsets. Two picks share a draw:
    // its low half first, then its high half.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Sample(ref byte items, int length, int count, bool swap)
    {
        var i = 0;
        for (; i + 1 < count; i += 2)
        {
            var bits = Next();
            Pick(ref items, (ulong)(length - i), i, bits & 0xFFFF_FFFF, swap);
            Pick(ref items, (ulong)(length - i - 1), i + 1, bits >> 32, swap);
        }

        if (i < count)
        {
            Pick(ref items, (ulong)(length - i), i, Next() & 0xFFFF_FFFF, swap);
        }
    }

    // i < count <= length and i <= j < length, so the swaps need no bounds checks.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Pick(ref byte items, ulong bound, int i, ulong half, bool swap)
    {
        var product = half * bound;
        if ((product & 0xFFFF_FFFF) < bound)
        {
            product = Unbiased(product, bound);
        }

        ref var at = ref Unsafe.Add(ref items, i);
        if (swap)
        {
            ref var picked = ref Unsafe.Add(ref at, (int)(product >> 32));
            (at, picked) = (picked, at);
        }
        else
        {
            at = (byte)(product >> 32);
        }
    }

    // Rare: only below the bound can Lemire's pick be biased, so only here is the exact threshold worked out.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private ulong Unbiased(ulong product, ulong bound)
    {
        var threshold = (0x1_0000_0000UL - bound) % bound;
        while ((product & 0xFFFF_FFFF) < threshold)
        {
            product = (Next() & 0xFFFF_FFFF) * bound;
        }

        return product;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong BitRotate(ulong value, int count) => (value << count) | (value >> (64 - count));
}
