namespace Vantelo.Poker.Deals;

/// <summary>How large a pool of deals is and how often a hand gets a deal nobody has played yet.</summary>
public sealed record DealPoolOptions
{
    /// <summary>Deals kept per table size; once full, each fresh deal retires one drawn at random.</summary>
    public int Size { get; init; } = 20_000;

    /// <summary>The share of hands dealt a fresh deal once the pool is full; while it fills, more (all of them when empty).</summary>
    /// <remarks>Each deal is played about 1 / <see cref="FreshShare"/> times in all, at different tables.</remarks>
    public double FreshShare { get; init; } = 0.1;

    /// <summary>Random picks tried for a deal none of the seated people has played, before a fresh one is dealt instead.</summary>
    public int Attempts { get; init; } = 32;
}
