using Vantelo.Engine.Timing;

namespace Vantelo.Engine.Routines;

/// <summary>The timed routines of one scope, resumed by the frame loop at the routine and fixed-step points of each frame.</summary>
public sealed class RoutineRunner
{
    private readonly List<Routine> routines = [];
    private readonly Func<FrameTime> now;
    private readonly Action<Exception> onError;
    private bool stepping;

    public RoutineRunner(Func<FrameTime> now, Action<Exception> onError)
    {
        this.now = now ?? throw new ArgumentNullException(nameof(now));
        this.onError = onError ?? throw new ArgumentNullException(nameof(onError));
    }

    /// <summary>Routines still running.</summary>
    public int Count
    {
        get
        {
            var n = 0;
            foreach (var r in routines)
            {
                if (r.IsRunning)
                {
                    n++;
                }
            }
            return n;
        }
    }

    /// <summary>The routines still running, for diagnostics.</summary>
    public IEnumerable<Routine> Running => routines.Where(r => r.IsRunning).ToArray();

    /// <summary>Starts <paramref name="body"/>: it runs at once up to its first wait, then on the frame loop.</summary>
    public Routine Start(IEnumerator<Wait> body, object? owner = null, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(body, owner, name, onError);
        routines.Add(routine);
        routine.Step(now());
        return routine;
    }

    /// <summary>Starts a routine from an iterator method: <c>Start(Count)</c>.</summary>
    public Routine Start(Func<IEnumerable<Wait>> body, object? owner = null) =>
        Start(body().GetEnumerator(), owner, body.Method.Name);

    /// <summary>Runs <paramref name="action"/> once, on the first frame at least <paramref name="seconds"/> from now.</summary>
    public Routine After(double seconds, Action action, object? owner = null)
    {
        ArgumentNullException.ThrowIfNull(action);
        return Start(Delayed(seconds, action), owner, action.Method.Name);
    }

    /// <summary>Stops every routine.</summary>
    public void StopAll()
    {
        foreach (var r in routines.ToArray())
        {
            r.Stop();
        }
        if (!stepping)
        {
            routines.Clear();
        }
    }

    /// <summary>Stops the routines started by <paramref name="owner"/>.</summary>
    public void StopOwnedBy(object owner)
    {
        foreach (var r in routines.ToArray())
        {
            if (ReferenceEquals(r.Owner, owner))
            {
                r.Stop();
            }
        }
    }

    /// <summary>Resumes routines whose frame, time, condition or routine wait is over.</summary>
    public void ResumeFrame(in FrameTime time) => Resume(time, fixedStep: false);

    /// <summary>Resumes routines waiting for a fixed step, right after one has run.</summary>
    public void ResumeFixedStep(in FrameTime time) => Resume(time, fixedStep: true);

    private static IEnumerator<Wait> Delayed(double seconds, Action action)
    {
        yield return Wait.Seconds(seconds);
        action();
    }

    private void Resume(in FrameTime time, bool fixedStep)
    {
        // Routines started while resuming are appended and have already run to their first wait, which cannot be due yet.
        stepping = true;
        try
        {
            var count = routines.Count;
            for (var i = 0; i < count; i++)
            {
                var r = routines[i];
                if (!r.IsRunning)
                {
                    continue;
                }
                var due = fixedStep ? r.IsDueOnFixedStep(time) : r.IsDueOnFrame(time);
                if (due)
                {
                    r.Step(time);
                }
            }
        }
        finally
        {
            stepping = false;
        }
        routines.RemoveAll(static r => !r.IsRunning);
    }
}
