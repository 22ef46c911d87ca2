using System.Numerics;
using Vantelo.Client.Theme;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Ui;

namespace Vantelo.Client.Lobby;

/// <summary>The lobby's look in one place: its colours, the sizes its screens repeat, and small helpers that place boxes, labels, buttons, fields and dialogs in canvas units.</summary>
/// <remarks>The login screen and the lobby's pages and dialogs share it; text sizes come from <see cref="TypeScale"/>.</remarks>
public static class LobbyKit
{
    public static readonly Color Night = Color.FromHex("#0B1F17");
    public static readonly Color Felt = Color.FromHex("#11432E");
    public static readonly Color FeltLight = Color.FromHex("#1C6B47");
    public static readonly Color Gold = Color.FromHex("#F2D27A");
    public static readonly Color Cream = Color.FromHex("#FFF8E6");
    public static readonly Color Ink = Color.FromHex("#10231A");
    public static readonly Color Muted = Color.FromHex("#8FB5A2");
    public static readonly Color Red = Color.FromHex("#C8463D");
    public static readonly Color Blue = Color.FromHex("#3A6FD8");
    public static readonly Color Panel = Color.FromHex("#F7F1E1");

    /// <summary>
    /// Anchors are fractions of the parent, with y growing downwards: 0 is the top edge and 1 the
    /// bottom. An offset from Bottom therefore needs a negative y to move up into the parent.
    /// </summary>
    public static readonly Vector2 Top = new(0.5f, 0f);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Bottom = new(0.5f, 1f);

    /// <summary>The big title across the landing page's play tile.</summary>
    public const float TileTitle = 84f;

    /// <summary>The tutorial's page text.</summary>
    public const float TutorialText = 46f;

    /// <summary>Typed text and placeholders in a field.</summary>
    public const float FieldText = TypeScale.Field;

    /// <summary>A dialog's title.</summary>
    public const float DialogTitle = TypeScale.Heading;

    /// <summary>A button's label never grows past this, however tall the button.</summary>
    public const float ButtonLabelMax = TypeScale.Lead;

    /// <summary>A button's label as a share of its height, for the low ones.</summary>
    public const float ButtonLabelShare = 0.42f;

    /// <summary>Width of the login's and the profile's dialogs.</summary>
    public const float DialogWidth = 900f;

    /// <summary>The wide buttons of a dialog's main action.</summary>
    public static readonly Vector2 ActionButton = new(600, 110);

    /// <summary>A dialog's other choices under its main action.</summary>
    public static readonly Vector2 ChoiceButton = new(600, 90);

    /// <summary>The Back / Close / OK button at a dialog's foot, and where it sits from the bottom edge.</summary>
    public static readonly Vector2 FootButton = new(300, 90);

    public static readonly Vector2 FootButtonAt = new(0, -70);

    /// <summary>Two choices side by side at a dialog's foot (confirm left, dismiss right), and where each sits.</summary>
    public static readonly Vector2 PairButton = new(340, 100);

    public static readonly Vector2 PairLeftAt = new(-200, -80);

    public static readonly Vector2 PairRightAt = new(200, -80);

    /// <summary>A dialog's message block under its title.</summary>
    public static readonly Vector2 MessageBox = new(800, 220);

    /// <summary>A one-line field's size.</summary>
    public const float FieldWidth = 720f;

    public const float FieldHeight = 96f;

    /// <summary>A row of the settings page and its full-width buttons.</summary>
    public static readonly Vector2 MenuButton = new(860, 100);

    /// <summary>A settings switch's ON/OFF face.</summary>
    public static readonly Vector2 SwitchFace = new(200, 84);

    /// <summary>A plain rectangle of <paramref name="color"/>.</summary>
    public static Picture Box(Element parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var box = new Picture(name) { Tint = color };
        box.Place(anchor, position, size);
        return parent.Add(box);
    }

    /// <summary>A rectangle filling <paramref name="parent"/>.</summary>
    public static Picture Fill(Element parent, string name, Color color)
    {
        var box = new Picture(name) { Tint = color };
        box.Stretch();
        return parent.Add(box);
    }

    public static Text Label(Element parent, string name, string content, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color color, bool bold = false)
    {
        var text = new Text(name, content) { FontSize = fontSize, Tint = color, Wrap = true, Style = bold ? FontStyle.Bold : FontStyle.Regular };
        text.Place(anchor, position, size);
        return parent.Add(text);
    }

    public static Button Button(Element parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size, Color color, Action onClick, Color? labelColor = null)
    {
        var button = new Button(name) { Tint = color };
        button.Place(anchor, position, size);
        button.WithLabel(label, MathF.Min(ButtonLabelMax, size.Y * ButtonLabelShare), labelColor ?? Cream);
        button.Label!.Style = FontStyle.Bold;
        button.Clicked += onClick;
        return parent.Add(button);
    }

    /// <summary>A one-line field; a password field shows a dot per character.</summary>
    public static TextInput Input(Element parent, string name, string placeholder, Vector2 position, bool password = false, float width = FieldWidth)
    {
        var input = new TextInput(name) { IsPassword = password, MaxLength = 128 };
        input.Place(Top, position, new Vector2(width, FieldHeight));
        input.Label.FontSize = FieldText;
        input.Placeholder.FontSize = FieldText;
        input.Placeholder.Content = placeholder;
        if (password)
        {
            PasswordDots.Apply(input);
        }
        return parent.Add(input);
    }

    /// <summary>Escape presses <paramref name="dismiss"/> and Enter <paramref name="confirm"/> while <paramref name="popup"/> is in front, as a tap would.</summary>
    public static Popup Keys(Popup popup, Button? dismiss, Button? confirm = null)
    {
        ArgumentNullException.ThrowIfNull(popup);
        popup.Dismiss = dismiss is null ? null : dismiss.Click;
        popup.Confirm = confirm is null ? null : confirm.Click;
        return popup;
    }

    /// <summary>Enter in <paramref name="field"/> presses <paramref name="button"/>.</summary>
    public static void SubmitsTo(TextInput field, Button button)
    {
        ArgumentNullException.ThrowIfNull(field);
        ArgumentNullException.ThrowIfNull(button);
        field.Submitted += _ => button.Click();
    }

    /// <summary>A hidden dialog with a title on a cream panel of <paramref name="size"/>.</summary>
    public static Popup Dialog(Element parent, string name, string title, Vector2 size)
    {
        var popup = parent.Add(new Popup(name));
        popup.Panel.Size = size;
        popup.Panel.Tint = Panel;
        Box(popup.Panel, "Band", Top, new Vector2(0, 0), new Vector2(size.X, 12f), Gold).Pivot = new Vector2(0.5f, 0f);
        Label(popup.Panel, "Title", title, Top, new Vector2(0, 70), new Vector2(size.X - 80, 80), DialogTitle, Ink, bold: true);
        return popup;
    }
}
