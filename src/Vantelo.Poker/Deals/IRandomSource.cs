namespace Vantelo.Poker.Deals;

/// <summary>A source of uniformly distributed integers, injected wherever the library needs chance.</summary>
public interface IRandomSource
{
    /// <summary>A uniform integer in [0, <paramref name="exclusiveMax"/>), without modulo bias.</summary>
    int NextInt(int exclusiveMax);

    /// <summary>A uniform double in [0, 1).</summary>
    double NextDouble();
}
