namespace Vantelo.Server.Limits;

/// <summary>One <see cref="RateLimit"/> kept for many keys (addresses, connections), on the host's clock.</summary>
/// <remarks>
/// Buckets refill from the clock when they are next asked, so no timer runs. Full buckets carry no information, so
/// they are dropped when the table grows, which keeps a stream of new addresses from growing it without end.
/// </remarks>
public sealed class RateBuckets
{
    private const int PruneAbove = 50_000;

    private readonly RateLimit limit;
    private readonly TimeProvider time;
    private readonly Dictionary<string, Bucket> buckets = new(StringComparer.Ordinal);
    private readonly Lock gate = new();

    public RateBuckets(RateLimit limit, TimeProvider time)
    {
        this.limit = limit;
        this.time = time;
    }

    /// <summary>Whether <paramref name="key"/> may run one more operation now (and if so, it is counted).</summary>
    public bool TryTake(string key)
    {
        if (limit.IsUnlimited)
        {
            return true;
        }
        lock (gate)
        {
            var bucket = Refilled(key, Now());
            if (bucket.Tokens < 1)
            {
                return false;
            }
            buckets[key] = bucket with { Tokens = bucket.Tokens - 1 };
            return true;
        }
    }

    /// <summary>Whether <paramref name="key"/> has an operation left, without counting one.</summary>
    public bool CanTake(string key)
    {
        if (limit.IsUnlimited)
        {
            return true;
        }
        lock (gate)
        {
            return Refilled(key, Now()).Tokens >= 1;
        }
    }

    /// <summary>Forgets <paramref name="key"/>, as if its bucket were full (a connection that ended).</summary>
    public void Forget(string key)
    {
        lock (gate)
        {
            buckets.Remove(key);
        }
    }

    private Bucket Refilled(string key, double now)
    {
        if (!buckets.TryGetValue(key, out var bucket))
        {
            if (buckets.Count >= PruneAbove)
            {
                Prune(now);
            }
            return new Bucket(limit.Count, now);
        }
        var perToken = limit.Per.TotalMilliseconds / Math.Max(1, limit.Count);
        var tokens = Math.Min(limit.Count, bucket.Tokens + ((now - bucket.AtMs) / perToken));
        return new Bucket(tokens, now);
    }

    private void Prune(double now)
    {
        var perToken = limit.Per.TotalMilliseconds / Math.Max(1, limit.Count);
        foreach (var (key, bucket) in buckets.ToList())
        {
            if (bucket.Tokens + ((now - bucket.AtMs) / perToken) >= limit.Count)
            {
                buckets.Remove(key);
            }
        }
    }

    private double Now() => time.GetUtcNow().ToUnixTimeMilliseconds();

    private readonly record struct Bucket(double Tokens, double AtMs);
}
