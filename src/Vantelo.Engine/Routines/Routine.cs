using Vantelo.Engine.Timing;

namespace Vantelo.Engine.Routines;

/// <summary>A running timed routine, and the handle that stops it.</summary>
public sealed class Routine
{
    private readonly IEnumerator<Wait> body;
    private readonly Action<Exception> onError;
    private Wait wait;
    private long waitFrame;
    private long waitTicks;
    private long waitFixedStep;

    internal Routine(IEnumerator<Wait> body, object? owner, string? name, Action<Exception> onError)
    {
        this.body = body;
        this.onError = onError;
        Owner = owner;
        Name = name ?? body.GetType().Name;
    }

    /// <summary>A label for messages and leak reports.</summary>
    public string Name { get; }

    /// <summary>The component (or other object) that started it, so it ends with its owner.</summary>
    public object? Owner { get; }

    /// <summary>True until the body finishes, throws, or is stopped.</summary>
    public bool IsRunning { get; private set; } = true;

    /// <summary>True once ended by <see cref="Stop"/> (or its owner ending).</summary>
    public bool WasStopped { get; private set; }

    /// <summary>What the routine is waiting for now.</summary>
    public Wait CurrentWait => wait;

    /// <summary>Ends the routine where it stands; its <c>finally</c> blocks run. Stopping an ended routine does nothing.</summary>
    public void Stop()
    {
        if (!IsRunning)
        {
            return;
        }
        IsRunning = false;
        WasStopped = true;
        try
        {
            body.Dispose();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            onError(e);
        }
    }

    internal bool WaitsForFixedStep => wait.Kind == WaitKind.FixedStep;

    internal void Step(in FrameTime time)
    {
        bool more;
        try
        {
            more = body.MoveNext();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            IsRunning = false;
            onError(e);
            return;
        }
        if (!IsRunning)
        {
            // Stopped from inside its own body.
            return;
        }
        if (!more)
        {
            IsRunning = false;
            body.Dispose();
            return;
        }
        wait = body.Current;
        waitFrame = time.Frame;
        waitTicks = time.Ticks;
        waitFixedStep = time.FixedStep;
    }

    internal bool IsDueOnFrame(in FrameTime time)
    {
        if (time.Frame <= waitFrame)
        {
            return false;
        }
        try
        {
            return wait.Kind switch
            {
                WaitKind.Frame => true,
                WaitKind.Seconds => time.Ticks - waitTicks >= wait.Ticks,
                WaitKind.Until => wait.Condition!(),
                WaitKind.While => !wait.Condition!(),
                WaitKind.Routine => !wait.Routine!.IsRunning,
                _ => false,
            };
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            IsRunning = false;
            body.Dispose();
            onError(e);
            return false;
        }
    }

    internal bool IsDueOnFixedStep(in FrameTime time) => wait.Kind == WaitKind.FixedStep && time.FixedStep > waitFixedStep;

    public override string ToString() => $"{Name} ({(IsRunning ? wait.ToString() : "ended")})";
}
