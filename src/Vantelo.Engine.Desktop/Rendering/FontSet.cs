using Raylib_cs;
using Vantelo.Engine.Graphics;

namespace Vantelo.Engine.Desktop.Rendering;

/// <summary>The shipped DejaVu Sans faces, rasterised into one atlas per drawn pixel size so text stays crisp at every scale.</summary>
/// <remarks>Raylib only rasterises the code points it is given; a face that fails to load is an error, never a silent fall-back to the built-in font.</remarks>
public sealed class FontSet : IDisposable
{
    /// <summary>Sizes are rounded up to a multiple of this to bound the number of atlases.</summary>
    public const int SizeStep = 4;

    /// <summary>Resource names of the two faces.</summary>
    public const string RegularResource = "Vantelo.Fonts/DejaVuSans.ttf";
    public const string BoldResource = "Vantelo.Fonts/DejaVuSans-Bold.ttf";

    private static readonly int[] CodePoints = BuildCodePoints();

    private readonly byte[] regular;
    private readonly byte[] bold;
    private readonly Dictionary<(FontStyle, int), Font> atlases = [];

    public FontSet()
    {
        regular = ReadResource(RegularResource);
        bold = ReadResource(BoldResource);
    }

    /// <summary>Every code point rasterised: ASCII, Latin-1, Latin Extended-A, common punctuation, arrows and the card suits.</summary>
    public static IReadOnlyList<int> Glyphs => CodePoints;

    /// <summary>The atlas for <paramref name="style"/> at about <paramref name="pixelSize"/> pixels, and the size it was made at.</summary>
    public (Font Font, int AtlasSize) Get(FontStyle style, float pixelSize)
    {
        var size = Math.Clamp((int)MathF.Ceiling(pixelSize / SizeStep) * SizeStep, SizeStep, 256);
        if (!atlases.TryGetValue((style, size), out var font))
        {
            font = Load(style == FontStyle.Bold ? bold : regular, size);
            atlases[(style, size)] = font;
        }
        return (font, size);
    }

    public void Dispose()
    {
        foreach (var f in atlases.Values)
        {
            Raylib.UnloadFont(f);
        }
        atlases.Clear();
    }

    private static Font Load(byte[] data, int size)
    {
        var font = Raylib.LoadFontFromMemory(".ttf", data, size, CodePoints, CodePoints.Length);
        if (!Raylib.IsFontValid(font) || font.GlyphCount != CodePoints.Length || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
        {
            throw new InvalidOperationException($"The game font could not be rasterised at {size} px.");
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
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2715, 0x23CE]);
        list.AddRange([0x2660, 0x2661, 0x2662, 0x2663, 0x2664, 0x2665, 0x2666, 0x2667]);
        return [.. list];
    }
}
