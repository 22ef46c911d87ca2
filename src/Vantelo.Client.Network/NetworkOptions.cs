namespace Vantelo.Client.Network;

/// <summary>Timing of a network connection: heartbeats, silence, and the reconnect back-off.</summary>
public sealed record NetworkOptions
{
    /// <summary>How often the client pings.</summary>
    public TimeSpan HeartbeatInterval { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>A server that sends nothing for this long is treated as gone and the connection is made again.</summary>
    public TimeSpan SilentAfter { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>The first reconnect wait; each failed attempt doubles it up to <see cref="MaxBackoff"/>.</summary>
    public TimeSpan FirstBackoff { get; init; } = TimeSpan.FromMilliseconds(250);

    public TimeSpan MaxBackoff { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>Whether the connection reads its socket on a thread of its own (the default), or on the thread pool.</summary>
    /// <remarks>
    /// A thread of its own answers each frame a wake-up sooner. A process holding many connections (bots, load tests)
    /// reads them on the pool instead: every blocked reader thread is one more stack for each garbage collection to walk.
    /// </remarks>
    public bool ReadOnOwnThread { get; init; } = true;

    /// <summary>How long one connection attempt may take.</summary>
    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>A number in [0, 1) for the jitter of each back-off; injected so tests can fix it.</summary>
    public Func<double> Jitter { get; init; } = () => System.Security.Cryptography.RandomNumberGenerator.GetInt32(1_000_000) / 1_000_000.0;

    /// <summary>The wait before reconnect attempt <paramref name="attempt"/> (0 for the first): half the capped doubling, plus up to as much again at random.</summary>
    public TimeSpan Backoff(int attempt)
    {
        var doubled = FirstBackoff.TotalMilliseconds * Math.Pow(2, Math.Min(attempt, 20));
        var capped = Math.Min(doubled, MaxBackoff.TotalMilliseconds);
        return TimeSpan.FromMilliseconds(capped * (0.5 + (0.5 * Jitter())));
    }
}
