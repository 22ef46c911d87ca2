using System.Numerics;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Graphics;

namespace Vantelo.Engine.Ui;

/// <summary>A horizontal bar whose handle picks a value between <see cref="MinValue"/> and <see cref="MaxValue"/>; raises <see cref="ValueChanged"/> on every change.</summary>
public class Slider : Element
{
    private float minValue;
    private float maxValue = 1f;
    private float value;

    public Slider(string? name = null)
        : base(name)
    {
        BlocksPointer = true;
        Background = Add(new Picture("Background") { Tint = new Color(0.25f, 0.25f, 0.25f) });
        Background.Stretch();
        FillBar = Add(new Picture("Fill") { Tint = new Color(0.2f, 0.6f, 1f), Fill = FillMethod.Horizontal });
        FillBar.Stretch();
        Handle = Add(new Picture("Handle") { Tint = Color.White });
        Handle.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(48, 48));
        Sync();
    }

    public Picture Background { get; }

    /// <summary>The filled part left of the handle (a horizontal fill).</summary>
    public Picture FillBar { get; }

    public Picture Handle { get; }

    public bool Interactable { get; set; } = true;

    /// <summary>When true, values are rounded to whole numbers.</summary>
    public bool WholeNumbers { get; set; }

    public float MinValue
    {
        get => minValue;
        set
        {
            minValue = value;
            SetValue(this.value, notify: true);
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = value;
            SetValue(this.value, notify: true);
        }
    }

    /// <summary>The value, kept within the range; setting it raises <see cref="ValueChanged"/> when it changes.</summary>
    public float Value
    {
        get => value;
        set => SetValue(value, notify: true);
    }

    /// <summary>Where the value sits in the range, 0 to 1.</summary>
    public float NormalizedValue => maxValue > minValue ? (value - minValue) / (maxValue - minValue) : 0f;

    public override bool WantsDrag => Interactable;

    /// <summary>Raised with the new value whenever it changes.</summary>
    public event Action<float>? ValueChanged;

    /// <summary>Sets the value without raising <see cref="ValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float newValue) => SetValue(newValue, notify: false);

    protected internal override void OnPointerDown(Vector2 world) => Track(world);

    protected internal override void OnDrag(Vector2 world, Vector2 delta) => Track(world);

    private void Track(Vector2 world)
    {
        if (!Interactable)
        {
            return;
        }
        var local = WorldToLocal(world);
        var width = RectSize.X;
        if (float.IsNaN(local.X) || width <= 0)
        {
            return;
        }
        var t = Math.Clamp(local.X / width, 0f, 1f);
        SetValue(minValue + ((maxValue - minValue) * t), notify: true);
    }

    private void SetValue(float newValue, bool notify)
    {
        var lo = MathF.Min(minValue, maxValue);
        var hi = MathF.Max(minValue, maxValue);
        var v = Math.Clamp(float.IsNaN(newValue) ? lo : newValue, lo, hi);
        if (WholeNumbers)
        {
            v = MathF.Round(v);
        }
        var changed = v != value;
        value = v;
        Sync();
        if (changed && notify)
        {
            ValueChanged?.Invoke(v);
        }
    }

    private void Sync()
    {
        if (FillBar is null || Handle is null)
        {
            return;
        }
        var t = NormalizedValue;
        FillBar.FillAmount = t;
        Handle.Anchor = new Vector2(t, 0.5f);
    }
}
