namespace Vantelo.Engine.Input;

/// <summary>Events waiting for the next input point of the frame loop (main thread only).</summary>
public sealed class InputQueue
{
    private readonly List<InputEvent> events = [];

    public int Count => events.Count;

    public void Add(in InputEvent e) => events.Add(e);

    /// <summary>Types a text, one character event per code point.</summary>
    public void AddText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        foreach (var rune in text.EnumerateRunes())
        {
            Add(InputEvent.Character(rune.Value));
        }
    }

    internal InputEvent this[int index] => events[index];

    internal void Clear() => events.Clear();
}
