using Vantelo.Engine.Timing;

namespace Vantelo.Engine.Routines;

/// <summary>What a timed routine yields to pause: <c>yield return Wait.Seconds(3);</c>. Every wait lasts at least one frame.</summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, long ticks, Func<bool>? condition, Routine? routine)
    {
        Kind = kind;
        Ticks = ticks;
        Condition = condition;
        Routine = routine;
    }

    public WaitKind Kind { get; }

    /// <summary>Length of a <see cref="WaitKind.Seconds"/> wait in ticks.</summary>
    public long Ticks { get; }

    public Func<bool>? Condition { get; }

    public Routine? Routine { get; }

    /// <summary>Resume on the next frame.</summary>
    public static Wait NextFrame => new(WaitKind.Frame, 0, null, null);

    /// <summary>Resume right after the next fixed-rate step (possibly several times in one frame).</summary>
    public static Wait FixedStep => new(WaitKind.FixedStep, 0, null, null);

    /// <summary>Resume on the first frame at which at least <paramref name="seconds"/> of frame time have passed since the wait began.</summary>
    public static Wait Seconds(double seconds) => Duration(EngineTime.FromSeconds(seconds));

    /// <summary>Like <see cref="Seconds"/>, with the length in ticks.</summary>
    public static Wait Duration(long ticks)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(ticks);
        return new(WaitKind.Seconds, ticks, null, null);
    }

    /// <summary>Like <see cref="Seconds"/>, with the length as a <see cref="TimeSpan"/>.</summary>
    public static Wait Duration(TimeSpan duration) => Duration(duration.Ticks);

    /// <summary>Resume on the first later frame at which <paramref name="condition"/> is true.</summary>
    public static Wait Until(Func<bool> condition) =>
        new(WaitKind.Until, 0, condition ?? throw new ArgumentNullException(nameof(condition)), null);

    /// <summary>Resume on the first later frame at which <paramref name="condition"/> is false.</summary>
    public static Wait While(Func<bool> condition) =>
        new(WaitKind.While, 0, condition ?? throw new ArgumentNullException(nameof(condition)), null);

    /// <summary>Resume on the first later frame at which <paramref name="routine"/> has ended (finished or stopped).</summary>
    public static Wait For(Routine routine) =>
        new(WaitKind.Routine, 0, null, routine ?? throw new ArgumentNullException(nameof(routine)));

    public override string ToString() => Kind switch
    {
        WaitKind.Seconds => $"Wait {EngineTime.ToSeconds(Ticks)} s",
        _ => "Wait " + Kind,
    };
}
