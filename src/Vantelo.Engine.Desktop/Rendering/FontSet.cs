using Raylib_cs;
using Vantelo.Engine.Graphics;

namespace Vantelo.Engine.Desktop.Rendering;

/// <summary>The shipped DejaVu Sans faces, rasterised into one atlas per drawn pixel size so text stays crisp at every scale.</summary>
/// <remarks>
/// Raylib only rasterises the code points it is given; a face that fails to load is an error, never a silent fall-back to
/// the built-in font. An atlas starts with ASCII and takes the Latin letters or the symbols only once a text drawn at its
/// size needs them: the big sizes of titles and chip counts then hold a few dozen glyphs instead of three hundred (the
/// atlases were most of the desktop's memory). Each glyph's own bitmap is freed once it is in the atlas texture, since
/// drawing reads only the texture and the glyph metrics.
/// </remarks>
public sealed class FontSet : IDisposable
{
    /// <summary>Sizes are rounded up to a multiple of this to bound the number of atlases.</summary>
    public const int SizeStep = 4;

    /// <summary>Resource names of the two faces.</summary>
    public const string RegularResource = "Vantelo.Fonts/DejaVuSans.ttf";
    public const string BoldResource = "Vantelo.Fonts/DejaVuSans-Bold.ttf";

    // Punctuation, arrows, marks and the card suits beyond Latin Extended-A.
    private static readonly int[] Symbols =
    [
        0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2715, 0x23CE,
        0x2660, 0x2661, 0x2662, 0x2663, 0x2664, 0x2665, 0x2666, 0x2667,
    ];

    private static readonly int[] CodePoints = BuildCodePoints();

    private static readonly int[][] BlockCodePoints = BuildBlocks();

    private readonly byte[] regular;
    private readonly byte[] bold;
    private readonly Dictionary<(FontStyle, int), (Font Font, GlyphBlocks Blocks)> atlases = [];
    private readonly List<Font> retired = [];

    public FontSet()
    {
        regular = ReadResource(RegularResource);
        bold = ReadResource(BoldResource);
    }

    /// <summary>Every code point an atlas may hold: ASCII, Latin-1, Latin Extended-A, common punctuation, arrows and the card suits.</summary>
    public static IReadOnlyList<int> Glyphs => CodePoints;

    /// <summary>The atlas for <paramref name="style"/> at about <paramref name="pixelSize"/> pixels holding every glyph of
    /// <paramref name="text"/> the faces have, and the size it was made at.</summary>
    /// <remarks>An atlas that lacks a block the text needs is made again with it; the old one is freed by
    /// <see cref="ReleaseRetired"/>, after the frame that may still draw with it.</remarks>
    public (Font Font, int AtlasSize) Get(FontStyle style, float pixelSize, ReadOnlySpan<char> text)
    {
        var size = Math.Clamp((int)MathF.Ceiling(pixelSize / SizeStep) * SizeStep, SizeStep, 256);
        var needed = BlocksOf(text);
        if (atlases.TryGetValue((style, size), out var atlas) && (atlas.Blocks & needed) == needed)
        {
            return (atlas.Font, size);
        }
        var blocks = needed | (atlas.Font.GlyphCount > 0 ? atlas.Blocks : GlyphBlocks.Ascii);
        var font = Load(style == FontStyle.Bold ? bold : regular, size, BlockCodePoints[(int)blocks]);
        if (atlas.Font.GlyphCount > 0)
        {
            retired.Add(atlas.Font);
        }
        atlases[(style, size)] = (font, blocks);
        return (font, size);
    }

    /// <summary>The glyph blocks <paramref name="text"/> draws from; ASCII always.</summary>
    public static GlyphBlocks BlocksOf(ReadOnlySpan<char> text)
    {
        var blocks = GlyphBlocks.Ascii;
        foreach (var c in text)
        {
            if (c < 128)
            {
                continue;
            }
            if (c is >= (char)160 and <= (char)383)
            {
                blocks |= GlyphBlocks.Latin;
            }
            else if (c > 383)
            {
                // Code points the faces lack fall back to '?' as before; only the symbols block is worth loading for.
                blocks |= GlyphBlocks.Symbols;
            }
        }
        return blocks;
    }

    /// <summary>Frees the atlases replaced by larger ones; call between frames.</summary>
    public void ReleaseRetired()
    {
        foreach (var f in retired)
        {
            Raylib.UnloadFont(f);
        }
        retired.Clear();
    }

    public void Dispose()
    {
        ReleaseRetired();
        foreach (var (f, _) in atlases.Values)
        {
            Raylib.UnloadFont(f);
        }
        atlases.Clear();
    }

    private static unsafe Font Load(byte[] data, int size, int[] codePoints)
    {
        var font = Raylib.LoadFontFromMemory(".ttf", data, size, codePoints, codePoints.Length);
        if (!Raylib.IsFontValid(font) || font.GlyphCount != codePoints.Length || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
        {
            throw new InvalidOperationException($"The game font could not be rasterised at {size} px.");
        }
        for (var i = 0; i < font.GlyphCount; i++)
        {
            // Unloading the font frees each glyph's bitmap again; a null one is skipped there.
            Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    private static byte[] ReadResource(string name)
    {
        using var stream = typeof(FontSet).Assembly.GetManifestResourceStream(name)
            ?? throw new InvalidOperationException("Missing embedded font " + name);
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    private static int[] BuildCodePoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++)
        {
            list.Add(c);
        }
        for (var c = 160; c <= 383; c++)
        {
            list.Add(c);
        }
        list.AddRange(Symbols);
        return [.. list];
    }

    // The code points of every combination of blocks, indexed by the blocks' bits.
    private static int[][] BuildBlocks()
    {
        var result = new int[8][];
        for (var mask = 0; mask < 8; mask++)
        {
            var blocks = (GlyphBlocks)mask;
            result[mask] = [.. CodePoints.Where(c => (blocks & BlockOf(c)) != 0)];
        }
        return result;
    }

    private static GlyphBlocks BlockOf(int codePoint) =>
        codePoint < 128 ? GlyphBlocks.Ascii : codePoint <= 383 ? GlyphBlocks.Latin : GlyphBlocks.Symbols;
}
