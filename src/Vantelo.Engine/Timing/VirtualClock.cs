namespace Vantelo.Engine.Timing;

/// <summary>A clock that moves only when told to, in whole ticks; the headless host and tests drive it.</summary>
public sealed class VirtualClock : IClock
{
    /// <inheritdoc />
    public long Ticks { get; private set; }

    /// <summary>Moves the clock forward by <paramref name="ticks"/> (never backwards).</summary>
    public void Advance(long ticks)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(ticks);
        Ticks += ticks;
    }

    /// <summary>Moves the clock forward by a duration.</summary>
    public void Advance(TimeSpan duration) => Advance(duration.Ticks);
}
