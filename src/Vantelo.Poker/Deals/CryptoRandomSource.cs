using System.Security.Cryptography;

namespace Vantelo.Poker.Deals;

/// <summary>The random source for live play: every draw comes from the operating system's cryptographic generator.</summary>
public sealed class CryptoRandomSource : IRandomSource
{
    /// <summary>The shared instance; it holds no state of its own.</summary>
    public static CryptoRandomSource Shared { get; } = new();

    /// <inheritdoc />
    public int NextInt(int exclusiveMax) => RandomNumberGenerator.GetInt32(exclusiveMax);

    /// <inheritdoc />
    public double NextDouble()
    {
        Span<byte> bytes = stackalloc byte[8];
        RandomNumberGenerator.Fill(bytes);
        return (BitConverter.ToUInt64(bytes) >> 11) * (1.0 / (1UL << 53));
    }
}
