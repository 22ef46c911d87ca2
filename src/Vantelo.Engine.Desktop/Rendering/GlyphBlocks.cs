namespace Vantelo.Engine.Desktop.Rendering;

/// <summary>The parts of <see cref="FontSet.Glyphs"/> an atlas may hold.</summary>
[Flags]
public enum GlyphBlocks
{
    None = 0,

    /// <summary>Printable ASCII.</summary>
    Ascii = 1,

    /// <summary>Latin-1 and Latin Extended-A letters and signs.</summary>
    Latin = 2,

    /// <summary>Dashes, quotes, arrows, marks and the card suits.</summary>
    Symbols = 4,
}
