namespace Vantelo.Engine.Timing;

/// <summary>Where the frame loop stands in time: frame number, frame time, delta, and fixed-step count.</summary>
public readonly record struct FrameTime(long Frame, long Ticks, long DeltaTicks, long FixedStep)
{
    /// <summary>Frame time in seconds since the loop started.</summary>
    public double Seconds => EngineTime.ToSeconds(Ticks);

    /// <summary>Time since the previous frame in seconds (the fixed step length inside fixed steps).</summary>
    public float DeltaSeconds => (float)EngineTime.ToSeconds(DeltaTicks);
}
