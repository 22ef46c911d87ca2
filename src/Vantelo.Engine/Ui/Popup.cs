using System.Numerics;
using Vantelo.Engine.Graphics;

namespace Vantelo.Engine.Ui;

/// <summary>A dialog over the screen: while shown it dims what lies beneath and, when modal, blocks every press that misses its content.</summary>
/// <remarks>Starts hidden. Put its content under <see cref="Panel"/>.</remarks>
public class Popup : Picture
{
    public Popup(string? name = null)
        : base(name)
    {
        Stretch();
        Tint = new Color(0f, 0f, 0f, 0.6f);
        BlocksPointer = true;
        Panel = Add(new Picture("Panel") { Tint = Color.White });
        Panel.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 600));
        Active = false;
    }

    /// <summary>The dialog body, centred.</summary>
    public Picture Panel { get; }

    /// <summary>When true (the default), presses anywhere outside the panel are swallowed.</summary>
    public bool Modal { get; set; } = true;

    public bool IsShown => Active;

    /// <summary>What Escape does while this is the topmost popup shown (usually its close or cancel button); none keeps it up.</summary>
    public Action? Dismiss { get; set; }

    /// <summary>What Enter does while this is the topmost popup shown and no text field has the keys (its main button).</summary>
    public Action? Confirm { get; set; }

    /// <summary>Raised after <see cref="Show"/> and <see cref="Hide"/>.</summary>
    public event Action<bool>? ShownChanged;

    public void Show()
    {
        Active = true;
        ShownChanged?.Invoke(true);
    }

    public void Hide()
    {
        Active = false;
        ShownChanged?.Invoke(false);
    }

    public override bool ContainsWorldPoint(Vector2 world) => Modal || base.ContainsWorldPoint(world);

    public override bool WantsDrag => Modal;
}
