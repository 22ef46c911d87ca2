using System.Numerics;

namespace Vantelo.Engine.Graphics;

/// <summary>Measures single lines of text in virtual pixels, for wrapping and caret placement.</summary>
public interface ITextMeasurer
{
    /// <summary>Width and line height of <paramref name="text"/> drawn on one line.</summary>
    Vector2 Measure(ReadOnlySpan<char> text, float fontSize, FontStyle style);
}
