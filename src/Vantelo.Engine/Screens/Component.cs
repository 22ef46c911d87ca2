using Vantelo.Engine.Elements;
using Vantelo.Engine.Routines;
using Vantelo.Engine.Timing;
using Vantelo.Engine.Tweens;

namespace Vantelo.Engine.Screens;

/// <summary>Behaviour attached to an element; lives as long as its element and its scope, and ends everything it started.</summary>
/// <remarks>
/// Life: <see cref="OnOpen"/> when its scope opens (or at once when added to an open scope) — find siblings here;
/// <see cref="OnStart"/> before its first update; <see cref="OnUpdate"/> each frame and <see cref="OnFixedUpdate"/> each
/// fixed step while enabled and active in the hierarchy; <see cref="OnClose"/> when the scope closes or the element is destroyed.
/// Routines it starts, tweens it makes and disposables it owns end with it; they keep running while its element is
/// inactive (only updates pause).
/// </remarks>
public abstract class Component
{
    private List<IDisposable>? owned;

    /// <summary>The element the component sits on.</summary>
    public Element Element { get; internal set; } = null!;

    /// <summary>The scope (screen or app scope) it lives in.</summary>
    public Scope Scope => Element?.Scope ?? throw new InvalidOperationException(GetType().Name + " is not in a screen.");

    /// <summary>The screen it lives in, or null in the app scope.</summary>
    public Screen? Screen => Element?.Scope as Screen;

    /// <summary>The frame loop running its scope.</summary>
    public GameLoop Loop => Scope.Loop;

    /// <summary>Frame time now.</summary>
    public FrameTime Time => Loop.Time;

    /// <summary>When false, updates and fixed updates skip this component.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>True between <see cref="OnOpen"/> and <see cref="OnClose"/>.</summary>
    public bool IsOpen => IsOpened && !IsEnded;

    internal bool IsOpened { get; set; }

    internal bool IsStarted { get; set; }

    internal bool IsEnded { get; private set; }

    /// <summary>Tweens of its scope; use <see cref="Move"/> and friends for tweens that end with the component.</summary>
    public TweenRunner Tweens => Scope.Tweens;

    /// <summary>Starts a timed routine that ends with this component.</summary>
    public Routine StartRoutine(IEnumerator<Wait> body, string? name = null) => Scope.Routines.Start(body, this, name);

    /// <summary>Starts a timed routine from an iterator method; it ends with this component.</summary>
    public Routine StartRoutine(IEnumerable<Wait> body, string? name = null) => Scope.Routines.Start(body.GetEnumerator(), this, name);

    /// <summary>Stops one routine (null is ignored).</summary>
    public static void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>Stops every routine this component started.</summary>
    public void StopAllRoutines() => Scope.Routines.StopOwnedBy(this);

    /// <summary>A world-space motion owned by this component.</summary>
    public MoveTween Move(Element element, System.Numerics.Vector2 target, double seconds, Ease ease = Ease.Linear) =>
        Tweens.Move(element, target, seconds, ease, this);

    /// <summary>Disposes <paramref name="disposable"/> when this component ends (listeners, subscriptions).</summary>
    public T Own<T>(T disposable)
        where T : IDisposable
    {
        ArgumentNullException.ThrowIfNull(disposable);
        if (IsEnded)
        {
            disposable.Dispose();
            return disposable;
        }
        (owned ??= []).Add(disposable);
        return disposable;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on the same element.</summary>
    public T? GetComponent<T>()
        where T : class => Element.GetComponent<T>();

    /// <summary>The first component of type <typeparamref name="T"/> anywhere in the same scope (a sibling component of the screen).</summary>
    public T? FindComponent<T>()
        where T : class => Scope.FindComponent<T>();

    /// <summary>Like <see cref="FindComponent{T}"/>, throwing when there is none.</summary>
    public T RequireComponent<T>()
        where T : class =>
        FindComponent<T>() ?? throw new InvalidOperationException($"{GetType().Name} needs a {typeof(T).Name} in {Scope.Name}.");

    /// <summary>When the scope opens, before the first frame: find siblings and elements here.</summary>
    protected virtual void OnOpen()
    {
    }

    /// <summary>Before the component's first update.</summary>
    protected virtual void OnStart()
    {
    }

    /// <summary>Once per frame, at the component update point.</summary>
    protected virtual void OnUpdate(in FrameTime time)
    {
    }

    /// <summary>Once per fixed-rate step.</summary>
    protected virtual void OnFixedUpdate(in FrameTime time)
    {
    }

    /// <summary>When the application goes to the background (true) or comes back (false).</summary>
    protected virtual void OnPause(bool paused)
    {
    }

    /// <summary>When the component ends: its scope closes or its element is destroyed.</summary>
    protected virtual void OnClose()
    {
    }

    internal void InvokeOpen() => OnOpen();

    internal void InvokeStart() => OnStart();

    internal void InvokeUpdate(in FrameTime time) => OnUpdate(time);

    internal void InvokeFixedUpdate(in FrameTime time) => OnFixedUpdate(time);

    internal void InvokePause(bool paused) => OnPause(paused);

    internal void End(Scope? endingScope = null)
    {
        if (IsEnded)
        {
            return;
        }
        IsEnded = true;
        var scope = endingScope ?? Element?.Scope;
        try
        {
            if (IsOpened)
            {
                OnClose();
            }
        }
        finally
        {
            scope?.Routines.StopOwnedBy(this);
            scope?.Tweens.KillOwnedBy(this);
            if (owned is not null)
            {
                for (var i = owned.Count - 1; i >= 0; i--)
                {
                    owned[i].Dispose();
                }
                owned.Clear();
            }
        }
    }

    internal int OwnedCount => owned?.Count ?? 0;
}
