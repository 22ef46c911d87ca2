using System.Numerics;
using Vantelo.Engine.Elements;

namespace Vantelo.Engine.Tweens;

/// <summary>Moves an element's pivot in a straight line between two points, on the virtual screen or in its parent's space.</summary>
public sealed class MoveTween : Tween
{
    public MoveTween(Element element, Vector2 from, Vector2 to, bool world, long startTicks, long durationTicks)
        : base(startTicks, durationTicks)
    {
        Element = element ?? throw new ArgumentNullException(nameof(element));
        From = from;
        To = to;
        World = world;
    }

    public Element Element { get; }

    public Vector2 From { get; }

    public Vector2 To { get; }

    /// <summary>True for virtual screen points (<see cref="Element.WorldPosition"/>), false for <see cref="Element.Position"/>.</summary>
    public bool World { get; }

    /// <summary>The point at eased progress <paramref name="progress"/>.</summary>
    public Vector2 PointAt(float progress) => Vector2.Lerp(From, To, progress);

    protected override void Apply(float progress)
    {
        if (Element.IsDestroyed)
        {
            Kill();
            return;
        }
        var p = PointAt(progress);
        if (World)
        {
            Element.WorldPosition = p;
        }
        else
        {
            Element.Position = p;
        }
    }
}
