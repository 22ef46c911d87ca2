using Vantelo.Engine.Ui;

namespace Vantelo.Client.Table;

/// <summary>The amount slider, which the mouse wheel also moves, one plus or minus step per notch.</summary>
public sealed class WheelSlider : Slider
{
    public WheelSlider(string? name = null)
        : base(name)
    {
    }

    /// <summary>Called with the notches turned (positive away from the player: more chips).</summary>
    public event Action<float>? Wheeled;

    protected override bool OnWheel(float amount)
    {
        if (!Interactable || Wheeled is null)
        {
            return false;
        }
        Wheeled(amount);
        return true;
    }
}
