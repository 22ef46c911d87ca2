using System.Numerics;
using Vantelo.Engine.Graphics;

namespace Vantelo.Engine.Ui;

/// <summary>A picture that raises <see cref="Clicked"/> when pressed and released over it while <see cref="Interactable"/>.</summary>
public class Button : Picture
{
    /// <summary>Brightness while held down.</summary>
    public const float PressedShade = 0.8f;

    /// <summary>Opacity while not interactable.</summary>
    public const float DisabledAlpha = 0.5f;

    public Button(string? name = null, Sprite? sprite = null)
        : base(name, sprite)
    {
        BlocksPointer = true;
    }

    /// <summary>When false the button still catches presses but does not click, and draws faded.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>True while the pointer holds it down.</summary>
    public bool IsHeld { get; private set; }

    /// <summary>Raised on a click while interactable.</summary>
    public event Action? Clicked;

    /// <summary>The label child, when made with <see cref="WithLabel"/>.</summary>
    public Text? Label { get; private set; }

    /// <summary>Adds a centred label filling the button.</summary>
    public Button WithLabel(string content, float fontSize = 40f, Color? color = null)
    {
        Label ??= Add(new Text("Label"));
        Label.Stretch();
        Label.Content = content;
        Label.FontSize = fontSize;
        Label.Tint = color ?? Color.Black;
        return this;
    }

    /// <summary>Clicks it from code as if tapped (does nothing when not interactable or inactive).</summary>
    public void Click()
    {
        if (Interactable && ActiveInHierarchy)
        {
            Clicked?.Invoke();
        }
    }

    protected internal override void OnPointerDown(Vector2 world) => IsHeld = true;

    protected internal override void OnPointerUp(Vector2 world, bool over) => IsHeld = false;

    protected internal override void OnPressCancelled() => IsHeld = false;

    protected internal override void OnClick() => Click();

    protected override Color DrawColor
    {
        get
        {
            var tint = Tint;
            if (!Interactable)
            {
                return tint with { A = tint.A * DisabledAlpha };
            }
            return IsHeld ? tint with { R = tint.R * PressedShade, G = tint.G * PressedShade, B = tint.B * PressedShade } : tint;
        }
    }
}
