using System.Globalization;
using System.Numerics;
using System.Text;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Input;
using Vantelo.Engine.Timing;

namespace Vantelo.Engine.Ui;

/// <summary>A one-line text field: takes focus when pressed, inserts typed Unicode at the caret, repeats a held backspace, pastes from the clipboard.</summary>
/// <remarks>The caret is an index in UTF-16 units that never splits a surrogate pair.</remarks>
public class TextInput : Picture
{
    /// <summary>Hold time before a held backspace starts repeating.</summary>
    public const double RepeatDelaySeconds = 0.5;

    /// <summary>Interval between repeated deletions while backspace is held.</summary>
    public const double RepeatIntervalSeconds = 0.05;

    /// <summary>Character drawn for each character of a password.</summary>
    public const char PasswordMask = '*';

    private readonly StringBuilder value = new();
    private bool backspaceHeld;
    private long nextRepeat;

    public TextInput(string? name = null)
        : base(name)
    {
        BlocksPointer = true;
        Tint = Color.White;
        Label = Add(new Text("Text") { Horizontal = HorizontalAlignment.Left, Tint = Color.Black });
        Label.Stretch();
        Label.Size = new Vector2(-24f, 0f);
        Placeholder = Add(new Text("Placeholder") { Horizontal = HorizontalAlignment.Left, Tint = new Color(0.5f, 0.5f, 0.5f) });
        Placeholder.Stretch();
        Placeholder.Size = new Vector2(-24f, 0f);
    }

    /// <summary>The text element showing the value.</summary>
    public Text Label { get; }

    /// <summary>Shown while the value is empty.</summary>
    public Text Placeholder { get; }

    public bool Interactable { get; set; } = true;

    /// <summary>Most UTF-16 units the value may hold; 0 for no limit.</summary>
    public int MaxLength { get; set; }

    /// <summary>Shows <see cref="PasswordMask"/> for every character.</summary>
    public bool IsPassword { get; set; }

    /// <summary>Caret index in UTF-16 units.</summary>
    public int Caret { get; private set; }

    public bool IsFocused { get; private set; }

    public override bool Focusable => Interactable;

    /// <summary>The text; setting it moves the caret to the end and raises <see cref="ValueChanged"/> when it differs.</summary>
    public string Value
    {
        get => value.ToString();
        set
        {
            var text = Sanitize(value ?? string.Empty);
            if (MaxLength > 0 && text.Length > MaxLength)
            {
                text = Truncate(text, MaxLength);
            }
            if (text == this.value.ToString())
            {
                return;
            }
            this.value.Clear().Append(text);
            Caret = this.value.Length;
            Changed();
        }
    }

    /// <summary>Raised with the new text after every change.</summary>
    public event Action<string>? ValueChanged;

    /// <summary>Raised with the text when Enter is pressed.</summary>
    public event Action<string>? Submitted;

    /// <summary>Raised when focus leaves the field.</summary>
    public event Action<string>? EditEnded;

    /// <summary>Inserts text at the caret as if typed (control characters dropped, the length limit kept).</summary>
    public void Insert(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var clean = Sanitize(text);
        if (MaxLength > 0)
        {
            var room = MaxLength - value.Length;
            if (room <= 0)
            {
                return;
            }
            if (clean.Length > room)
            {
                clean = Truncate(clean, room);
            }
        }
        if (clean.Length == 0)
        {
            return;
        }
        value.Insert(Caret, clean);
        Caret += clean.Length;
        Changed();
    }

    /// <summary>Deletes the character before the caret.</summary>
    public void Backspace()
    {
        if (Caret == 0)
        {
            return;
        }
        var n = Caret >= 2 && char.IsSurrogatePair(value[Caret - 2], value[Caret - 1]) ? 2 : 1;
        value.Remove(Caret - n, n);
        Caret -= n;
        Changed();
    }

    protected internal override void OnFocus() => IsFocused = true;

    protected internal override void OnBlur()
    {
        IsFocused = false;
        backspaceHeld = false;
        EditEnded?.Invoke(Value);
    }

    protected internal override void OnCharacter(int codePoint)
    {
        if (!Interactable || !Rune.IsValid(codePoint))
        {
            return;
        }
        Insert(new Rune(codePoint).ToString());
    }

    protected internal override void OnKeyDown(Key key, KeyModifiers modifiers)
    {
        if (!Interactable)
        {
            return;
        }
        switch (key)
        {
            case Key.Backspace:
                Backspace();
                backspaceHeld = true;
                nextRepeat = Now() + EngineTime.FromSeconds(RepeatDelaySeconds);
                break;
            case Key.Delete when Caret < value.Length:
                var n = Caret + 1 < value.Length && char.IsSurrogatePair(value[Caret], value[Caret + 1]) ? 2 : 1;
                value.Remove(Caret, n);
                Changed();
                break;
            case Key.Left when Caret > 0:
                Caret -= Caret >= 2 && char.IsSurrogatePair(value[Caret - 2], value[Caret - 1]) ? 2 : 1;
                break;
            case Key.Right when Caret < value.Length:
                Caret += Caret + 1 < value.Length && char.IsSurrogatePair(value[Caret], value[Caret + 1]) ? 2 : 1;
                break;
            case Key.Home:
                Caret = 0;
                break;
            case Key.End:
                Caret = value.Length;
                break;
            case Key.Enter:
                Submitted?.Invoke(Value);
                break;
            case Key.V when (modifiers & KeyModifiers.Control) != 0:
                if (Scope?.Loop.Devices.Clipboard.GetText() is { Length: > 0 } pasted)
                {
                    Insert(pasted);
                }
                break;
        }
    }

    protected internal override void OnKeyUp(Key key)
    {
        if (key == Key.Backspace)
        {
            backspaceHeld = false;
        }
    }

    protected internal override void OnInteractionUpdate(in FrameTime time)
    {
        while (backspaceHeld && time.Ticks >= nextRepeat && Caret > 0)
        {
            Backspace();
            nextRepeat += EngineTime.FromSeconds(RepeatIntervalSeconds);
        }
    }

    protected internal override void Render(IRenderer renderer, in Matrix3x2 world, Vector2 size, float alpha)
    {
        base.Render(renderer, world, size, alpha);
        if (!IsFocused)
        {
            return;
        }
        // A thin caret after the shown text up to the caret index.
        var shown = Label.Content.AsSpan(0, Math.Min(DisplayIndex(Caret), Label.Content.Length));
        var labelSize = Label.RectSizeIn(size);
        var measured = renderer.Measure(shown, Label.DrawnSize(renderer, labelSize), Label.Style);
        var left = (size.X - labelSize.X) * 0.5f;
        var height = measured.Y;
        var caret = Matrix3x2.CreateTranslation(left + measured.X, (size.Y - height) * 0.5f) * world;
        renderer.DrawPicture(new PictureDraw(caret, new Vector2(3f, height), null, Label.Tint with { A = Label.Tint.A * alpha }, FillMethod.None, 1f, FillOrigin.Left, true));
    }

    private void Changed()
    {
        var text = value.ToString();
        Label.Content = IsPassword ? new string(PasswordMask, text.EnumerateRunes().Count()) : text;
        Placeholder.Active = text.Length == 0;
        ValueChanged?.Invoke(text);
    }

    private int DisplayIndex(int caret) => IsPassword ? value.ToString(0, caret).EnumerateRunes().Count() : caret;

    private long Now() => Scope?.IsOpen == true ? Scope.Loop.Time.Ticks : 0;

    private static string Sanitize(string text)
    {
        var sb = new StringBuilder(text.Length);
        foreach (var rune in text.EnumerateRunes())
        {
            if (Rune.GetUnicodeCategory(rune) is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
            {
                continue;
            }
            sb.Append(rune.ToString());
        }
        return sb.ToString();
    }

    private static string Truncate(string text, int length)
    {
        if (length <= 0)
        {
            return string.Empty;
        }
        if (length < text.Length && char.IsHighSurrogate(text[length - 1]))
        {
            length--;
        }
        return text[..length];
    }
}
