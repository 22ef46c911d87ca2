namespace Vantelo.Backend.Auth;

/// <summary>Slows password guessing per account and per address, so a guesser elsewhere never locks the owner out.</summary>
/// <remarks>
/// Each (account, address) pair gets <see cref="AuthOptions.FreeFailedLogins"/> free failures; after that it waits
/// <see cref="AuthOptions.FirstLockout"/>, doubling with every further failure up to
/// <see cref="AuthOptions.MaximumLockout"/>. The owner signing in from another address starts with a clean count; a
/// success clears only its own pair. The counts live in memory: they matter for minutes, and losing them at a
/// restart gives a guesser a handful of tries, not a way in. The server also limits sign-in attempts per address and
/// connection, which bounds a guesser who spreads over many accounts.
/// </remarks>
public sealed class LoginThrottle
{
    /// <summary>The address of callers that name none (an embedded backend: the one player at this machine).</summary>
    public const string LocalSource = "local";

    private const int PruneAbove = 50_000;

    private readonly AuthOptions options;
    private readonly Dictionary<(string Uid, string Source), Failures> failures = [];
    private readonly Lock gate = new();

    public LoginThrottle(AuthOptions options)
    {
        this.options = options;
    }

    /// <summary>Counts an attempt on <paramref name="uid"/> from <paramref name="source"/> as failed before it is checked; false when the pair must wait.</summary>
    /// <remarks>Counting first means parallel guesses cannot slip past the throttle while their hashes are checked.</remarks>
    public bool TryBegin(string uid, string? source, long nowMs)
    {
        var key = (uid, source ?? LocalSource);
        lock (gate)
        {
            failures.TryGetValue(key, out var current);
            if (current.Count >= options.FreeFailedLogins && nowMs < current.LastMs + Wait(current.Count))
            {
                return false;
            }
            if (failures.Count >= PruneAbove)
            {
                Prune(nowMs);
            }
            failures[key] = new Failures(current.Count + 1, nowMs);
            return true;
        }
    }

    /// <summary>The attempt matched: the pair starts over.</summary>
    public void Succeeded(string uid, string? source)
    {
        lock (gate)
        {
            failures.Remove((uid, source ?? LocalSource));
        }
    }

    /// <summary>The password was reset by mail: every pair of the account starts over.</summary>
    public void Clear(string uid)
    {
        lock (gate)
        {
            foreach (var key in failures.Keys.Where(k => k.Uid == uid).ToList())
            {
                failures.Remove(key);
            }
        }
    }

    private long Wait(int count)
    {
        var over = count - options.FreeFailedLogins;
        var wait = options.FirstLockout.TotalMilliseconds * Math.Pow(2, Math.Min(over, 30));
        return (long)Math.Min(wait, options.MaximumLockout.TotalMilliseconds);
    }

    // Pairs quiet for longer than the longest wait have nothing left to enforce beyond their free tries.
    private void Prune(long nowMs)
    {
        var quiet = (long)options.MaximumLockout.TotalMilliseconds * 2;
        foreach (var (key, entry) in failures.ToList())
        {
            if (nowMs - entry.LastMs > quiet)
            {
                failures.Remove(key);
            }
        }
    }

    private readonly record struct Failures(int Count, long LastMs);
}
