using Vantelo.Tools.ArtGen.Fonts;
using Vantelo.Tools.ArtGen.Raster;

namespace Vantelo.Tools.ArtGen.Art;

/// <summary>The shared fonts and palette, so every picture belongs to the same room.</summary>
public sealed class ArtStyle
{
    public ArtStyle(string fontDirectory)
    {
        Sans = new TrueTypeFont(Path.Combine(fontDirectory, "DejaVuSans-Bold.ttf"));
        Serif = new TrueTypeFont(Path.Combine(fontDirectory, "DejaVuSerif-Bold.ttf"));
    }

    public TrueTypeFont Sans { get; }

    public TrueTypeFont Serif { get; }

    public static readonly Rgba Gold = Rgba.Hex(0xE8C66A);
    public static readonly Rgba GoldDark = Rgba.Hex(0x9C7A2E);
    public static readonly Rgba GoldLight = Rgba.Hex(0xFFF0B8);
    public static readonly Rgba CardRed = Rgba.Hex(0xC4122F);
    public static readonly Rgba CardBlack = Rgba.Hex(0x16181D);
    public static readonly Rgba Ink = Rgba.Hex(0x0E1116);

    /// <summary>
    /// Any letter other than upper-case H or D gives black; unlike SuitShapes.ForLetter, nothing is
    /// thrown.
    /// </summary>
    public static Rgba SuitColor(char suit) => suit is 'H' or 'D' ? CardRed : CardBlack;

    /// <summary>The four-colour deck: clubs green and diamonds blue, so no two suits share a colour.</summary>
    public static Rgba FourColourSuit(char suit) => suit switch
    {
        'C' => Rgba.Hex(0x1E8A3C),
        'D' => Rgba.Hex(0x1F5FC9),
        _ => SuitColor(suit),
    };

    /// <summary>
    /// Pass the shape's own top and bottom: GoldPaint(4, 38) puts its middle stops at 19.3 and
    /// 22.7.
    /// </summary>
    public static Paint GoldPaint(double y0, double y1) => Paints.Vertical(y0, y1,
        (0f, GoldLight), (0.45f, Gold), (0.55f, Rgba.Hex(0xD4AE52)), (1f, GoldDark));
}
