using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;

namespace Vantelo.Poker.Deals;

/// <summary>A deal book held in memory, safe to share between threads; first commit of a hand id wins.</summary>
public sealed class InMemoryDealBook : IDealBook
{
    private readonly ConcurrentDictionary<string, RecordedDeal> deals = new(StringComparer.Ordinal);

    /// <summary>Number of committed deals.</summary>
    public int Count => deals.Count;

    /// <inheritdoc />
    public bool TryGet(string handId, [MaybeNullWhen(false)] out RecordedDeal deal) => deals.TryGetValue(handId, out deal);

    /// <inheritdoc />
    public RecordedDeal Commit(RecordedDeal deal)
    {
        ArgumentNullException.ThrowIfNull(deal);
        return deals.GetOrAdd(deal.HandId, deal);
    }

    /// <summary>The deal of a hand id, shuffling and committing a new one only when none exists yet.</summary>
    public RecordedDeal GetOrShuffle(string handId, IRandomSource random) =>
        TryGet(handId, out var existing) ? existing : Commit(RecordedDeal.Shuffle(handId, random));
}
