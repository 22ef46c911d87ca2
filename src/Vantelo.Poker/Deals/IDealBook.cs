using System.Diagnostics.CodeAnalysis;

namespace Vantelo.Poker.Deals;

/// <summary>Where recorded deals are kept; a deal once committed under a hand id is never replaced.</summary>
public interface IDealBook
{
    /// <summary>Finds the deal committed under a hand id.</summary>
    bool TryGet(string handId, [MaybeNullWhen(false)] out RecordedDeal deal);

    /// <summary>Commits a deal and returns the one stored under its hand id: the earlier one if it already existed.</summary>
    RecordedDeal Commit(RecordedDeal deal);
}
