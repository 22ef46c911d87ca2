namespace Vantelo.Engine.Timing;

/// <summary>The engine's tick unit and conversions between ticks and seconds.</summary>
public static class EngineTime
{
    /// <summary>Ticks per second; the same unit as <see cref="TimeSpan.Ticks"/> (100 ns).</summary>
    public const long TicksPerSecond = TimeSpan.TicksPerSecond;

    /// <summary>Length of one fixed-rate step: 0.02 s.</summary>
    public const long FixedStepTicks = TicksPerSecond / 50;

    /// <summary>Seconds to whole ticks, rounded to the nearest tick so that 0.01f counts as exactly 0.01 s.</summary>
    public static long FromSeconds(double seconds) => (long)Math.Round(seconds * TicksPerSecond, MidpointRounding.AwayFromZero);

    /// <summary>A duration to ticks.</summary>
    public static long FromTimeSpan(TimeSpan duration) => duration.Ticks;

    /// <summary>Ticks to seconds.</summary>
    public static double ToSeconds(long ticks) => ticks / (double)TicksPerSecond;

    /// <summary>Length of one frame at <paramref name="framesPerSecond"/>, rounded up so that n frames never fall short of n / fps seconds.</summary>
    public static long FrameTicks(int framesPerSecond)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(framesPerSecond);
        return (TicksPerSecond + framesPerSecond - 1) / framesPerSecond;
    }
}
