namespace Vantelo.Engine.Tweens;

/// <summary>The curve a tween follows from its start value (0) to its end value (1).</summary>
public enum Ease
{
    /// <summary>Value = t.</summary>
    Linear,

    /// <summary>Value = t⁴: slow start, fast finish.</summary>
    InQuart,
}
