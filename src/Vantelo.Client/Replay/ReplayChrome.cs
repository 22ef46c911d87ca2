/*
 * Builds the widgets that replay screens put around their tables, all under an element the caller
 * passes in. The control bar's buttons are made here but get their click handlers from the
 * ReplayControls component, while the back button is wired to its action at once. Bar and back
 * button get their buttons from one helper, so size, font and label style stay alike.
 */
using System.Numerics;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Ui;

namespace Vantelo.Client.Replay;

/// <summary>The parts both replay screens share: the control bar along the bottom, the back button, a loading notice.</summary>
public static class ReplayChrome
{
    public const string LoadingWording = "Loading the hand…";
    public const string BackWording = "Back";
    public const string RestartWording = "Restart";
    public const string StepWording = "Step";

    public static readonly Color Bar = new(0.04f, 0.1f, 0.07f, 0.88f);
    public static readonly Color Felt = Color.FromHex("#1C6B47");
    public static readonly Color Gold = Color.FromHex("#F2D27A");
    public static readonly Color Cream = Color.FromHex("#FFF8E6");
    public static readonly Color Ink = Color.FromHex("#10231A");
    public static readonly Color Grey = Color.FromHex("#3A4250");
    public static readonly Color Green = Color.FromHex("#49C46E");
    public static readonly Color Red = Color.FromHex("#E0554B");

    /// <summary>The control bar at the bottom of the screen with its controls component; returns the bar.</summary>
    public static ReplayControls BuildControls(Element root, Action back, out Element bar)
    {
        ArgumentNullException.ThrowIfNull(root);
        bar = root.Add(new Picture("ControlBar") { Tint = Bar, BlocksPointer = true });
        // Anchored at the bottom centre: a centre 90 above the edge with a height of 180 puts the
        // bar's lower side exactly on the screen's edge.
        bar.Place(new Vector2(0.5f, 1f), new Vector2(0, -90), new Vector2(1080, 180));
        var controls = new ReplayControls { Back = back };
        // Offsets count from the bar's centre: Restart spans -520 to -320 and Step -300 to -100,
        // inside the bar's half width of 540.
        controls.RestartButton = Make(bar, "RestartButton", RestartWording, -420, 200, Felt);
        controls.StepButton = Make(bar, "StepButton", StepWording, -200, 200, Felt);
        foreach (var (speed, x) in new[] { (1, -10), (2, 110), (4, 230) })
        {
            // The key is the speed passed to SetSpeed on a click, which ignores a value missing
            // from VideoPlayer.Speeds.
            controls.SpeedButtons[speed] = Make(bar, "Speed" + speed, speed + "×", x, 110, Gold, Ink);
        }
        // Added last, because the component's OnOpen hooks up the buttons it finds at that moment;
        // one assigned later would get no click handler.
        return root.AddComponent(controls);
    }

    /// <summary>The back button at the top left.</summary>
    public static Button BuildBack(Element root, Action back)
    {
        ArgumentNullException.ThrowIfNull(root);
        var button = Make(root, "BackButton", BackWording, 0, 200, Grey);
        // Replaces the centred placement and height of 100 that Make has just given; the left and
        // top sides end up 20 from the corner.
        button.Place(Vector2.Zero, new Vector2(120, 60), new Vector2(200, 80));
        button.Clicked += back;
        return button;
    }

    /// <summary>A notice shown over a table until its hand has arrived.</summary>
    public static Element BuildLoading(Element parent, string name, Vector2 position)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var plate = parent.Add(new Picture(name) { Tint = Bar });
        plate.Place(Vector2.Zero, position, new Vector2(520, 100));
        var text = plate.Add(new Text("Text", LoadingWording) { FontSize = 40, Tint = Cream, Style = FontStyle.Bold });
        text.Stretch();
        // The text is a child of the plate, so the caller needs only the plate to show or hide the
        // whole notice.
        return plate;
    }

    public static Text Label(Element parent, string name, string content, Vector2 position, Vector2 size, float fontSize, Color color)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var text = parent.Add(new Text(name, content) { FontSize = fontSize, Tint = color, Style = FontStyle.Bold });
        text.Place(Vector2.Zero, position, size);
        return text;
    }

    /// <summary>
    /// Centres the button on its parent, shifted sideways by x, with a fixed height of 100. No
    /// click handler is attached; that is left to the caller. Without a label colour the text is
    /// cream.
    /// </summary>
    public static Button Make(Element parent, string name, string label, float x, float width, Color color, Color? labelColor = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var button = parent.Add(new Button(name) { Tint = color });
        button.Place(new Vector2(0.5f), new Vector2(x, 0), new Vector2(width, 100));
        button.WithLabel(label, 40, labelColor ?? Cream);
        // WithLabel creates the label, so the style can only be set after it.
        button.Label!.Style = FontStyle.Bold;
        return button;
    }
}
