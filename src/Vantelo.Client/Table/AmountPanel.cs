using Vantelo.Engine.Ui;

namespace Vantelo.Client.Table;

/// <summary>The amount panel's backing: the mouse wheel anywhere over it moves the amount, not only over the thin slider bar.</summary>
public sealed class AmountPanel : Picture
{
    public AmountPanel(string? name = null)
        : base(name)
    {
        // Presses on its backing belong to the panel, not to the table beneath.
        BlocksPointer = true;
    }

    /// <summary>Called with the notches turned (positive away from the player: more chips).</summary>
    public event Action<float>? Wheeled;

    protected override bool OnWheel(float amount)
    {
        if (Wheeled is null)
        {
            return false;
        }
        Wheeled(amount);
        return true;
    }
}
