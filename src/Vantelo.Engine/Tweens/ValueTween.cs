namespace Vantelo.Engine.Tweens;

/// <summary>Counts a number from one value to another, handing each value to a setter.</summary>
public sealed class ValueTween : Tween
{
    private readonly Action<float> setter;

    public ValueTween(float from, float to, Action<float> setter, long startTicks, long durationTicks)
        : base(startTicks, durationTicks)
    {
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        From = from;
        To = to;
    }

    public float From { get; }

    public float To { get; }

    /// <summary>The last value handed to the setter.</summary>
    public float Value { get; private set; }

    /// <summary>The value at eased progress <paramref name="progress"/>.</summary>
    public float ValueAt(float progress) => From + ((To - From) * progress);

    protected override void Apply(float progress)
    {
        Value = progress >= 1f ? To : ValueAt(progress);
        setter(Value);
    }
}
