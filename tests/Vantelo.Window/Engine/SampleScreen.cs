/*
 * Lays out a fixed scene whose colours and places the window tests probe pixel by pixel. Build
 * puts nearly everything on the root through At, which pins an element by its top-left corner, and
 * adds the popup last. The probes are written as device pixels at half these units, so moving,
 * resizing or recolouring an element here means changing its samples too.
 */
using System.Numerics;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Screens;
using Vantelo.Engine.Ui;

namespace Vantelo.Window.Engine;

/// <summary>A screen with one of every element kind at known places (canvas units, top-left anchored; the window test's canvas scale is 0.5).</summary>
public sealed class SampleScreen : Screen
{
    public static readonly Color Background = Color.FromBytes(64, 64, 64);

    public SampleScreen(Sprite quadrants)
        : base("Sample")
    {
        Quadrants = quadrants;
    }

    public Sprite Quadrants { get; }

    /// <summary>
    /// Assigned in Build, like List, so both are null until the screen has been built.
    /// </summary>
    public Popup Popup { get; private set; } = null!;

    public ScrollList List { get; private set; } = null!;

    protected override void Build()
    {
        Root.Add(new Picture("Background") { Tint = Background }).Stretch();
        At(new Picture("Plain") { Tint = new Color(1, 0, 0) }, 40, 40, 200, 200);
        // The sprite is a 2 x 2 image, so each texel covers 100 units, or 50 device pixels.
        At(new Picture("Sprite", Quadrants), 300, 40, 200, 200);
        At(new Picture("HalfBar") { Tint = new Color(0, 0, 1), Fill = FillMethod.Horizontal, FillAmount = 0.5f }, 560, 40, 400, 100);
        At(new Picture("QuarterRing") { Tint = new Color(0, 1, 0), Fill = FillMethod.Radial360, FillOrigin = FillOrigin.Top, FillAmount = 0.25f }, 560, 200, 200, 200);
        var panel = At(new Picture("TextPanel") { Tint = Color.White }, 40, 300, 460, 160);
        panel.Add(new Text("Label", "WWW") { FontSize = 120, Tint = Color.Black }).Stretch();
        At(new Button("Ok") { Tint = Color.FromHex("#FF8000") }, 40, 520, 300, 120).WithLabel("OK", 30);
        var diamond = At(new Picture("Diamond") { Tint = new Color(1, 1, 0), Rotation = 45 }, 800, 560, 141.42f, 141.42f);
        // Set after At, which resets the pivot to the corner. Position (800, 560) now marks the
        // centre, and the diagonal of about 200 puts each tip 100 units from it.
        diamond.Pivot = new Vector2(0.5f, 0.5f);
        At(new Picture("Veil") { Tint = Color.White, Alpha = 0.5f }, 40, 700, 200, 100);
        var mask = At(new Mask("Mask"), 300, 700, 100, 100);
        // Three times as wide as its mask, so the part from 400 to 600 units must be cut off.
        mask.Add(new Picture("Overflow") { Tint = new Color(1, 0, 0), Anchor = Vector2.Zero, Pivot = Vector2.Zero, Size = new Vector2(300, 100) });
        At(new Slider("Slider") { Value = 0.25f }, 40, 860, 400, 40);
        At(new TextInput("Input") { Value = "abc" }, 500, 860, 500, 100);
        List = At(new ScrollList("List"), 40, 960, 400, 300);
        // Five rows of 150 make 750 units in a 300 unit list, so only the first two fit and
        // clipping can be seen.
        for (var i = 0; i < 5; i++)
        {
            List.AddRow(new Picture("Row" + i) { Tint = i % 2 == 0 ? new Color(1, 0, 0) : new Color(0, 1, 0), Size = new Vector2(0, 150) });
        }
        At(new DragBlocker("Blocker"), 500, 1000, 200, 200);
        Popup = Root.Add(new Popup("Popup"));
        Popup.Panel.Size = new Vector2(400, 300);
    }

    private T At<T>(T element, float x, float y, float width, float height)
        where T : Element
    {
        Root.Add(element);
        element.Anchor = Vector2.Zero;
        element.Pivot = Vector2.Zero;
        element.Position = new Vector2(x, y);
        element.Size = new Vector2(width, height);
        return element;
    }
}
