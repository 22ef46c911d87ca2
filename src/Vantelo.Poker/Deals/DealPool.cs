namespace Vantelo.Poker.Deals;

/// <summary>The deals of one table size that new hands are drawn from, at random, so nobody can tell which deal comes next.</summary>
/// <remarks>
/// A hand is either dealt a fresh deal (which then joins the pool) or one drawn uniformly from the pool among those
/// its people may be dealt. Drawing from the whole pool means that what one account has played says little about its
/// next deal, while each deal is still replayed at other tables for the comparisons.
/// </remarks>
public sealed class DealPool
{
    private readonly DealPoolOptions options;
    private readonly IRandomSource random;
    private readonly List<string> ids = [];
    private readonly Dictionary<string, int> positions = new(StringComparer.Ordinal);

    public DealPool(DealPoolOptions options, IRandomSource random)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(random);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(options.Size);
        this.options = options;
        this.random = random;
    }

    /// <summary>Deals in the pool.</summary>
    public int Count => ids.Count;

    /// <summary>Whether the deal is in the pool.</summary>
    public bool Contains(string handId) => positions.ContainsKey(handId);

    /// <summary>A deal of the pool that <paramref name="allowed"/> accepts, or null when the hand should get a fresh deal.</summary>
    public string? Draw(Func<string, bool> allowed)
    {
        ArgumentNullException.ThrowIfNull(allowed);
        var fresh = Math.Max(options.FreshShare, 1 - (ids.Count / (double)options.Size));
        if (ids.Count == 0 || random.NextDouble() < fresh)
        {
            return null;
        }
        for (var i = 0; i < options.Attempts; i++)
        {
            var id = ids[random.NextInt(ids.Count)];
            if (allowed(id))
            {
                return id;
            }
        }
        return null;
    }

    /// <summary>Puts a deal into the pool; when that makes it overfull, retires one drawn at random and returns its id.</summary>
    public string? Admit(string handId)
    {
        ArgumentException.ThrowIfNullOrEmpty(handId);
        if (!positions.TryAdd(handId, ids.Count))
        {
            return null;
        }
        ids.Add(handId);
        if (ids.Count <= options.Size)
        {
            return null;
        }
        var retired = ids[random.NextInt(ids.Count - 1)];
        Remove(retired);
        return retired;
    }

    private void Remove(string handId)
    {
        var at = positions[handId];
        var last = ids[^1];
        ids[at] = last;
        positions[last] = at;
        ids.RemoveAt(ids.Count - 1);
        positions.Remove(handId);
    }
}
