using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Vantelo.Poker.Deals;

/// <summary>The random source for live play: every draw comes from the operating system's cryptographic generator.</summary>
/// <remarks>
/// Bytes are fetched in blocks, since one system call per draw costs microseconds; bounded draws use multiply-and-reject,
/// so no value is favoured. Safe to share between threads.
/// </remarks>
public sealed class CryptoRandomSource : IRandomSource
{
    private const int BlockBytes = 4096;

    private readonly byte[] block = new byte[BlockBytes];
    private readonly Lock gate = new();
    private int next = BlockBytes;

    /// <summary>A shared instance for the whole process.</summary>
    public static CryptoRandomSource Shared { get; } = new();

    /// <inheritdoc />
    public int NextInt(int exclusiveMax)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(exclusiveMax);
        var bound = (ulong)exclusiveMax;
        var threshold = (0x1_0000_0000UL - bound) % bound;
        lock (gate)
        {
            while (true)
            {
                var product = NextUInt32() * bound;
                if ((product & 0xFFFF_FFFF) >= threshold)
                {
                    return (int)(product >> 32);
                }
            }
        }
    }

    /// <inheritdoc />
    public double NextDouble()
    {
        lock (gate)
        {
            var bits = ((ulong)NextUInt32() << 32) | NextUInt32();
            return (bits >> 11) * (1.0 / (1UL << 53));
        }
    }

    private ulong NextUInt32()
    {
        if (next > BlockBytes - 4)
        {
            RandomNumberGenerator.Fill(block);
            next = 0;
        }

        var value = BinaryPrimitives.ReadUInt32LittleEndian(block.AsSpan(next));
        next += 4;
        return value;
    }
}
