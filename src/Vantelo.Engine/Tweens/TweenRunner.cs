using System.Numerics;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Timing;

namespace Vantelo.Engine.Tweens;

/// <summary>The tweens of one scope, stepped by the frame loop at the tween point of each frame.</summary>
/// <remarks>A tween's start time is the frame time at which it was created; it first applies a value in that frame's tween step.</remarks>
public sealed class TweenRunner
{
    private readonly List<Tween> tweens = [];
    private readonly Func<FrameTime> now;

    public TweenRunner(Func<FrameTime> now)
    {
        this.now = now ?? throw new ArgumentNullException(nameof(now));
    }

    /// <summary>Tweens still running.</summary>
    public int Count
    {
        get
        {
            var n = 0;
            foreach (var t in tweens)
            {
                if (t.IsRunning)
                {
                    n++;
                }
            }
            return n;
        }
    }

    /// <summary>Moves <paramref name="element"/>'s pivot from where it is now to the virtual screen point <paramref name="target"/>.</summary>
    public MoveTween Move(Element element, Vector2 target, double seconds, Ease ease = Ease.Linear, object? owner = null)
    {
        ArgumentNullException.ThrowIfNull(element);
        return Add(new MoveTween(element, element.WorldPosition, target, world: true, now().Ticks, EngineTime.FromSeconds(seconds)), ease, owner);
    }

    /// <summary>Moves <paramref name="element"/>'s <see cref="Element.Position"/> from its current value to <paramref name="target"/>.</summary>
    public MoveTween MoveLocal(Element element, Vector2 target, double seconds, Ease ease = Ease.Linear, object? owner = null)
    {
        ArgumentNullException.ThrowIfNull(element);
        return Add(new MoveTween(element, element.Position, target, world: false, now().Ticks, EngineTime.FromSeconds(seconds)), ease, owner);
    }

    /// <summary>Moves <paramref name="element"/> along a two-point path: it is put on <paramref name="first"/> at once and travels to <paramref name="second"/> (virtual screen points).</summary>
    public MoveTween Path(Element element, Vector2 first, Vector2 second, double seconds, Ease ease = Ease.Linear, object? owner = null)
    {
        ArgumentNullException.ThrowIfNull(element);
        element.WorldPosition = first;
        return Add(new MoveTween(element, first, second, world: true, now().Ticks, EngineTime.FromSeconds(seconds)), ease, owner);
    }

    /// <summary>Counts from <paramref name="from"/> to <paramref name="to"/>, handing each step's value to <paramref name="onValue"/>.</summary>
    public ValueTween Number(float from, float to, double seconds, Action<float> onValue, Ease ease = Ease.Linear, object? owner = null) =>
        Add(new ValueTween(from, to, onValue, now().Ticks, EngineTime.FromSeconds(seconds)), ease, owner);

    /// <summary>Runs a tween made elsewhere.</summary>
    public T Add<T>(T tween, Ease ease = Ease.Linear, object? owner = null)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.SetEase(ease);
        tween.Owner ??= owner;
        tweens.Add(tween);
        return tween;
    }

    /// <summary>Kills every tween without completing it.</summary>
    public void KillAll()
    {
        foreach (var t in tweens)
        {
            t.Kill();
        }
    }

    /// <summary>Kills the tweens belonging to <paramref name="owner"/>.</summary>
    public void KillOwnedBy(object owner)
    {
        foreach (var t in tweens)
        {
            if (ReferenceEquals(t.Owner, owner))
            {
                t.Kill();
            }
        }
    }

    /// <summary>Kills the motions of <paramref name="element"/> (a new motion of the same element usually replaces the old one).</summary>
    public void KillMotionsOf(Element element)
    {
        foreach (var t in tweens)
        {
            if (t is MoveTween m && ReferenceEquals(m.Element, element))
            {
                t.Kill();
            }
        }
    }

    /// <summary>Applies every running tween's value for <paramref name="time"/>.</summary>
    public void Step(in FrameTime time)
    {
        var count = tweens.Count;
        for (var i = 0; i < count; i++)
        {
            tweens[i].Step(time);
        }
        tweens.RemoveAll(static t => !t.IsRunning);
    }
}
