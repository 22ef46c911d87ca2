using Vantelo.Engine.Timing;

namespace Vantelo.Engine.Tweens;

/// <summary>A value driven as a function of frame time from a start time over a duration; stepped once per frame at the tween point.</summary>
public abstract class Tween
{
    private Action? onComplete;
    private Action? onStep;

    protected Tween(long startTicks, long durationTicks)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(durationTicks);
        StartTicks = startTicks;
        DurationTicks = durationTicks;
    }

    public long StartTicks { get; }

    public long DurationTicks { get; }

    public Ease Ease { get; private set; } = Ease.Linear;

    /// <summary>The component (or other object) it belongs to, so it ends with its owner.</summary>
    public object? Owner { get; internal set; }

    /// <summary>True until it completes or is killed.</summary>
    public bool IsRunning { get; private set; } = true;

    /// <summary>True once it reached its end value and called its completion.</summary>
    public bool IsComplete { get; private set; }

    /// <summary>Sets the curve.</summary>
    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Called once when the end value has been applied.</summary>
    public Tween OnComplete(Action callback)
    {
        onComplete += callback;
        return this;
    }

    /// <summary>Called after every step's value has been applied (the final one included).</summary>
    public Tween OnStep(Action callback)
    {
        onStep += callback;
        return this;
    }

    /// <summary>Stops without completing (no completion call); with <paramref name="complete"/>, jumps to the end value first and completes.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsRunning)
        {
            return;
        }
        if (complete)
        {
            Finish();
            return;
        }
        IsRunning = false;
    }

    /// <summary>The eased progress (0 to 1) at frame time <paramref name="ticks"/>.</summary>
    public float ProgressAt(long ticks)
    {
        if (DurationTicks == 0)
        {
            return 1f;
        }
        var t = (float)((double)(ticks - StartTicks) / DurationTicks);
        return Easing.Evaluate(Ease, t);
    }

    /// <summary>Applies the value for <paramref name="time"/>; completes when the duration has passed.</summary>
    public void Step(in FrameTime time)
    {
        if (!IsRunning)
        {
            return;
        }
        if (time.Ticks - StartTicks >= DurationTicks)
        {
            Finish();
            return;
        }
        Apply(ProgressAt(time.Ticks));
        onStep?.Invoke();
    }

    /// <summary>Writes the value for eased progress <paramref name="progress"/> (0 = start value, 1 = end value).</summary>
    protected abstract void Apply(float progress);

    private void Finish()
    {
        IsRunning = false;
        IsComplete = true;
        Apply(1f);
        onStep?.Invoke();
        onComplete?.Invoke();
    }
}
