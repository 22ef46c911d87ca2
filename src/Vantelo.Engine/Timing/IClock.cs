namespace Vantelo.Engine.Timing;

/// <summary>A source of monotonic time in integer ticks (<see cref="EngineTime.TicksPerSecond"/> per second).</summary>
public interface IClock
{
    /// <summary>Current time in ticks since the clock's own origin.</summary>
    long Ticks { get; }
}
