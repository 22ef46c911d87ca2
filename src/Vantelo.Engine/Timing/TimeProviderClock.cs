namespace Vantelo.Engine.Timing;

/// <summary>A clock over a <see cref="TimeProvider"/>'s monotonic timestamp; the desktop host passes the system provider.</summary>
public sealed class TimeProviderClock : IClock
{
    private readonly TimeProvider provider;
    private readonly long origin;

    public TimeProviderClock(TimeProvider provider)
    {
        this.provider = provider ?? throw new ArgumentNullException(nameof(provider));
        origin = provider.GetTimestamp();
    }

    /// <inheritdoc />
    public long Ticks
    {
        get
        {
            var elapsed = provider.GetTimestamp() - origin;
            var frequency = provider.TimestampFrequency;
            return frequency == EngineTime.TicksPerSecond
                ? elapsed
                : (long)(elapsed * ((double)EngineTime.TicksPerSecond / frequency));
        }
    }
}
